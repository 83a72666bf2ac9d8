/*
 * Plays the menu from the title to a mission and back, reading MenuGame.Shown after each move to
 * see which panels are up. Missions are ended by calling MissionCompleted directly instead of
 * being driven. LevelBar then counts the gain up and offers its two buttons, so those tests wait
 * with RunUntil and a time limit. What must outlast a session is read from DB, or from a second
 * game loaded on the same store.
 */
using Kestrune.Engine.Input;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Services;
using Kestrune.Engine.UI;
using Kestrune.Game.Core;
using Kestrune.Game.UI;

namespace Kestrune.Content.Tests.UI;

/// <summary>The whole menu flow in the real scene, worked by pointer and keys.</summary>
public sealed class MenuFlowTests
{
    [Fact]
    public void First_launch_registers_then_a_board_slot_runs_a_mission_to_the_completed_panel_and_back()
    {
        var game = new MenuGame();
        Assert.Equal("FirstScreen", game.Shown());

        game.Click(640f, 600f);
        Assert.Equal("RegisterPanel", game.Shown());

        // The name field has the keyboard as soon as the panel is up.
        game.Host.Input.Type("Deniz");
        game.Host.Step(MenuGame.Frame);
        var register = game.Find<RegisterPanel>();
        game.Click(register.male!);
        game.Click(game.Panel("Confirm").GetComponent<Button>()!);
        Assert.Equal("MenuPanel", game.Shown());
        Assert.Equal("Deniz", DB.GetString(Keys.Name, "*"));
        Assert.Equal(1, DB.GetInt(Keys.IsMale, 0));
        Assert.Equal("Deniz", game.Find<DriverLicense>().nameText!.text);

        var slots = game.FindAll<ButtonReferance>();
        Assert.Equal(9, slots.Length);
        Assert.All(slots, s => Assert.True(s.Missionstatus));
        var first = slots[0];
        game.Click(first.button!);
        Assert.NotNull(game.Game.currentCar);
        Assert.Equal("InputPanel", game.Shown());
        // Taking a mission uses up its slot, which was available a moment earlier along with the
        // others.
        Assert.False(first.Missionstatus);

        game.Press(Key.Escape);
        Assert.Equal("InputPanel, PausePanel", game.Shown());
        Assert.Equal(0f, Time.timeScale);
        game.Click(game.Panel("Resume").GetComponent<Button>()!);
        Assert.Equal("InputPanel", game.Shown());
        // Resuming has to put the time scale back as well as close the panel, or the drive would
        // stay frozen.
        Assert.Equal(1f, Time.timeScale);

        // Read before the mission is completed, so the comparison at the end sees what this
        // mission added.
        var exp = LevelSystem.GetExp();
        game.Missions.MissionCompleted();
        game.Host.RunFor(0.3f, MenuGame.Frame);
        Assert.Equal("CompeletedPanel", game.Shown());
        var bar = game.Find<LevelBar>();
        // The buttons come in order: the doubling one within 4 s, once the count-up is over, and
        // the decline up to 2.1 s after it. RunUntil returns false when its time runs out, which
        // fails the assertion.
        Assert.True(game.Host.RunUntil(() => bar.x2Button!.activeSelf, 4f, MenuGame.Frame));
        Assert.False(bar.nothanks!.activeSelf);
        Assert.True(game.Host.RunUntil(() => bar.nothanks!.activeSelf, 2.1f, MenuGame.Frame));
        // The dotless ı is part of the text the game shows and has to match it. The level number
        // that follows is left open.
        Assert.StartsWith("Driver's lıcense level ", bar.LevelText!.text);

        game.Click(bar.nothanks.GetComponent<Button>()!);
        Assert.Equal("MenuPanel", game.Shown());
        Assert.True(LevelSystem.GetExp() > exp);
        Assert.Null(game.Game.currentCar);
        // The buttons are gone for the next mission's panel.
        Assert.False(bar.x2Button!.activeSelf || bar.nothanks!.activeSelf);
    }

    [Theory]
    [InlineData(true, RewardedResult.Finished, true)]
    [InlineData(true, RewardedResult.Skipped, false)]
    [InlineData(false, RewardedResult.Finished, false)]
    public void The_double_button_counts_the_gain_up_again_only_for_a_video_watched_to_the_end(bool videoReady, RewardedResult result, bool doubled)
    {
        var game = new MenuGame();
        DB.SetString(Keys.Name, "Deniz");
        // With a name stored, leaving the title leads to the menu, so a slot can be clicked
        // straight away.
        game.Press(Key.Space);
        game.Click(game.FindAll<ButtonReferance>()[1].button!);
        var before = LevelSystem.GetExp();
        game.Missions.MissionCompleted();
        var bar = game.Find<LevelBar>();
        Assert.True(game.Host.RunUntil(() => bar.x2Button!.activeSelf, 4f, MenuGame.Frame));
        // The doubling button is up, so the first count-up has finished and this is the whole
        // single gain.
        var gain = LevelSystem.GetExp() - before;
        var adverts = (ScriptedAdvertProvider)game.Host.Services.Adverts;
        // The advert's readiness and outcome are set before the click, since the click is what
        // asks for the video.
        adverts.SetRewardedReady(AdvertSettings.DefaultPlacement, videoReady);
        adverts.NextRewardedResult = result;

        game.Click(bar.x2Button!.GetComponent<Button>()!);
        Assert.True(game.Host.RunUntil(() => game.Shown() == "MenuPanel", 5f, MenuGame.Frame), game.Shown());

        // Each count-up may end a frame's step past its target.
        var total = LevelSystem.GetExp() - before;
        if (doubled)
        {
            // With a gain of 100 this accepts 189 to 211: twice the gain, give or take a tenth of
            // it and one more for the overshoot.
            Assert.InRange(total, 2 * gain - gain / 10 - 1, 2 * gain + gain / 10 + 1);
        }
        else
        {
            Assert.Equal(gain, total);
        }
        Assert.False(bar.x2Button.activeSelf || bar.nothanks!.activeSelf);
        // The decline never came up for this mission.
        game.Host.RunFor(2.5f, MenuGame.Frame);
        // The decline takes up to 2.1 s to appear after the doubling button, so 2.5 s is long
        // enough for one still pending to show itself.
        Assert.False(bar.nothanks.activeSelf);
    }

    [Fact]
    public void A_second_launch_goes_from_the_title_to_the_menu_with_the_slots_as_they_were()
    {
        var store = new MemoryPreferences();
        var now = new DateTime(2026, 6, 1, 9, 0, 0, DateTimeKind.Utc);
        // The delegate reads the local variable at each call, so changing now later moves the
        // game's clock. It is static and would outlive the test, hence the finally block that puts
        // the real clock back.
        TimeData.UtcNow = () => now;
        try
        {
            var before = new MenuGame(store);
            DB.SetString(Keys.Name, "Deniz");
            before.Press(Key.Space);
            Assert.Equal("MenuPanel", before.Shown());
            // Copied out before any slot is used, to compare with the slots the second game
            // restores.
            var types = Array.ConvertAll(before.FindAll<ButtonReferance>(), s => s.carType);
            // Slot 3 is on the second tab: behind the first until that tab comes to the front.
            var slot3 = before.FindAll<ButtonReferance>()[3];
            before.Click(slot3.button!);
            Assert.Equal("MenuPanel", before.Shown());
            before.Click(before.Panel("Tab1").transform.Find("Header")!.GetComponent<Button>()!);
            before.Click(slot3.button!);
            Assert.Equal("InputPanel", before.Shown());
            before.Host.Loop.Quit();

            now = now.AddMinutes(25);
            // The second game gets the same store, which is how the slots reach it.
            var after = new MenuGame(store);
            after.Click(640f, 360f);

            Assert.Equal("MenuPanel", after.Shown());
            var slots = after.FindAll<ButtonReferance>();
            for (var i = 0; i < slots.Length; i++)
            {
                Assert.Equal(types[i], slots[i].carType);
                Assert.Equal(i != 3, slots[i].Missionstatus);
            }
            // The clock stands still apart from the 25 minutes added, so the text is exact to the
            // second: 1:05:00 left after 25 minutes means a wait of 90 minutes from taking the
            // mission.
            Assert.Equal("Wait For Mission 01:05:00", slots[3].timeText!.text);
            Assert.True(slots[3].timePanel!.activeSelf);
        }
        finally
        {
            TimeData.UtcNow = static () => DateTime.UtcNow;
        }
    }

    [Fact]
    public void The_settings_open_from_the_menu_and_store_the_choice_when_closed()
    {
        // A touch host, because the steering scheme buttons are not offered on a keyboard host.
        var game = new MenuGame(keyboardHost: false);
        DB.SetString(Keys.Name, "Deniz");
        game.Press(Key.Enter);

        game.Click(game.Panel("Settings").GetComponent<Button>()!);
        Assert.Equal("MenuPanel, SettingsPanel", game.Shown());
        game.Click(game.Panel("SchemeArrows").GetComponent<Button>()!);
        game.Click(game.Panel("SideLeft").GetComponent<Button>()!);
        game.Click(game.Panel("Done").GetComponent<Button>()!);

        Assert.Equal("MenuPanel", game.Shown());
        // Read after Done has closed the panel, so it is the stored choice that is tested, not the
        // state of the buttons.
        Assert.Equal("Arrow", DB.GetString(Keys.ControlType, ""));
        Assert.Equal("Left", DB.GetString(Keys.ControlDirection, ""));
        // The broadcast re-laid the controls out: the arrows are up, the wheel is down.
        Assert.True(game.Panel("LeftArrow").activeSelf);
        Assert.False(game.Panel("SteeringWheel").activeSelf);
        Assert.Equal(Game.Core.Enums.ControlType.Arrow, game.Game.inputController.controlType);
    }
}
