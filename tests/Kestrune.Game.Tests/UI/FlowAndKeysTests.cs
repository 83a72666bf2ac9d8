/*
 * Runs the screens and keys around driving against a full mission world: pausing, changing the
 * view, pedals and horn, leaving the title screen and answering the rating question. The
 * constructor wires a pause menu and driving keys to one object and hides the pause panel. Tests
 * then press keys on the host's input, step the world and read the panels, the time scale or the
 * stored preferences. Most pause tests first enable a car, because without one there is no mission
 * to pause.
 */
using System.Numerics;
using Kestrune.Engine.Audio;
using Kestrune.Engine.Input;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Engine.Services;
using Kestrune.Game.Core;
using Kestrune.Game.Tests.Missions;
using Kestrune.Game.UI;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Game.Tests.UI;

/// <summary>The title screen, the pause (by Esc and by the application going to the background), the driving keys and the rate-us accept button.</summary>
public sealed class FlowAndKeysTests
{
    private readonly MissionWorld world = new();
    private readonly PauseMenu pause;
    private readonly GameObject pausePanel;

    public FlowAndKeysTests()
    {
        world.Game.soundManager.Master = AudioMixer.CreateDefault();
        pausePanel = world.Host.Add(new GameObject("PausePanel"));
        pausePanel.SetActive(false);
        var obj = new GameObject("Keys");
        pause = obj.AddComponent<PauseMenu>();
        pause.pausePanel = pausePanel;
        var keys = obj.AddComponent<DrivingKeys>();
        // The keys need both links: the pause menu for Esc, and the on-screen input that W, S and
        // H act upon.
        keys.pauseMenu = pause;
        keys.input = world.Input;
        world.Host.Add(obj);
    }

    /// <summary>
    /// The step after the release lets the world see the key up, so tapping the same key again
    /// counts as a new press.
    /// </summary>
    private void Tap(Key key)
    {
        world.Host.Input.Press(key);
        world.Step();
        world.Host.Input.Release(key);
        world.Step();
    }

    /// <summary>
    /// Enabling a car is what takes the world out of the menus.
    /// </summary>
    private void Drive() => world.Game.EnableCar("Taxi", Vector3.Zero, Quaternion.Identity);

    [Fact]
    public void Escape_pauses_a_mission_behind_the_pause_panel_and_resumes_it()
    {
        Drive();

        Tap(Key.Escape);
        // The panel gets 0.3 s to settle. The same wait works when resuming, although the time
        // scale is 0 at the moment of the key press.
        world.Host.RunFor(0.3f);
        Assert.True(pause.paused);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(pausePanel.activeSelf);
        // Pausing also turns the mixer's master level down to -80, so the game is silent behind
        // the panel.
        Assert.True(world.Game.soundManager.Master!.GetFloat("Master", out var muted) && muted == -80f);

        Tap(Key.Escape);
        world.Host.RunFor(0.3f);
        Assert.False(pause.paused);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(pausePanel.activeSelf);
    }

    [Fact]
    public void In_the_menus_there_is_nothing_to_pause()
    {
        // Both ways in are tried, the key and the direct call, and without a car neither may touch
        // the time scale.
        Tap(Key.Escape);
        pause.PauseGame();

        Assert.False(pause.paused);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void C_changes_the_view_while_driving_but_not_while_paused()
    {
        Drive();
        world.Step();

        Tap(Key.C);
        // The new view is read from the preferences, where a missing entry would come back as an
        // empty string and fail the check.
        Assert.Equal("BackTop", DB.GetString(Keys.CameraType, ""));

        pause.PauseGame();
        // If the key still worked here, it would move on to another view and the stored name would
        // change.
        Tap(Key.C);
        Assert.Equal("BackTop", DB.GetString(Keys.CameraType, ""));
    }

    [Fact]
    public void Where_the_screen_steers_W_S_and_H_work_the_on_screen_pedals_and_horn()
    {
        Drive();
        world.Input.controlType = ControlType.SteeringWheel;

        world.Host.Input.Press(Key.W);
        world.Host.Input.Press(Key.H);
        world.Step();
        Assert.Equal(1f, world.Input.Vertical);
        Assert.True(world.Input.Horn);
        // Gas is swapped for brake within one step, so Vertical has to go from 1 straight to -1
        // with no leftover from W.
        world.Host.Input.Release(Key.W);
        world.Host.Input.Press(Key.S);
        world.Host.Input.Release(Key.H);
        world.Step();
        Assert.Equal(-1f, world.Input.Vertical);
        Assert.False(world.Input.Horn);
    }

    /// <summary>
    /// F11 belongs to the window, so pressing it must leave the title where it is. Escape counts as
    /// any other key here, although it pauses while driving.
    /// </summary>
    [Theory]
    [InlineData(Key.Space, true)]
    [InlineData(Key.Escape, true)]
    [InlineData(Key.F11, false)]
    public void Any_key_but_the_window_keys_continues_from_the_title_screen(Key key, bool continues)
    {
        var register = world.Host.Add(new GameObject("Register"));
        // Hidden at first, so finding it active later proves that the title screen opened it.
        register.SetActive(false);
        world.UI.RegisterPanel = register;
        var first = world.Host.Spawn<FirstScreen>("First");

        Tap(key);
        world.Host.RunFor(0.3f);

        // The two panels trade places: whichever way the key goes, just one of them is showing.
        Assert.Equal(continues, register.activeSelf);
        Assert.Equal(!continues, first.gameObject.activeSelf);
    }

    [Fact]
    public void While_the_city_loads_the_title_says_so_and_keeps_a_key_for_when_it_is_ready()
    {
        var register = world.Host.Add(new GameObject("Register"));
        register.SetActive(false);
        world.UI.RegisterPanel = register;
        var loading = new WorldLoad();
        var obj = new GameObject("First");
        var first = obj.AddComponent<FirstScreen>();
        // The title is given a load that has not been marked ready, so the key arrives too early
        // to be acted on.
        first.world = loading;
        first.readyPrompt = "Click or press any key";
        first.prompt = obj.AddComponent<Kestrune.Engine.UI.Text>();
        world.Host.Add(obj);

        Tap(Key.Space);
        // Longer than the 0.3 s in which the title gives way once the city is ready, so a title
        // that ignored the load would be gone by now.
        world.Host.RunFor(0.5f);
        Assert.False(register.activeSelf);
        Assert.True(first.gameObject.activeSelf);
        Assert.Equal(FirstScreen.LoadingPrompt, first.prompt.text);

        // No further key is pressed from here on. The title leaves because it remembered the early
        // one.
        loading.MarkReady();
        world.Step();
        Assert.Equal("Click or press any key", first.prompt.text);
        world.Host.RunFor(0.3f);
        Assert.True(register.activeSelf);
        Assert.False(first.gameObject.activeSelf);
    }

    [Fact]
    public void Rating_stores_the_answer_opens_the_store_page_and_never_asks_again()
    {
        DB.SetInt(Keys.Level, 30);
        // The settings are a record, so the address is set by making a changed copy and putting
        // that in their place.
        world.Host.Services.Settings = world.Host.Services.Settings with { StorePageUrl = "https://store.example/app?id=1" };

        world.UI.RateUs();
        // Asked right after the answer was stored, the check must find it and keep the panel
        // closed.
        world.UI.CheckRateUs();

        var opener = (RecordingUrlOpener)world.Host.Services.UrlOpener;
        // Comparing the whole list shows that the page was opened once and nothing else was.
        Assert.Equal([world.Host.Services.Settings.StorePageUrl], opener.Opened);
        Assert.Equal(1, DB.GetInt(Keys.RateUs, 0));
        Assert.False(world.UI.RateUsPanel!.activeSelf);
    }

    [Fact]
    public void With_no_store_page_configured_rating_stores_the_answer_and_opens_nothing()
    {
        // The answer is stored even though there is no page to open, so the player is not asked
        // again.
        world.UI.RateUs();

        Assert.Empty(((RecordingUrlOpener)world.Host.Services.UrlOpener).Opened);
        Assert.Equal(1, DB.GetInt(Keys.RateUs, 0));
    }

    [Fact]
    public void A_store_page_that_is_no_web_address_is_not_opened()
    {
        // A file address is well formed but not a web address, so it tells a check of the scheme
        // from a check for mere presence.
        world.Host.Services.Settings = world.Host.Services.Settings with { StorePageUrl = "file:///etc/passwd" };

        world.UI.RateUs();

        var opener = (RecordingUrlOpener)world.Host.Services.UrlOpener;
        Assert.Empty(opener.Opened);
        Assert.Equal(1, DB.GetInt(Keys.RateUs, 0));
    }

    /// <summary>
    /// Leaves a gap on the clock while the loop is paused, then runs on long enough for the pause
    /// panel to show.
    /// </summary>
    private void GoAwayAndComeBack()
    {
        world.Host.Loop.SetApplicationPaused(true);
        world.Host.Clock.Advance(30);
        world.Host.Loop.SetApplicationPaused(false);
        world.Host.RunFor(0.3f);
    }

    [Fact]
    public void Going_to_the_background_while_driving_comes_back_to_the_pause_panel_and_Esc_resumes()
    {
        Drive();
        world.Step();

        GoAwayAndComeBack();

        Assert.True(pause.paused);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(pausePanel.activeSelf);

        // Esc has to resume a pause that it did not start itself.
        world.Host.Input.Press(Key.Escape);
        world.Step();
        world.Host.Input.Release(Key.Escape);
        world.Host.RunFor(0.3f);
        Assert.False(pause.paused);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(pausePanel.activeSelf);
    }

    [Fact]
    public void Going_to_the_background_already_paused_stays_paused_and_in_the_menus_changes_nothing()
    {
        // No car is enabled yet, so this first absence happens in the menus.
        GoAwayAndComeBack();
        Assert.False(pause.paused);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(pausePanel.activeSelf);

        Drive();
        // Paused by hand before going away, the mission must come back paused and not be toggled
        // into running.
        pause.PauseGame();
        GoAwayAndComeBack();
        Assert.True(pause.paused);
        Assert.True(pausePanel.activeSelf);
    }
}
