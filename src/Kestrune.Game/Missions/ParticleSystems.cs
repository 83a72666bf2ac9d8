using Kestrune.Engine.Rendering;

namespace Kestrune.Game.Missions;

/// <summary>The emitters of one effect, faded out together when the fire is put out.</summary>
public sealed class ParticleSystems : Behaviour
{
    // Emission rate lost per second of game time while fading.
    private const float FadeRate = 3f;

    public ParticleEmitter[] particleSystems = [];

    private bool smoothStop;

    public bool SmoothStop
    {
        get => smoothStop;
        set => smoothStop = value;
    }

    protected override void Update()
    {
        if (!smoothStop)
        {
            return;
        }
        var stopped = 0;
        for (var i = 0; i < particleSystems.Length; i++)
        {
            var emitter = particleSystems[i];
            if (!emitter.IsAlive())
            {
                // A missing emitter emits nothing, so it cannot hold the fade open.
                stopped++;
                continue;
            }
            var rate = Math.Max(emitter.emissionRate - FadeRate * Time.deltaTime, 0f);
            emitter.emissionRate = rate;
            if (rate <= 0f)
            {
                stopped++;
            }
        }
        if (stopped == particleSystems.Length)
        {
            smoothStop = false;
        }
    }
}
