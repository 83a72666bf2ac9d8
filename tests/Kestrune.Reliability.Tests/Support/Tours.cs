/*
 * Steers a headless game between interface screens by feeding pointer, key and text input to the
 * host, with direct manager calls where a screen is not entered or left by a control. Reach first
 * works its way back to the menu through Home, then takes the one action that opens the wanted
 * screen. Both judge where the game is only by Topmost, so the interface's child order and object
 * names decide the route. Input takes effect as the host is stepped, so actions are followed by
 * frames.
 */
using System.Numerics;
using Kestrune.Engine.Input;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Engine.UI;
using Kestrune.Game.Core;
using Kestrune.Game.Missions;
using Kestrune.Game.UI;

namespace Kestrune.Reliability.Tests.Support;

/// <summary>Takes the game to a chosen screen the way a player would, from wherever the monkey left it.</summary>
internal sealed class Tours(HeadlessHost host, GameObject ui)
{
    /// <summary>
    /// Names must match the interface's child objects exactly. Topmost ignores a child whose name
    /// is not listed, and Home has a case for each entry.
    /// </summary>
    public static readonly string[] Screens =
        ["FirstScreen", "RegisterPanel", "MenuPanel", "SettingsPanel", "InputPanel", "PausePanel", "CompeletedPanel", "RateUsPanel"];

    private const float Frame = 0.02f;
    /// <summary>
    /// Simulated seconds given to a screen change before Topmost is asked again; longer than the
    /// quarter second the driving screen needs to come up.
    /// </summary>
    private const float Settle = 0.35f;

    /// <summary>
    /// Scratch buffer that ClickOn overwrites on each call.
    /// </summary>
    private readonly Vector2[] corners = new Vector2[4];

    /// <summary>The screen drawn on top of the others.</summary>
    public string Topmost()
    {
        // Later siblings draw over earlier ones, so the search runs from the last child down and
        // the first active match is the one on top.
        for (var i = ui.transform.childCount - 1; i >= 0; i--)
        {
            var child = ui.transform.GetChild(i).gameObject;
            if (child.activeSelf && Array.IndexOf(Screens, child.name) >= 0)
            {
                return child.name;
            }
        }
        return "none";
    }

    /// <summary>Goes to <paramref name="screen"/>; false when it is not reachable from here (the title is shown only at launch).</summary>
    public bool Reach(string screen)
    {
        if (Topmost() == screen)
        {
            return true;
        }
        // The title is refused before Home runs, so asking for it leaves the current screen
        // untouched.
        if (screen == "FirstScreen" || !Home())
        {
            return false;
        }
        // MenuPanel needs no case, since Home has already ended there.
        switch (screen)
        {
            case "RegisterPanel":
                UIManager.Instance.PanelOpen(UIManager.Instance.RegisterPanel!);
                break;
            case "SettingsPanel":
                Click("Settings");
                break;
            case "InputPanel":
                Drive();
                break;
            case "PausePanel":
                Drive();
                Press(Key.Escape);
                break;
            case "CompeletedPanel":
                Drive();
                MissionManager.Instance.MissionCompleted();
                break;
            case "RateUsPanel":
                DB.SetInt(Keys.RateUs, 0);
                // Puts the level one above the stored threshold, so 5 when no threshold is stored.
                DB.SetInt(Keys.Level, DB.GetInt(Keys.RateLevel, 4) + 1);
                UIManager.Instance.CheckRateUs();
                break;
        }
        host.RunFor(Settle, Frame);
        return Topmost() == screen;
    }

    /// <summary>Back to the menu by the screens' own ways out.</summary>
    private bool Home()
    {
        // One action and one settle per try, so a screen that never gives way ends in false after
        // 30 tries, at least 10 simulated seconds, instead of hanging.
        for (var tries = 0; tries < 30; tries++)
        {
            switch (Topmost())
            {
                case "MenuPanel":
                    return true;
                case "FirstScreen":
                    ClickAt(new Vector2(640f, 600f));
                    break;
                case "RegisterPanel":
                    Click("NameField");
                    host.Input.Type("Monkey");
                    host.Step(Frame);
                    Click("Male");
                    Click("Confirm");
                    break;
                case "SettingsPanel":
                    Click("Done");
                    break;
                case "RateUsPanel":
                    Click("Later");
                    break;
                case "PausePanel":
                    Click("Resume");
                    break;
                case "CompeletedPanel":
                    var bar = UIManager.Instance.missionCompleted!;
                    // Until the button is active there is nothing to click, so time is run and the
                    // next try looks again.
                    if (bar.nothanks!.activeSelf)
                    {
                        ClickOn(bar.nothanks);
                    }
                    else
                    {
                        host.RunFor(0.5f, Frame);
                    }
                    break;
                case "InputPanel":
                    if (MissionManager.Instance.currentMission is not null && GameManager.Instance.currentCar.IsAlive())
                    {
                        MissionManager.Instance.MissionCompleted();
                    }
                    else
                    {
                        GameManager.Instance.DisableCar();
                        UIManager.Instance.MenuPanelPanelOpen();
                    }
                    break;
                // Reached only for "none", when no listed screen is active.
                default:
                    UIManager.Instance.MenuPanelPanelOpen();
                    break;
            }
            host.RunFor(Settle, Frame);
        }
        return false;
    }

    /// <summary>
    /// Expects the menu to be up. Takes the first open slot that is not an ad mission, or starts a
    /// taxi mission directly when there is none.
    /// </summary>
    private void Drive()
    {
        foreach (var slot in UIManager.Instance.MenuPanel!.GetComponentsInChildren<ButtonReferance>())
        {
            if (slot.Missionstatus && !slot.adMission)
            {
                slot.NewMission();
                return;
            }
        }
        MissionManager.Instance.NewMission("Taxi", true, 0);
        host.RunFor(Settle, Frame);
    }

    /// <summary>
    /// Press and release fall in separate frames, so the game gets a frame with the key held.
    /// </summary>
    private void Press(Key key)
    {
        host.Input.Press(key);
        host.Step(Frame);
        host.Input.Release(key);
        host.Step(Frame);
    }

    /// <summary>Clicks the middle of the first object of that name in the interface.</summary>
    public void Click(string name)
    {
        // A name that is not found clicks nothing and raises no error; callers notice because
        // Topmost does not change.
        foreach (var t in ui.GetComponentsInChildren<Transform>())
        {
            if (t.gameObject.name == name)
            {
                ClickOn(t.gameObject);
                return;
            }
        }
    }

    private void ClickOn(GameObject control)
    {
        // Corners 0 and 2 are diagonal, so their mean is the centre: (100, 200) and (300, 260)
        // give (200, 230).
        RectTransform.Of(control).GetScreenCorners(corners);
        ClickAt((corners[0] + corners[2]) * 0.5f);
    }

    private void ClickAt(Vector2 p)
    {
        host.Input.PointerDown(p);
        host.Step(Frame);
        host.Input.PointerUp(p);
        host.Step(Frame);
        host.RunFor(0.05f, Frame);
    }
}
