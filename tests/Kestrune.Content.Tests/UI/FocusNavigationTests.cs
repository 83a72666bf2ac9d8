/*
 * Walks the menus with the keyboard and watches FocusNavigator, whose focused control and ring
 * show where the keys would act. TabReachesEveryControl lists the usable controls of one open
 * panel, tabs round it and compares; the first test opens the panels in turn and calls it on each.
 * The second test checks what Enter, the arrows and a pointer press do to the focus. Panels have
 * to be open before they are walked, because hidden controls are left out of the list.
 */
using Kestrune.Engine.Input;
using Kestrune.Engine.Scene;
using Kestrune.Engine.UI;
using Kestrune.Game.Core;
using Kestrune.Game.UI;

namespace Kestrune.Content.Tests.UI;

/// <summary>Every panel worked by keys alone: Tab reaches every control, Enter presses, arrows step values, Esc goes back.</summary>
public sealed class FocusNavigationTests
{
    /// <summary>
    /// With no settling time a key costs two frames, one down and one up; callers that wait for a
    /// panel change must run the host on themselves.
    /// </summary>
    private static void Press(MenuGame game, Key key) => game.Press(key, settle: 0f);

    /// <summary>Tabs once round the front panel and checks every control there was focused on the way.</summary>
    private static void TabReachesEveryControl(MenuGame game, GameObject panel)
    {
        var navigator = game.Find<FocusNavigator>();
        // Taken before the first Tab. Hidden, disabled and non-interactable controls are left out,
        // and an unopened panel gives an empty list that fails at once.
        var expected = panel.GetComponentsInChildren<Selectable>().Where(s => s.isActiveAndEnabled && s.IsInteractable()).ToList();
        Assert.NotEmpty(expected);
        var reached = new HashSet<Selectable>();
        // One press more than there are controls covers a full round: paired buttons share a stop,
        // so a round can be shorter than the list but not longer.
        for (var i = 0; i < expected.Count + 1; i++)
        {
            Press(game, Key.Tab);
            Assert.NotNull(navigator.focused);
            Assert.True(navigator.ring!.gameObject.activeInHierarchy);
            reached.Add(navigator.focused!);
        }
        foreach (var control in expected)
        {
            // A bar's minus and plus, or a choice's two arrows, are one stop: left and right step it.
            var sibling = control.transform.parent!.gameObject.GetComponent<IAdjustable>() is not null
                && reached.Any(r => ReferenceEquals(r.transform.parent, control.transform.parent));
            Assert.True(reached.Contains(control) || sibling, $"{control.gameObject.name} on {panel.name} was never focused; reached {string.Join(",", reached.Select(r => r.gameObject.name))}");
        }
    }

    [Fact]
    public void Tab_reaches_every_control_of_every_panel()
    {
        var game = new MenuGame();
        game.Press(Key.Enter);
        TabReachesEveryControl(game, game.Panel("RegisterPanel"));
        game.Host.Input.Type("Deniz");
        game.Click(game.Panel("Confirm").GetComponent<Button>()!);
        TabReachesEveryControl(game, game.Panel("MenuPanel"));

        game.Click(game.Panel("Settings").GetComponent<Button>()!);
        foreach (var tab in new[] { "TabControls", "TabKeys", "TabSound", "TabGraphics", "TabGame" })
        {
            game.Click(game.Panel(tab).GetComponent<Button>()!);
            // Walked again for each tab, since the click changes which controls are active inside
            // the same SettingsPanel.
            TabReachesEveryControl(game, game.Panel("SettingsPanel"));
        }
        Press(game, Key.Escape);
        // Press does not settle here, so the panel change needs this time before Shown is read.
        game.Host.RunFor(0.3f, MenuGame.Frame);
        Assert.Equal("MenuPanel", game.Shown());

        game.Click(game.FindAll<ButtonReferance>()[0].button!);
        game.Press(Key.Escape);
        TabReachesEveryControl(game, game.Panel("PausePanel"));
        game.Click(game.Panel("Abandon").GetComponent<Button>()!);
        // Abandon has put up its question, so the same panel is walked a second time in that
        // state.
        TabReachesEveryControl(game, game.Panel("PausePanel"));

        DB.SetInt(Keys.Level, 9);
        game.UI.CheckRateUs();
        TabReachesEveryControl(game, game.Panel("RateUsPanel"));
    }

    [Fact]
    public void Enter_presses_the_focused_button_and_the_arrows_step_the_focused_bar()
    {
        var game = new MenuGame();
        DB.SetString(Keys.Name, "Deniz");
        game.Press(Key.Enter);
        game.Click(game.FindAll<ButtonReferance>()[0].button!);
        game.Press(Key.Escape);
        var navigator = game.Find<FocusNavigator>();

        // Resume, Settings, Controls, Abandon.
        for (var i = 0; i < 4; i++)
        {
            // The first press merely puts the focus on Resume, so the fourth lands on Abandon.
            Press(game, Key.DownArrow);
        }
        Assert.Equal("Abandon", navigator.focused!.gameObject.name);
        game.Press(Key.Enter);
        Assert.True(game.Panel("AbandonQuestion").activeSelf);
        // Escape takes back the question and leaves the game paused, which the click on
        // PauseSettings relies on.
        game.Press(Key.Escape);

        game.Click(game.Panel("PauseSettings").GetComponent<Button>()!);
        game.Click(game.Panel("TabSound").GetComponent<Button>()!);
        // The five tabs, then the first bar.
        for (var i = 0; i < 6; i++)
        {
            Press(game, Key.Tab);
        }
        var master = game.Panel("Master volumeBar").GetComponent<MySlider>()!;
        // The focus sits on one of the bar's own buttons rather than on the bar, so the parent is
        // what identifies it.
        Assert.Same(master.transform, navigator.focused!.transform.parent);
        Press(game, Key.LeftArrow);
        Press(game, Key.LeftArrow);
        // Compared to three decimals, because repeated float steps need not land exactly on 0.8.
        Assert.Equal(0.8f, master.Value, 3);

        // A pointer press hides the ring.
        game.Click(640f, 700f);
        Assert.Null(navigator.focused);
        Assert.False(navigator.ring!.gameObject.activeInHierarchy);
    }
}
