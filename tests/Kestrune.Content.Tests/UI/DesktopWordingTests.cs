/*
 * Checks the menu's wording on a keyboard host against a touch host, and the frame round the
 * chosen driver photo. Each test loads its own MenuGame and leaves the title with Enter, which
 * leads to the register panel unless a name is stored.
 */
using Kestrune.Engine.Input;
using Kestrune.Engine.UI;
using Kestrune.Game.Core;
using Kestrune.Game.UI;

namespace Kestrune.Content.Tests.UI;

/// <summary>The desktop build speaks to a computer player; the touch build keeps the phone's words.</summary>
public sealed class DesktopWordingTests
{
    [Theory]
    [InlineData(true, "Click or press any key", "Unlocks at level 2")]
    [InlineData(false, "tap to continue", "car unlock level 2")]
    public void The_title_prompt_and_the_locked_rows_are_worded_for_the_build(bool desktop, string prompt, string firstLocked)
    {
        var game = new MenuGame(keyboardHost: desktop);
        var texts = game.Panel("FirstScreen").GetComponentsInChildren<Text>(includeInactive: true);
        Assert.Contains(texts, t => t.text == prompt);

        // Stored before Enter is pressed, so the title goes on to the menu, where the licence rows
        // are, instead of to registration.
        DB.SetString(Keys.Name, "Deniz");
        game.Press(Key.Enter);
        var rows = game.Find<DriverLicense>().lockedCar;
        Assert.Equal(firstLocked, rows[0].carUnlockInfo!.text);
    }

    [Fact]
    public void The_chosen_photo_is_framed_and_the_other_is_not()
    {
        var game = new MenuGame();
        game.Press(Key.Enter);
        var register = game.Find<RegisterPanel>();

        game.Click(register.male!);
        Assert.True(register.maleFrame!.activeSelf);
        Assert.False(register.femaleFrame!.activeSelf);

        game.Click(register.female!);
        // Both frames are checked after each click, so a choice that lit its own frame but left
        // the other one on would fail.
        Assert.False(register.maleFrame.activeSelf);
        Assert.True(register.femaleFrame.activeSelf);
    }
}
