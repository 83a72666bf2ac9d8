namespace Kestrune.Engine.Audio;

/// <summary>A tree of groups under Master, each with a decibel level reachable by its exposed parameter name.</summary>
public sealed class AudioMixer
{
    public const string MasterName = "Master";
    public const string SfxName = "Sfx";
    public const string CarName = "Car";
    public const string AmbianceSoundName = "AmbianceSound";

    /// <summary>The player's overall volume, above Master, so the pause's mute on Master never touches it.</summary>
    public const string VolumeName = "MasterVolume";

    private readonly AudioMixerGroup[] groups;

    private AudioMixer(string name)
    {
        this.name = name;
        Volume = new AudioMixerGroup(VolumeName, null, this);
        Master = new AudioMixerGroup(MasterName, Volume, this);
        Sfx = new AudioMixerGroup(SfxName, Master, this);
        Car = new AudioMixerGroup(CarName, Master, this);
        AmbianceSound = new AudioMixerGroup(AmbianceSoundName, Master, this);
        groups = [Volume, Master, Sfx, Car, AmbianceSound];
    }

    public readonly string name;

    public AudioMixerGroup Volume { get; }

    public AudioMixerGroup Master { get; }

    public AudioMixerGroup Sfx { get; }

    public AudioMixerGroup Car { get; }

    public AudioMixerGroup AmbianceSound { get; }

    /// <summary>The player's volume, Master below it, then Sfx, Car and AmbianceSound, all at 0 dB; each group's parameter has its name.</summary>
    public static AudioMixer CreateDefault() => new("Mixer");

    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var group in groups)
        {
            if (string.Equals(group.name, name, StringComparison.Ordinal))
            {
                return group;
            }
        }
        return null;
    }

    /// <summary>Sets an exposed level, clamped to −80..20 dB; false for an unknown name or a value that is not a number.</summary>
    public bool SetFloat(string exposedParameter, float decibels)
    {
        var group = FindGroup(exposedParameter);
        if (group is null || float.IsNaN(decibels))
        {
            return false;
        }
        group.Decibels = decibels;
        return true;
    }

    public bool GetFloat(string exposedParameter, out float decibels)
    {
        var group = FindGroup(exposedParameter);
        decibels = group?.Decibels ?? 0f;
        return group is not null;
    }
}
