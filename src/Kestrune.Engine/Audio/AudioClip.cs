namespace Kestrune.Engine.Audio;

/// <summary>Immutable PCM sound: interleaved float samples in −1..1 at a sample rate.</summary>
public sealed class AudioClip
{
    private readonly float[] data;

    /// <summary>Copies <paramref name="samples"/>; a non-finite sample becomes 0 so one bad value cannot poison the mix.</summary>
    public AudioClip(string name, float[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels.");
        }
        if (frequency <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "The sample rate must be positive.");
        }
        if (samples.Length == 0 || samples.Length % channels != 0)
        {
            throw new ArgumentException("A clip needs at least one whole frame of samples.", nameof(samples));
        }
        data = new float[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            data[i] = float.IsFinite(s) ? s : 0f;
        }
        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
        frameCount = samples.Length / channels;
        length = frameCount / (float)frequency;
    }

    public readonly string name;

    /// <summary>Duration in seconds at pitch 1.</summary>
    public readonly float length;

    public readonly int frequency;

    public readonly int channels;

    /// <summary>Number of sample frames (one sample per channel each).</summary>
    public readonly int frameCount;

    public ReadOnlySpan<float> Samples => data;

    public override string ToString() => name;
}
