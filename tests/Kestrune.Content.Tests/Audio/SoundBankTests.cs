/*
 * Checks the sound bank's clips as plain sample data: format, level, ends and repeatability. The
 * theories receive clip names from Names, and each test fetches its clip again through Find, which
 * returns the first clip of that name. The bank's loopable flag splits the clips in two sets, with
 * a different rule for how the ends must behave.
 */
using Kestrune.Content.Audio;
using Kestrune.Engine.Audio;

namespace Kestrune.Content.Tests.Audio;

public sealed class SoundBankTests
{
    public static TheoryData<string> Clips => new(Names());

    public static TheoryData<string> Loops => new(Names(loops: true));

    public static TheoryData<string> OneShots => new(Names(loops: false));

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_is_short_mono_audible_and_within_full_scale(string name)
    {
        var clip = Find(name);
        var samples = clip.Samples;

        Assert.Equal(1, clip.channels);
        Assert.Equal(22050, clip.frequency);
        Assert.InRange(clip.length, 0.01f, 5f);
        var peak = 0f;
        var energy = 0.0;
        foreach (var s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
            energy += s * s;
        }
        Assert.InRange(peak, 0.2f, 0.95f);
        // The peak alone would pass a single click: one sample of 0.5 among 22050 zeros has a root
        // mean square of only about 0.003.
        Assert.True(Math.Sqrt(energy / samples.Length) > 0.02, $"{name} is nearly silent");
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_loop_joins_its_end_to_its_start_as_smoothly_as_any_two_neighbours(string name)
    {
        var samples = Find(name).Samples;

        var diffEnergy = 0.0;
        for (var i = 1; i < samples.Length; i++)
        {
            var d = samples[i] - samples[i - 1];
            diffEnergy += d * d;
        }
        // Root mean square of the steps between neighbours; n samples have n - 1 steps.
        var typicalStep = Math.Sqrt(diffEnergy / (samples.Length - 1));
        // The step that playback takes when it wraps from the last sample to the first.
        var seam = Math.Abs(samples[0] - samples[^1]);

        Assert.True(seam <= 4 * typicalStep, $"{name}: seam {seam:F4} against a typical step of {typicalStep:F4}");
        // The level must not dip or bump across the seam either.
        Assert.InRange(Rms(samples[^2205..]) / Rms(samples[..2205]), 0.6, 1.6);
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void A_one_shot_starts_and_ends_at_silence(string name)
    {
        var samples = Find(name).Samples;

        Assert.True(MathF.Abs(samples[0]) < 0.01f);
        Assert.True(MathF.Abs(samples[^1]) < 0.01f);
    }

    [Fact]
    public void Clips_are_made_once_and_the_recipes_are_deterministic()
    {
        Assert.Same(SoundBank.Siren, SoundBank.Siren);
        // Two calls must give equal results, so a recipe cannot draw on unseeded randomness or
        // state left by an earlier call.
        Assert.Equal(VehicleSounds.Skid(), VehicleSounds.Skid());
        Assert.Equal(WorldSounds.CityAmbience(), WorldSounds.CityAmbience());
        Assert.Equal(WorldSounds.Train(), WorldSounds.Train());
    }

    private static AudioClip Find(string name)
    {
        foreach (var (clip, _) in SoundBank.All)
        {
            if (clip.name == name)
            {
                return clip;
            }
        }
        throw new KeyNotFoundException(name);
    }

    private static IEnumerable<string> Names(bool? loops = null)
    {
        foreach (var (clip, loopable) in SoundBank.All)
        {
            // Null keeps every clip; otherwise the clip's flag must equal the wanted value.
            if (loops is null || loops == loopable)
            {
                yield return clip.name;
            }
        }
    }

    private static double Rms(ReadOnlySpan<float> samples)
    {
        var energy = 0.0;
        foreach (var s in samples)
        {
            energy += s * s;
        }
        return Math.Sqrt(energy / samples.Length);
    }
}
