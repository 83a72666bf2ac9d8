/*
 * Works the pause menu by key presses and clicks in a running game and checks what abandoning, Esc
 * and quitting leave behind. Each test starts from DrivingFromTheFirstSlot, which gets a player
 * into the first mission and returns the game with its slot. Results are read from the panels
 * shown, from live state such as the current car and the time scale, and from the values stored in
 * DB under the slot's id.
 */
using Kestrune.Engine.Input;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.UI;
using Kestrune.Game.Core;
using Kestrune.Game.UI;

namespace Kestrune.Content.Tests.UI;

/// <summary>The pause menu in the real scene: abandoning a mission, quitting, and Esc stepping back.</summary>
public sealed class PauseMenuTests
{
    private static (MenuGame Game, ButtonReferance Slot) DrivingFromTheFirstSlot()
    {
        var game = new MenuGame();
        // With a name already stored, Enter is enough to reach the slots;
        // SpeedometerTests.DriveFirstSlot types the name in instead.
        DB.SetString(Keys.Name, "Deniz");
        game.Press(Key.Enter);
        var slot = game.FindAll<ButtonReferance>()[0];
        game.Click(slot.button!);
        Assert.Equal("InputPanel", game.Shown());
        return (game, slot);
    }

    private static void Click(MenuGame game, string name) => game.Click(game.Panel(name).GetComponent<Button>()!);

    [Fact]
    public void Abandoning_asks_first_then_goes_back_to_the_board_with_the_slot_ready_and_no_exp()
    {
        var (game, slot) = DrivingFromTheFirstSlot();
        var type = slot.carType;
        // Read before abandoning, to show afterwards that no experience was granted.
        var exp = LevelSystem.GetExp();
        // Mid-scene: the check point's scene had stopped the input and the guidance.
        game.Game.inputController.Pause = true;

        game.Press(Key.Escape);
        Click(game, "Abandon");
        Assert.True(game.Panel("AbandonQuestion").activeSelf);
        Assert.NotNull(game.Game.currentCar);

        Click(game, "ConfirmAbandon");

        Assert.Equal("MenuPanel", game.Shown());
        Assert.Null(game.Game.currentCar);
        Assert.Null(game.Missions.currentMission);
        Assert.Equal(exp, LevelSystem.GetExp());
        Assert.Equal(1f, Time.timeScale);
        Assert.False(game.Game.inputController.Pause);
        Assert.True(slot.Missionstatus);
        Assert.True(slot.button!.interactable);
        Assert.Equal(type, slot.carType);
        // The live slot and its stored record are checked separately, since either could be left
        // out of step with the other.
        Assert.Equal(1, DB.GetInt(Keys.MissionStatus(slot.id), 0));
        Assert.Equal(type.ToString(), DB.GetString(Keys.MissionType(slot.id), ""));
        // No refill time ahead: the start's two hours are taken back.
        Assert.True(TimeData.LoadTime(Keys.NextMission(slot.id)) <= TimeData.GetTime());
        foreach (var point in game.Missions.mission[0].checkPoint)
        {
            Assert.False(point.gameObject.activeSelf);
        }

        // The same mission starts again from its slot.
        game.Click(slot.button);
        Assert.Equal("InputPanel", game.Shown());
        // A spawned car's name is its type with "(Clone)" after it, so "Taxi(Clone)" is compared
        // as "Taxi".
        Assert.Equal(type.ToString(), game.Game.currentCar!.name.Replace("(Clone)", "", StringComparison.Ordinal));
    }

    [Fact]
    public void Esc_steps_back_one_level_the_question_first_then_the_menu_which_resumes()
    {
        var (game, _) = DrivingFromTheFirstSlot();

        game.Press(Key.Escape);
        Assert.Equal("InputPanel, PausePanel", game.Shown());
        Click(game, "Abandon");
        game.Press(Key.Escape);
        // This Esc closes only the question: the menu's card is back and the mission still has its
        // car.
        Assert.False(game.Panel("AbandonQuestion").activeSelf);
        Assert.True(game.Panel("Card").activeSelf);
        Assert.NotNull(game.Game.currentCar);

        Click(game, "PauseSettings");
        Assert.Equal("InputPanel, PausePanel, SettingsPanel", game.Shown());
        game.Press(Key.Escape);
        Assert.Equal("InputPanel, PausePanel", game.Shown());
        // Leaving the settings must not resume the game; time stays stopped until the next Esc
        // closes the pause menu itself.
        Assert.Equal(0f, Time.timeScale);

        game.Press(Key.Escape);
        Assert.Equal("InputPanel", game.Shown());
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Quitting_to_the_desktop_asks_the_host_to_end_and_keeps_the_slot()
    {
        var (game, slot) = DrivingFromTheFirstSlot();

        game.Press(Key.Escape);
        Click(game, "QuitToDesktop");

        // Quitting sets a flag on the loop and does not end the test's process, so the slot and
        // the car can still be checked.
        Assert.True(game.Host.Loop.QuitRequested);
        Assert.Equal(1, DB.GetInt(Keys.MissionStatus(slot.id), 0));
        Assert.Null(game.Game.currentCar);
    }
}
