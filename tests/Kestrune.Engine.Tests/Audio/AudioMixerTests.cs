/*
 * Checks the mixer's named decibel levels and its group tree, and which sample data AudioClip
 * accepts, without a host or an engine. Each test builds its own mixer with CreateDefault, so
 * levels set in one do not reach another.
 */
using Kestrune.Engine.Audio;

namespace Kestrune.Engine.Tests.Audio;

public sealed class AudioMixerTests
{
    [Fact]
    public void The_default_mixer_has_the_volume_above_master_above_three_exposed_groups_at_zero_decibels()
    {
        var mixer = AudioMixer.CreateDefault();

        foreach (var name in new[] { "MasterVolume", "Master", "Sfx", "Car", "AmbianceSound" })
        {
            Assert.True(mixer.GetFloat(name, out var db));
            Assert.Equal(0f, db);
            var group = mixer.FindGroup(name);
            Assert.NotNull(group);
            Assert.Same(mixer, group.mixer);
            // The tree is a chain with a fork: MasterVolume is the root, Master hangs below it,
            // and the other three groups share Master as parent.
            Assert.Same(name switch { "MasterVolume" => null, "Master" => mixer.Volume, _ => mixer.Master }, group.parent);
        }
    }

    [Theory]
    [InlineData(-36f, -36f)]
    [InlineData(-80f, -80f)]
    [InlineData(-500f, -80f)]
    [InlineData(50f, 20f)]
    public void Set_float_stores_the_level_within_the_mixer_range(float set, float read)
    {
        var mixer = AudioMixer.CreateDefault();

        // A level out of range is still accepted and returns true, but is stored at the nearest
        // limit: -500 becomes -80 and 50 becomes 20.
        Assert.True(mixer.SetFloat("Sfx", set));

        Assert.True(mixer.GetFloat("Sfx", out var db));
        Assert.Equal(read, db);
    }

    [Fact]
    public void Unknown_parameters_and_non_numbers_are_refused_and_change_nothing()
    {
        var mixer = AudioMixer.CreateDefault();
        mixer.SetFloat("Car", -4f);

        // Names are case-sensitive, so "car" is unknown. The -4 set above shows at the end that
        // neither refused call touched the stored level.
        Assert.False(mixer.SetFloat("car", -10f));
        Assert.False(mixer.SetFloat("Car", float.NaN));
        Assert.False(mixer.GetFloat("Music", out _));
        Assert.Null(mixer.FindGroup("Music"));
        mixer.GetFloat("Car", out var db);
        Assert.Equal(-4f, db);
    }

    [Fact]
    public void A_clip_rejects_shapes_it_cannot_play_and_cleans_bad_samples()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("x", [0f], 3, 1000));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("x", [0f], 1, 0));
        Assert.Throws<ArgumentException>(() => new AudioClip("x", [], 1, 1000));
        // Three samples cannot be divided into whole stereo frames.
        Assert.Throws<ArgumentException>(() => new AudioClip("x", [0f, 0f, 0f], 2, 1000));

        // NaN and infinity become 0 and do not make the clip fail. Four samples in two channels
        // are 2 frames, which last 0.5 s at a rate of 4.
        var clip = new AudioClip("x", [0.5f, float.NaN, float.PositiveInfinity, -0.5f], 2, 4);

        Assert.Equal([0.5f, 0f, 0f, -0.5f], clip.Samples.ToArray());
        Assert.Equal(2, clip.frameCount);
        Assert.Equal(0.5f, clip.length);
    }
}
