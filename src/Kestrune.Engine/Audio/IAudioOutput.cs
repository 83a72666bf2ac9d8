namespace Kestrune.Engine.Audio;

/// <summary>The sound device a host streams <see cref="AudioEngine.Mix"/> into.</summary>
public interface IAudioOutput
{
    /// <summary>False when there is no device: the game runs silent.</summary>
    bool IsAvailable { get; }
}

/// <summary>No device (tests, or a machine without sound).</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    public static readonly NullAudioOutput Instance = new();

    public bool IsAvailable => false;
}
