using Kestrune.Engine.UI;

namespace Kestrune.Game.UI;

/// <summary>Fades a graphic in and out on real time, so a hint keeps drawing the eye also while paused.</summary>
public sealed class Pulse : Behaviour
{
    public Graphic? target;
    public float period = 1.6f;
    public float lowAlpha = 0.35f;

    protected override void Update()
    {
        if (target is null || period <= 0f)
        {
            return;
        }
        var phase = Time.unscaledTime % period / period;
        var wave = 0.5f + 0.5f * MathF.Cos(phase * MathF.Tau);
        var c = target.color;
        target.color = c.WithAlpha(lowAlpha + (1f - lowAlpha) * wave);
    }
}
