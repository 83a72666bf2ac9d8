/*
 * Follows a source through play, pause, disabling, deactivation and destruction, and checks both
 * what it reports in isPlaying and what reaches the mix. The fixture supplies a headless host and
 * the audio engine tied to its loop. Most tests pull audio by hand with Mix, while the real-time
 * test lets the host's steps move the play heads.
 */
using Kestrune.Engine.Audio;
using Kestrune.Engine.Scene;

namespace Kestrune.Engine.Tests.Audio;

public sealed class AudioSourceLifecycleTests
{
    private readonly AudioFixture fx = new();

    /// <summary>
    /// Ways to silence a source. Paused is the one that keeps it registered with the engine, ready
    /// to go on; the other four take it out.
    /// </summary>
    public enum Removal
    {
        Disabled,
        ObjectInactive,
        ParentInactive,
        Destroyed,
        Paused,
    }

    [Theory]
    [InlineData(Removal.Disabled)]
    [InlineData(Removal.ObjectInactive)]
    [InlineData(Removal.ParentInactive)]
    [InlineData(Removal.Destroyed)]
    [InlineData(Removal.Paused)]
    public void A_source_that_is_not_enabled_active_and_playing_is_not_mixed(Removal removal)
    {
        var parent = new GameObject("Car");
        fx.Host.Add(parent);
        var child = new GameObject("Speaker");
        // The parent is already in the scene, so the child becomes active here, before the source
        // is added. Play is ignored on a source that is switched off.
        child.transform.SetParent(parent.transform, false);
        var source = child.AddComponent<AudioSource>();
        source.clip = AudioFixture.Constant(0.5f);
        source.loop = true;
        source.Play();
        // Shows that the source was heard, so the silence below comes from the removal.
        Assert.Equal(0.5f, fx.Mix(1)[0]);

        switch (removal)
        {
            case Removal.Disabled:
                source.enabled = false;
                break;
            case Removal.ObjectInactive:
                child.SetActive(false);
                break;
            case Removal.ParentInactive:
                parent.SetActive(false);
                break;
            case Removal.Destroyed:
                EngineObject.Destroy(child);
                // Destroy takes effect at the end of a frame, so one has to run before the source
                // is gone.
                fx.Host.Step();
                break;
            case Removal.Paused:
                source.Pause();
                break;
        }

        Assert.All(fx.Mix(10), s => Assert.Equal(0f, s));
        Assert.False(source.isPlaying);
        Assert.Equal(removal == Removal.Paused ? 1 : 0, fx.Engine.SourceCount);
    }

    [Fact]
    public void Switching_a_source_off_stops_it_and_only_play_on_awake_starts_it_again()
    {
        var plain = fx.Source(AudioFixture.Constant(0.5f), loop: true);
        var auto = fx.Source(AudioFixture.Constant(0.25f), loop: true, play: false);
        // Set after the source was first enabled, so it does not start now but at the next switch
        // from off to on. The mix is then 0.25; with the plain source also playing it would be
        // 0.75.
        auto.playOnAwake = true;

        plain.enabled = false;
        auto.enabled = false;
        plain.enabled = true;
        auto.enabled = true;

        Assert.False(plain.isPlaying);
        Assert.True(auto.isPlaying);
        Assert.Equal(0.25f, fx.Mix(1)[0]);
    }

    [Fact]
    public void Play_is_ignored_while_the_source_is_switched_off_so_it_does_not_sound_later()
    {
        var horn = fx.Source(AudioFixture.Constant(0.5f), play: false);
        horn.enabled = false;

        horn.Play();
        horn.enabled = true;

        // The call made while the source was off is dropped, not kept for later: a horn pressed
        // then must not sound when it is enabled.
        Assert.False(horn.isPlaying);
        Assert.All(fx.Mix(10), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_continues_from_it()
    {
        var source = fx.Source(AudioFixture.Ramp(100));
        fx.Mix(30);

        source.Pause();
        fx.Mix(30);
        source.UnPause();

        // Thirty frames put the head on sample 30, worth 30 / 100 = 0.3. If the paused mix had
        // moved it as well, the value would be 0.6.
        Assert.Equal(0.3f, fx.Mix(1)[0], 5);
    }

    [Fact]
    public void The_headless_host_moves_play_heads_in_real_time_so_one_shots_end()
    {
        var click = fx.Source(AudioFixture.Constant(0.5f, frames: 100));
        var music = fx.Source(AudioFixture.Constant(0.5f, frames: 100), loop: true);
        // With game time stopped, only real time can move the heads. The clips last 0.1 s, so the
        // one-shot survives 0.06 s and has ended by 0.12 s.
        fx.Host.Time.TimeScale = 0f;

        fx.Host.Step(0.06f);
        Assert.True(click.isPlaying);
        fx.Host.Step(0.06f);

        Assert.False(click.isPlaying);
        Assert.True(music.isPlaying);
    }

    [Fact]
    public void A_source_with_no_clip_does_not_play()
    {
        var source = fx.Source(AudioFixture.Constant(0.5f), play: false);
        source.clip = null;

        source.Play();

        Assert.False(source.isPlaying);
    }
}
