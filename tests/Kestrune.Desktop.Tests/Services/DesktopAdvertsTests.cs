/*
 * Drives the desktop adverts through loading, showing, closing and pausing, first alone and then
 * wired into a headless game. The direct tests own the clock: Tick and Run move it forward and
 * pass the pointer in, so seconds of advert pass without waiting. FakePause counts what the
 * adverts ask of the game, while the last two tests use the real GameAdvertPause. Adverts must be
 * initialised and given their load time before a show succeeds.
 */
using System.Numerics;
using Kestrune.Desktop.Services;
using Kestrune.Engine.Audio;
using Kestrune.Engine.Input;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Engine.Services;
using Kestrune.Game.Core;
using Kestrune.Game.Services;
using Kestrune.Game.UI;
using Kestrune.Game.Vehicles;

namespace Kestrune.Desktop.Tests.Services;

public sealed class DesktopAdvertsTests
{
    private const int Width = 1280;
    private const int Height = 720;
    private static readonly Vector2 Middle = new(Width / 2f, Height / 2f);

    private readonly RecordingLog log = new();
    private readonly FakePause pause = new();
    private readonly DesktopAdverts adverts;
    /// <summary>
    /// The adverts read this field through the lambda given to them, so changing it is all it takes
    /// to let time pass.
    /// </summary>
    private double now;

    public DesktopAdvertsTests() => adverts = new DesktopAdverts(AdvertSettings.Default, () => now, pause, log);

    /// <summary>
    /// Refuses to pause a game that is already stopped, as the adverts must then leave it stopped;
    /// the counters show how often each side was really used.
    /// </summary>
    private sealed class FakePause : IAdvertPause
    {
        public bool Running { get; set; } = true;

        public int Pauses { get; private set; }

        public int Resumes { get; private set; }

        public bool Pause()
        {
            if (!Running)
            {
                return false;
            }
            Running = false;
            Pauses++;
            return true;
        }

        public void Resume()
        {
            Running = true;
            Resumes++;
        }
    }

    /// <summary>
    /// The clock moves before the adverts are ticked, so they see the time at the end of the frame.
    /// A press counts as held too, and the pointer rests in the middle unless placed elsewhere.
    /// </summary>
    private void Tick(double seconds, bool press = false, bool held = false, Vector2? at = null)
    {
        now += seconds;
        adverts.Tick(new AdvertPointer(at ?? Middle, press, held || press, Width, Height));
    }

    /// <summary>Lets real time pass in frames of 1/50 s.</summary>
    private void Run(double seconds)
    {
        // The small tolerance keeps rounding in the summed steps from adding a frame: Run(0.1)
        // makes five.
        for (var t = 0.0; t < seconds - 1e-9; t += 0.02)
        {
            Tick(0.02);
        }
    }

    private Vector2 SkipButton()
    {
        var r = AdvertLayout.SkipButton(Width, Height);
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    [Fact]
    public void An_interstitial_loads_after_the_delay_pauses_the_game_and_closes_on_a_late_click_or_by_itself()
    {
        adverts.InitializeInterstitial("app", "unit/1", testMode: true);
        adverts.LoadInterstitial();
        // Loading has only just been asked for, so this show opens nothing.
        adverts.ShowInterstitial();
        Assert.Equal(AdvertShowing.None, adverts.Showing);
        Run(DesktopAdverts.LoadSeconds);
        Assert.True(adverts.IsInterstitialLoaded);

        var closed = 0;
        adverts.ShowInterstitial(() => closed++);
        // Showing uses up the loaded advert, so another needs its own LoadInterstitial, as further
        // down.
        Assert.Equal((AdvertShowing.Interstitial, false, 1), (adverts.Showing, adverts.IsInterstitialLoaded, pause.Pauses));
        Assert.True(adverts.HoldsPointer);

        // The click that started the mission is still coming in: it does not close the advert.
        Tick(0.1, press: true);
        Assert.Equal(AdvertShowing.Interstitial, adverts.Showing);
        // Together with the 0.1 s before, this press falls past the grace period and closes the
        // advert.
        Tick(DesktopAdverts.CloseGraceSeconds, press: true);
        Assert.Equal((AdvertShowing.None, 1, 1), (adverts.Showing, closed, pause.Resumes));
        // The button that closed the advert is still down. The pointer stays with the overlay
        // until a frame without it, so the game does not take the rest of that click for its own.
        Tick(0.02, held: true);
        Assert.True(adverts.HoldsPointer);
        Tick(0.02);
        Assert.False(adverts.HoldsPointer);

        adverts.LoadInterstitial();
        Run(DesktopAdverts.LoadSeconds);
        adverts.ShowInterstitial(() => closed++);
        // Stops 0.1 s short of the full time; the 0.2 s that follow carry it past the end without
        // a click.
        Run(DesktopAdverts.InterstitialSeconds - 0.1);
        Assert.Equal(AdvertShowing.Interstitial, adverts.Showing);
        Run(0.2);
        Assert.Equal((AdvertShowing.None, 2, 2), (adverts.Showing, closed, pause.Resumes));
    }

    /// <summary>
    /// What the player does during the video; each value picks a branch in the theory below.
    /// </summary>
    public enum Viewer
    {
        Watches,
        ClicksBesideSkip,
        Skips,
        PressesEscape,
        AsksTooEarly,
    }

    [Theory]
    [InlineData(Viewer.Watches, RewardedResult.Finished)]
    [InlineData(Viewer.ClicksBesideSkip, RewardedResult.Finished)]
    [InlineData(Viewer.Skips, RewardedResult.Skipped)]
    [InlineData(Viewer.PressesEscape, RewardedResult.Skipped)]
    [InlineData(Viewer.AsksTooEarly, RewardedResult.Failed)]
    public void A_rewarded_video_ends_finished_skipped_or_failed_and_the_next_one_loads(Viewer viewer, RewardedResult expected)
    {
        var ready = new List<string>();
        var errors = new List<string>();
        adverts.RewardedReady += ready.Add;
        adverts.RewardedError += errors.Add;
        adverts.InitializeRewarded("1234567", testMode: false);
        var placement = AdvertSettings.DefaultPlacement;
        // Asking too early means skipping the load time, so the show is requested while nothing is
        // ready.
        if (viewer != Viewer.AsksTooEarly)
        {
            Run(DesktopAdverts.LoadSeconds);
            Assert.Equal([placement], ready);
            Assert.False(adverts.IsRewardedReady("other"));
        }

        var results = new List<RewardedResult>();
        adverts.ShowRewarded(placement, results.Add);
        if (viewer == Viewer.AsksTooEarly)
        {
            // The failure is reported at once through both the callback and the error event, and
            // the game is not paused for it.
            Assert.Equal([expected], results);
            Assert.Single(errors);
            Assert.Equal((0, AdvertShowing.None), (pause.Pauses, adverts.Showing));
            return;
        }
        Assert.Equal((AdvertShowing.Rewarded, 1), (adverts.Showing, pause.Pauses));
        Assert.False(adverts.IsRewardedReady(placement));

        Run(2);
        // Progress is a fraction of the whole video, checked as a range because it moves in
        // frames.
        Assert.InRange(adverts.VideoProgress, 0.3f, 0.36f);
        if (viewer == Viewer.PressesEscape)
        {
            // Tick has no way to pass Dismiss, so the clock is moved by hand here.
            now += 0.02;
            adverts.Tick(new AdvertPointer(Middle, false, false, Width, Height, Dismiss: true));
        }
        else if (viewer != Viewer.Watches)
        {
            // A press in the middle misses the skip button, and that viewer still ends with
            // Finished.
            Tick(0.02, press: true, at: viewer == Viewer.Skips ? SkipButton() : Middle);
        }
        // Runs a full video length for the skipping viewers as well, which shows that their result
        // is not followed by a second one.
        Run(DesktopAdverts.VideoSeconds);

        Assert.Equal([expected], results);
        Assert.Equal((AdvertShowing.None, 1), (adverts.Showing, pause.Resumes));
        Assert.Empty(errors);
        Run(DesktopAdverts.LoadSeconds);
        Assert.True(adverts.IsRewardedReady(placement));
        // The second ready event comes without a new call to load: the end of a video starts the
        // next load itself.
        Assert.Equal(2, ready.Count);
    }

    [Fact]
    public void A_game_already_paused_is_not_resumed_by_the_advert()
    {
        // Stands for a player who paused before the advert came. Pause then returns false, and the
        // advert must not call Resume when it ends.
        pause.Running = false;
        adverts.InitializeInterstitial("app", "unit/1", testMode: true);
        adverts.LoadInterstitial();
        Run(DesktopAdverts.LoadSeconds);
        adverts.ShowInterstitial();
        Run(DesktopAdverts.InterstitialSeconds + 0.1);

        Assert.Equal(AdvertShowing.None, adverts.Showing);
        Assert.Equal((0, 0), (pause.Pauses, pause.Resumes));
        Assert.False(pause.Running);
    }

    [Fact]
    public void The_gate_keeps_the_pointer_and_escape_from_the_game_while_the_overlay_has_them_and_escape_closes_it()
    {
        var device = new ScriptedInputDevice();
        // The gate sits between device and game: sampling through it both feeds the adverts and
        // decides what the input state gets to see.
        var gate = new AdvertInputGate(device, adverts, () => (Width, Height));
        var state = new InputState();
        adverts.InitializeInterstitial("app", "unit/1", testMode: true);
        adverts.LoadInterstitial();
        Run(DesktopAdverts.LoadSeconds);
        var closed = 0;
        adverts.ShowInterstitial(() => closed++);

        // Plays one frame with the given keys down. They are released after sampling, so the same
        // key in the next call counts as a new press.
        void Frame(params Key[] keys)
        {
            foreach (var key in keys)
            {
                device.Press(key);
            }
            state.BeginFrame();
            gate.Sample(state);
            foreach (var key in keys)
            {
                device.Release(key);
            }
        }

        // Within the grace the press is taken but does not close it; other keys reach the game behind.
        device.PointerDown(Middle);
        Frame(Key.Escape, Key.W);
        Assert.False(state.WasPressed(Key.Escape));
        Assert.True(state.WasPressed(Key.W));
        Assert.False(state.PointerPressed);
        Assert.False(state.PointerHeld);
        device.PointerUp(Middle);
        Assert.Equal(AdvertShowing.Interstitial, adverts.Showing);

        // No frame runs in between; the clock alone moves past the grace period.
        now += DesktopAdverts.CloseGraceSeconds;
        Frame(Key.Escape);
        Assert.Equal((AdvertShowing.None, 1), (adverts.Showing, closed));
        // The Escape that closed the advert is used up by it; otherwise the same key press would
        // also act on the game behind.
        Assert.False(state.WasPressed(Key.Escape));

        // With nothing showing, Escape is the game's again.
        Frame(Key.Escape);
        Assert.True(state.WasPressed(Key.Escape));
    }

    [Fact]
    public void Through_the_video_wrapper_a_slot_video_pauses_the_game_and_starts_the_slot_when_watched()
    {
        var host = new HeadlessHost();
        // Real time is used because the video sets the time scale to 0; a scaled clock would stand
        // still and the video would not end.
        var game = new DesktopAdverts(AdvertSettings.Default, () => host.Time.RealtimeSinceStartup, new GameAdvertPause(), host.Log);
        host.Services.Adverts = game;
        host.Services.InputDevice = new AdvertInputGate(host.Input, game, () => (Width, Height));
        var video = host.Spawn<VideoAds>();
        var slot = new Slot();

        Assert.True(host.RunUntil(() => video.AdReady, 5f));
        Assert.Contains("reklamHazır", host.Log.Messages);
        video.ShowAdsForMission(slot);
        Assert.Equal(0f, host.Time.TimeScale);
        Assert.Contains("ReklamBaşladı =" + AdvertSettings.DefaultPlacement, host.Log.Messages);

        // Half a second before the end the slot has not started; the next second crosses the end.
        host.RunFor((float)DesktopAdverts.VideoSeconds - 0.5f);
        Assert.Equal(0, slot.Shown);
        host.RunFor(1f);
        Assert.Equal(1, slot.Shown);
        Assert.Equal(1f, host.Time.TimeScale);
    }

    /// <summary>
    /// A running game is paused, muted and brought back to scale 1. A game already at scale 0 gets
    /// false and keeps both its scale and its sound.
    /// </summary>
    [Theory]
    [InlineData(1f, true, 1f)]
    [InlineData(0f, false, 0f)]
    public void The_game_pause_goes_through_the_game_manager_and_spares_a_game_the_player_paused(float scale, bool pauses, float afterwards)
    {
        var host = new HeadlessHost();
        var managers = new GameObject("Managers");
        var sound = managers.AddComponent<SoundSetting>();
        sound.Master = AudioMixer.CreateDefault();
        var manager = managers.AddComponent<GameManager>();
        manager.soundManager = sound;
        manager.inputController = managers.AddComponent<InputController>();
        host.Add(managers);
        // Lets the components start before the time scale is set for the case.
        host.Step();
        host.Time.TimeScale = scale;
        var gamePause = new GameAdvertPause();

        Assert.Equal(pauses, gamePause.Pause());
        Assert.Equal(0f, host.Time.TimeScale);
        Assert.True(sound.Master.GetFloat("Master", out var muted));
        // The mixer stays at 0 when the pause is refused, so the mute belongs to the advert's own
        // pause.
        Assert.Equal(pauses ? -80f : 0f, muted);
        if (pauses)
        {
            gamePause.Resume();
        }
        Assert.Equal(afterwards, host.Time.TimeScale);
    }

    /// <summary>
    /// Counts its calls, so the test can tell a slot started once from one started twice or too
    /// soon.
    /// </summary>
    private sealed class Slot : IAdvertSlot
    {
        public int Shown { get; private set; }

        public void ShowedAd() => Shown++;
    }
}
