/*
 * Mixes clips with known samples and compares the interleaved stereo output with values worked out
 * by hand. Clips and output share the fixture's rate of 1000 except in the allocation test, so at
 * pitch 1 one clip frame gives one output frame. The left sample of frame f is at mix[2 * f]. Each
 * test has its own fixture, so no source is left over from another.
 */
using Kestrune.Engine.Audio;
using Kestrune.Engine.Scene;

namespace Kestrune.Engine.Tests.Audio;

public sealed class AudioMixTests
{
    private readonly AudioFixture fx = new();

    [Theory]
    [InlineData(0f, 0f, true, 1f, 0.5f)]                 // 0 dB plays at full level
    [InlineData(-80f, 0f, true, 1f, 0f)]                 // -80 dB is silence, not a faint tail
    [InlineData(-100f, 0f, true, 1f, 0f)]                // below the floor too
    [InlineData(0f, -80f, true, 1f, 0f)]
    [InlineData(-6f, -6f, true, 1f, 0.5f * 0.2512f)]     // group gains multiply: -12 dB ≈ 0.25
    [InlineData(-4f, 0f, true, 0.5f, 0.5f * 0.5f * 0.631f)]
    [InlineData(-80f, -80f, false, 1f, 0.5f)]            // no group: the default output ignores the mixer
    [InlineData(0f, 0f, true, 1.7f, 0.5f)]               // a skid amount above 1 is limited to 1
    [InlineData(0f, 0f, true, -0.3f, 0f)]                // and a negative one to 0
    public void Level_is_source_volume_times_every_group_gain(float masterDb, float carDb, bool routed, float volume, float expected)
    {
        // Decibels turn into a gain of 10^(dB/20). Two groups at -6 dB make -12 dB, a gain of
        // 0.2512, and the 0.5 clip comes out at 0.1256.
        fx.Mixer.SetFloat("Master", masterDb);
        fx.Mixer.SetFloat("Car", carDb);
        var source = fx.Source(AudioFixture.Constant(0.5f), routed ? fx.Mixer.Car : null);
        // Set before the first mix, so it holds from the first sample; a change between two mixes
        // would be ramped.
        source.volume = volume;

        var mix = fx.Mix(100);

        Assert.All(mix, s => Assert.Equal(expected, s, 3));
    }

    [Fact]
    public void Mono_goes_to_both_channels_stereo_keeps_its_own_and_the_sum_is_clamped()
    {
        fx.Source(AudioFixture.Constant(0.3f));
        fx.Source(new AudioClip("stereo", [0.2f, -0.6f, 0.2f, -0.6f], 2, AudioFixture.Rate), loop: true);
        fx.Source(AudioFixture.Constant(0.9f));

        var mix = fx.Mix(4);

        // Left is 0.3 + 0.2 + 0.9 = 1.4, limited to 1. Right is 0.3 - 0.6 + 0.9 = 0.6, which needs
        // no limit.
        Assert.Equal([1f, 0.6f, 1f, 0.6f, 1f, 0.6f, 1f, 0.6f], mix, new ToleranceComparer(1e-6f));
    }

    [Theory]
    [InlineData(1f, 1000)]
    [InlineData(2f, 500)]
    [InlineData(0.5f, 2000)]
    public void A_non_looping_source_stops_at_its_end_which_pitch_brings_forward(float pitch, int expectedFrames)
    {
        var source = fx.Source(AudioFixture.Constant(0.5f, frames: 1000));
        source.pitch = pitch;

        // The clip's 1000 frames last 1000 / pitch output frames, so 500 at pitch 2. The checks
        // stay a frame or two away from the end on each side, and the 100 extra frames make sure
        // it is passed.
        var mix = fx.Mix(expectedFrames + 100);

        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
        Assert.NotEqual(0f, mix[2 * (expectedFrames - 2)]);
        Assert.Equal(0f, mix[2 * (expectedFrames + 1)]);
    }

    [Fact]
    public void Pitch_resamples_by_interpolating_between_samples()
    {
        var source = fx.Source(AudioFixture.Ramp(100));
        source.pitch = 0.5f;

        var mix = fx.Mix(4);

        // Half pitch reads the clip at positions 0, 0.5, 1 and 1.5. Without interpolation,
        // neighbouring outputs would repeat the same sample.
        Assert.Equal([0f, 0.005f, 0.01f, 0.015f], [mix[0], mix[2], mix[4], mix[6]], new ToleranceComparer(1e-6f));
    }

    [Fact]
    public void A_looping_source_wraps_to_its_start_and_keeps_playing()
    {
        var source = fx.Source(AudioFixture.Ramp(10), loop: true);

        var mix = fx.Mix(25);

        Assert.True(source.isPlaying);
        Assert.Equal(0.9f, mix[2 * 9], 5);
        Assert.Equal(0f, mix[2 * 10], 5);
        Assert.Equal(0.4f, mix[2 * 24], 5);
        // After 25 frames of a 10-frame clip the head is at frame 5, a time of 0.005 s; times 1000
        // / 10 that is 0.5.
        Assert.Equal(0.5f, source.time * AudioFixture.Rate / 10f, 5);
    }

    [Fact]
    public void Play_restarts_from_the_beginning()
    {
        var source = fx.Source(AudioFixture.Ramp(100));
        fx.Mix(40);

        source.Play();
        var mix = fx.Mix(1);

        Assert.Equal(0f, mix[0]);
    }

    [Fact]
    public void A_volume_change_ramps_across_the_next_buffer_instead_of_jumping()
    {
        var source = fx.Source(AudioFixture.Constant(1f), loop: true);
        // This mix settles the level at 1, giving the next buffer something to ramp from. There,
        // index 10 is frame 5 of 10, about half way down, and index 18 is the last frame.
        fx.Mix(10);

        source.volume = 0f;
        var mix = fx.Mix(10);

        Assert.Equal(1f, mix[0], 5);
        Assert.InRange(mix[10], 0.4f, 0.6f);
        Assert.InRange(mix[18], 0f, 0.15f);
        Assert.All(fx.Mix(10), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Mixing_64_sources_allocates_nothing()
    {
        for (var i = 0; i < 64; i++)
        {
            var source = fx.Source(AudioFixture.Ramp(300), i % 2 == 0 ? fx.Mixer.Sfx : null, loop: i % 3 == 0);
            source.pitch = 0.5f + i / 40f;
        }
        var buffer = new float[2 * 735];
        // Run once before counting, so that one-time allocations stay out of the measurement.
        // Pitches go from 0.5 to about 2.08, and the faster one-shots, 0.3 s long at pitch 1, also
        // end within the measured buffers.
        fx.Engine.Mix(buffer, 44100);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            fx.Engine.Mix(buffer, 44100);
            fx.Engine.Advance(0.016f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
