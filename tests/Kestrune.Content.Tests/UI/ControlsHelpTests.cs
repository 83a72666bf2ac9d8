/*
 * Works the controls card with F1 and Escape in a headless game that
 * SpeedometerTests.DriveFirstSlot has already put into its first drive. The tests follow the
 * card's own state, Showing, through key presses, elapsed time and a change of drive. The pause
 * test also looks at the overlay object, because the card can count as showing while its object is
 * switched off.
 */
using Kestrune.Engine.Input;
using Kestrune.Engine.UI;
using Kestrune.Game.Core;
using Kestrune.Game.UI;

namespace Kestrune.Content.Tests.UI;

public sealed class ControlsHelpTests
{
    [Fact]
    public void The_first_drive_shows_the_keys_once_and_F1_toggles_them()
    {
        var game = SpeedometerTests.DriveFirstSlot();
        var help = game.Find<ControlsHelp>();
        Assert.True(help.Showing);
        // The flag is stored while the card is still up, not when it is put away, and it keeps the
        // later drive from opening the card.
        Assert.Equal(1, DB.GetInt(Keys.HelpShown, 0));
        var labels = string.Join(" ", Array.ConvertAll(help.overlay!.GetComponentsInChildren<Text>(includeInactive: true), t => t.text));
        foreach (var word in new[] { "W", "S", "A D", "C", "Esc", "F11", "F10", "gas", "brake", "steer" })
        {
            Assert.Contains(word, labels);
        }

        game.Press(Key.F1);
        Assert.False(help.Showing);
        game.Press(Key.F1);
        Assert.True(help.Showing);
        // This third press puts the card away again, so the next drive begins from a hidden card.
        game.Press(Key.F1);

        // The next drive starts without it; F1 still brings it up.
        game.Game.DisableCar();
        game.Host.RunFor(0.1f, MenuGame.Frame);
        Assert.False(help.Showing);
        game.UI.MenuPanelPanelOpen();
        game.Host.RunFor(0.3f, MenuGame.Frame);
        game.Click(game.FindAll<ButtonReferance>()[1].button!);
        Assert.NotNull(game.Game.currentCar);
        Assert.False(help.Showing);
        game.Press(Key.F1);
        Assert.True(help.Showing);
    }

    [Fact]
    public void The_first_drive_card_goes_by_itself_after_a_while_but_one_asked_for_stays()
    {
        var game = SpeedometerTests.DriveFirstSlot();
        var help = game.Find<ControlsHelp>();
        // The two runs bracket the limit: one second short of it, then half a second past it,
        // which leaves room for time DriveFirstSlot has already used.
        game.Host.RunFor(ControlsHelp.FirstDriveSeconds - 1f, MenuGame.Frame);
        Assert.True(help.Showing);
        game.Host.RunFor(1.5f, MenuGame.Frame);
        Assert.False(help.Showing);

        game.Press(Key.F1);
        game.Host.RunFor(ControlsHelp.FirstDriveSeconds + 1f, MenuGame.Frame);
        Assert.True(help.Showing);
    }

    [Fact]
    public void The_card_steps_aside_for_the_pause_panel_and_F1_does_nothing_there()
    {
        var game = SpeedometerTests.DriveFirstSlot();
        var help = game.Find<ControlsHelp>();
        game.Press(Key.Escape);
        game.Press(Key.F1);
        Assert.True(help.Showing);
        // Pausing switches the object off and leaves Showing alone, which is how the card comes
        // back by itself on the second Escape.
        Assert.False(help.overlay!.activeSelf);

        game.Press(Key.Escape);
        Assert.True(help.overlay.activeSelf);
    }
}
