using System.Numerics;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Scene;

namespace Kestrune.Content.Missions;

/// <summary>Shrinks the fire's flame shapes with the flames' emission rate, so the fire visibly dies down.</summary>
public sealed class FireFlames : Behaviour
{
    public ParticleEmitter? emitter;
    public Transform? shapes;

    private float fullRate;

    protected override void Start() => fullRate = emitter.IsAlive() ? emitter.emissionRate : 0f;

    protected override void Update()
    {
        if (!emitter.IsAlive() || !shapes.IsAlive() || fullRate <= 0f)
        {
            return;
        }
        var share = Math.Clamp(emitter.emissionRate / fullRate, 0f, 1f);
        // Never quite flat, so the last flicker is still seen; hidden once the flames are out.
        shapes.localScale = new Vector3(0.4f + 0.6f * share, 0.1f + 0.9f * share, 0.4f + 0.6f * share);
        shapes.gameObject.SetActive(share > 0f);
    }
}
