using BenchmarkDotNet.Attributes;
using Kestrune.Engine.Audio;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;

namespace Kestrune.Bench.Micro;

/// <summary>The software mix of 64 looping sources into one device buffer (1024 stereo frames at 44.1 kHz, 23 ms of sound).</summary>
[MemoryDiagnoser]
public class AudioMixBenchmarks
{
    private const int Sources = 64;
    private const int SampleRate = 44100;

    private readonly float[] buffer = new float[1024 * 2];
    private AudioEngine engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        var host = new HeadlessHost();
        engine = AudioEngine.For(host.Loop);
        var samples = new float[SampleRate];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = 0.3f * MathF.Sin(i * 2f * MathF.PI * 220f / SampleRate);
        }
        var clip = new AudioClip("Hum", samples, 1, SampleRate);
        for (var i = 0; i < Sources; i++)
        {
            var obj = new GameObject($"Source {i}");
            var source = obj.AddComponent<AudioSource>();
            source.clip = clip;
            source.loop = true;
            source.volume = 0.5f;
            // Spread of pitches, as engines at different revs: every source resamples.
            source.pitch = 0.6f + i * 0.9f / Sources;
            host.Add(obj);
            source.Play();
        }
    }

    [Benchmark]
    public void Mix64() => engine.Mix(buffer, SampleRate);
}
