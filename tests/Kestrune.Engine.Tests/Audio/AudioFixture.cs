using Kestrune.Engine.Audio;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;

namespace Kestrune.Engine.Tests.Audio;

/// <summary>A headless loop with its audio engine, clips that are easy to read back, and a mix buffer.</summary>
internal sealed class AudioFixture
{
    public const int Rate = 1000;

    public HeadlessHost Host { get; } = new();

    public AudioEngine Engine => AudioEngine.For(Host.Loop);

    public AudioMixer Mixer => Engine.Mixer;

    /// <summary>A mono clip holding one value, so a mixed sample is that value times the gain.</summary>
    public static AudioClip Constant(float value, int frames = Rate) =>
        new("constant", Enumerable.Repeat(value, frames).ToArray(), 1, Rate);

    /// <summary>Sample i holds i / frames, so a mixed sample tells where the play head was.</summary>
    public static AudioClip Ramp(int frames) =>
        new("ramp", Enumerable.Range(0, frames).Select(i => i / (float)frames).ToArray(), 1, Rate);

    public AudioSource Source(AudioClip clip, AudioMixerGroup? group = null, bool loop = false, bool play = true)
    {
        var obj = new GameObject("Speaker");
        Host.Add(obj);
        var source = obj.AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = loop;
        source.outputAudioMixerGroup = group;
        if (play)
        {
            source.Play();
        }
        return source;
    }

    /// <summary>Mixes that many stereo frames at <see cref="Rate"/>.</summary>
    public float[] Mix(int frames)
    {
        var buffer = new float[frames * 2];
        Engine.Mix(buffer, Rate);
        return buffer;
    }
}

internal sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
{
    public bool Equals(float x, float y) => Math.Abs(x - y) <= tolerance;

    public int GetHashCode(float obj) => 0;
}
