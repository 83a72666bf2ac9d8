namespace Kestrune.Engine.Audio;

/// <summary>A bus of a mixer: its level in decibels scales every source routed to it and to the groups below it.</summary>
public sealed class AudioMixerGroup
{
    /// <summary>At or below this level a group is silent.</summary>
    public const float SilentDecibels = -80f;

    public const float MaxDecibels = 20f;

    private float decibels;

    internal AudioMixerGroup(string name, AudioMixerGroup? parent, AudioMixer mixer)
    {
        this.name = name;
        this.parent = parent;
        this.mixer = mixer;
    }

    public readonly string name;

    public readonly AudioMixerGroup? parent;

    public readonly AudioMixer mixer;

    /// <summary>This group's own linear gain, not counting its parents.</summary>
    internal float Gain { get; private set; } = 1f;

    internal float Decibels
    {
        get => decibels;
        set
        {
            decibels = Math.Clamp(value, SilentDecibels, MaxDecibels);
            Gain = ToGain(decibels);
        }
    }

    /// <summary>The gain of this group times that of every parent group.</summary>
    public float EffectiveGain
    {
        get
        {
            var gain = 1f;
            for (var g = this; g is not null; g = g.parent)
            {
                gain *= g.Gain;
            }
            return gain;
        }
    }

    /// <summary>10^(dB/20), with −80 dB and below exactly 0.</summary>
    public static float ToGain(float decibels) =>
        decibels <= SilentDecibels ? 0f : MathF.Pow(10f, decibels / 20f);

    public override string ToString() => name;
}
