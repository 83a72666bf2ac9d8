using System.Runtime.CompilerServices;
using Kestrune.Engine.Runtime;

namespace Kestrune.Engine.Audio;

/// <summary>The sources of one loop and the software mix of them into interleaved stereo.</summary>
/// <remarks>
/// Main thread only: the host asks for the frames it needs once per frame, so no lock is involved.
/// Mixing allocates nothing.
/// </remarks>
public sealed class AudioEngine
{
    private static readonly ConditionalWeakTable<GameLoop, AudioEngine> Engines = new();

    private AudioSource[] sources = new AudioSource[64];
    private int count;

    /// <summary>The engine of a loop, made on first use.</summary>
    public static AudioEngine For(GameLoop loop) => Engines.GetValue(loop, static _ => new AudioEngine());

    public AudioMixer Mixer { get; } = AudioMixer.CreateDefault();

    /// <summary>The device the host feeds; informational for the game.</summary>
    public IAudioOutput Output { get; set; } = NullAudioOutput.Instance;

    /// <summary>Sources that are enabled and active, playing or not.</summary>
    public int SourceCount => count;

    internal void Register(AudioSource source)
    {
        if (source.engine is not null)
        {
            if (ReferenceEquals(source.engine, this))
            {
                return;
            }
            source.engine.Unregister(source);
        }
        if (count == sources.Length)
        {
            Array.Resize(ref sources, count * 2);
        }
        source.engine = this;
        source.engineIndex = count;
        sources[count++] = source;
    }

    internal void Unregister(AudioSource source)
    {
        var index = source.engineIndex;
        if (!ReferenceEquals(source.engine, this) || index < 0)
        {
            return;
        }
        // Swap-remove keeps it O(1); the mix order does not matter.
        var last = sources[--count];
        sources[index] = last;
        last.engineIndex = index;
        sources[count] = null!;
        source.engine = null;
        source.engineIndex = -1;
    }

    /// <summary>Overwrites the buffer with the mix of every playing source, advancing their play heads.</summary>
    /// <param name="interleavedStereo">Left, right, left, right, ...; the sum is clamped to −1..1.</param>
    /// <param name="sampleRate">Frames per second of the buffer.</param>
    public void Mix(Span<float> interleavedStereo, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        interleavedStereo.Clear();
        var frames = interleavedStereo.Length / 2;
        if (frames == 0)
        {
            return;
        }
        for (var i = 0; i < count; i++)
        {
            var source = sources[i];
            var clip = source.clip;
            if (source.state != SourceState.Playing || clip is null || !source.isActiveAndEnabled)
            {
                continue;
            }
            var target = source.volume * (source.outputAudioMixerGroup?.EffectiveGain ?? 1f);
            var start = source.lastGain < 0f ? target : source.lastGain;
            source.lastGain = target;
            var step = (double)clip.frequency * source.pitch / sampleRate;
            if (step <= 0)
            {
                // Pitch 0 holds the play head; mixing the held sample would only add a constant offset.
                continue;
            }
            if (start == 0f && target == 0f)
            {
                Advance(source, clip, step * frames);
            }
            else
            {
                MixSource(source, clip, interleavedStereo, frames, step, start, target);
            }
        }
        for (var i = 0; i < interleavedStereo.Length; i++)
        {
            interleavedStereo[i] = Math.Clamp(interleavedStereo[i], -1f, 1f);
        }
    }

    /// <summary>Moves every playing source on by that much real time without producing sound (no device, headless).</summary>
    public void Advance(float seconds)
    {
        if (!(seconds > 0f))
        {
            return;
        }
        for (var i = 0; i < count; i++)
        {
            var source = sources[i];
            var clip = source.clip;
            if (source.state == SourceState.Playing && clip is not null && source.isActiveAndEnabled)
            {
                Advance(source, clip, (double)seconds * clip.frequency * source.pitch);
            }
        }
    }

    private static void Advance(AudioSource source, AudioClip clip, double clipFrames)
    {
        var position = source.position + clipFrames;
        if (position >= clip.frameCount)
        {
            if (!source.loop)
            {
                source.Stop();
                return;
            }
            position %= clip.frameCount;
        }
        source.position = position;
    }

    /// <summary>Adds one source, resampled by linear interpolation, with its gain ramped across the buffer to avoid zipper noise.</summary>
    private static void MixSource(AudioSource source, AudioClip clip, Span<float> output, int frames, double step, float startGain, float endGain)
    {
        var samples = clip.Samples;
        var n = clip.frameCount;
        var stereo = clip.channels == 2;
        var loop = source.loop;
        var position = source.position;
        if (position >= n)
        {
            // The clip was swapped for a shorter one, or time was set past the end.
            if (!loop)
            {
                source.Stop();
                return;
            }
            position %= n;
        }
        var gain = startGain;
        var gainStep = (endGain - startGain) / frames;
        for (var f = 0; f < frames; f++)
        {
            var index = (int)position;
            var frac = (float)(position - index);
            var next = index + 1;
            var hasNext = true;
            if (next >= n)
            {
                next = 0;
                hasNext = loop;
            }
            if (stereo)
            {
                var l0 = samples[2 * index];
                var r0 = samples[2 * index + 1];
                var l1 = hasNext ? samples[2 * next] : 0f;
                var r1 = hasNext ? samples[2 * next + 1] : 0f;
                output[2 * f] += (l0 + (l1 - l0) * frac) * gain;
                output[2 * f + 1] += (r0 + (r1 - r0) * frac) * gain;
            }
            else
            {
                var s0 = samples[index];
                var s1 = hasNext ? samples[next] : 0f;
                var v = (s0 + (s1 - s0) * frac) * gain;
                output[2 * f] += v;
                output[2 * f + 1] += v;
            }
            gain += gainStep;
            position += step;
            if (position >= n)
            {
                if (!loop)
                {
                    source.Stop();
                    return;
                }
                position %= n;
            }
        }
        source.position = position;
    }
}
