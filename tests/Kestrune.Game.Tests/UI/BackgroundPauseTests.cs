/*
 * Sends the application to the background and back, and checks whether the player returns to the
 * pause panel. The constructor builds a world with a pause menu and its keys on one object, and
 * xUnit runs it afresh for each test. Whether a car is enabled decides the outcome: with one the
 * mission pauses, without one nothing changes.
 */
using System.Numerics;
using Kestrune.Engine.Audio;
using Kestrune.Engine.Input;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Game.Tests.Missions;
using Kestrune.Game.UI;

namespace Kestrune.Game.Tests.UI;

/// <summary>The application going to the background pauses a mission behind the pause panel; the player resumes it.</summary>
public sealed class BackgroundPauseTests
{
    private readonly MissionWorld world = new();
    private readonly PauseMenu pause;
    private readonly GameObject pausePanel;

    public BackgroundPauseTests()
    {
        world.Game.soundManager.Master = AudioMixer.CreateDefault();
        pausePanel = world.Host.Add(new GameObject("PausePanel"));
        pausePanel.SetActive(false);
        var obj = new GameObject("Keys");
        pause = obj.AddComponent<PauseMenu>();
        pause.pausePanel = pausePanel;
        obj.AddComponent<DrivingKeys>().pauseMenu = pause;
        world.Host.Add(obj);
    }

    /// <summary>
    /// The clock jumps by 30 while the loop is paused, as in a real absence, and the run of 0.3 s
    /// afterwards gives the panel time to appear.
    /// </summary>
    private void GoAwayAndComeBack()
    {
        world.Host.Loop.SetApplicationPaused(true);
        world.Host.Clock.Advance(30);
        world.Host.Loop.SetApplicationPaused(false);
        world.Host.RunFor(0.3f);
    }

    [Fact]
    public void While_driving_the_player_comes_back_to_the_pause_panel_and_Esc_resumes()
    {
        world.Game.EnableCar("Taxi", Vector3.Zero, Quaternion.Identity);
        world.Step();

        GoAwayAndComeBack();

        Assert.True(pause.paused);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(pausePanel.activeSelf);

        // The key is held over one step, because a press released before any step would go unseen.
        world.Host.Input.Press(Key.Escape);
        world.Step();
        world.Host.Input.Release(Key.Escape);
        world.Host.RunFor(0.3f);
        Assert.False(pause.paused);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(pausePanel.activeSelf);
    }

    [Fact]
    public void Already_paused_it_stays_paused_and_in_the_menus_nothing_changes()
    {
        GoAwayAndComeBack();
        Assert.False(pause.paused);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(pausePanel.activeSelf);

        // The second half starts from a mission paused by hand. Going away has to leave it so,
        // where a mere toggle would resume it.
        world.Game.EnableCar("Taxi", Vector3.Zero, Quaternion.Identity);
        pause.PauseGame();
        GoAwayAndComeBack();
        Assert.True(pause.paused);
        Assert.True(pausePanel.activeSelf);
    }
}
