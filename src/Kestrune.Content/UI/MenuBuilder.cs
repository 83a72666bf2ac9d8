/*
 * Assembles the menu screen from a top bar, the mission board and the licence card, and returns
 * the parts that GameInterface passes on. The board builder fills the slot list as it runs, so the
 * list is copied to an array only afterwards. The screen is left inactive until something shows
 * it.
 */
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Scene;
using Kestrune.Engine.UI;
using Kestrune.Game.Missions;
using Kestrune.Game.UI;

namespace Kestrune.Content.UI;

/// <summary>The main menu over the city tour: a top bar with the settings button, the mission board and the licence.</summary>
internal static class MenuBuilder
{
    public sealed record Menu(GameObject Panel, MissionPanel Board, ButtonReferance[] Slots, DriverLicense License);

    public static Menu Build(RectTransform canvas, MissionManager missions, bool keyboardHost, Action openSettings)
    {
        var screen = Ui.Fill(canvas, "MenuPanel");
        // The veil takes the pointer, so a press beside the cards does not reach the screens
        // underneath.
        Ui.Box(screen, Palette.Veil, catchesPointer: true);

        var bar = Ui.At(screen, "TopBar", 0f, 0f, 1280f, 72f);
        bar.anchorMax = new System.Numerics.Vector2(1f, 1f);
        // With the right anchor at the parent's right edge, a width of 0 means the full parent
        // width, replacing the 1280 given above.
        bar.sizeDelta = new System.Numerics.Vector2(0f, 72f);
        Ui.Box(bar, new Color(0.02f, 0.04f, 0.08f, 0.6f));
        // Centred: the frame-rate read-out sits in the top-left corner.
        Ui.Label(Ui.Centered(bar, "Title", 0f, 0f, 400f, 72f), "Kestrune", Palette.Title, Palette.Text, TextAnchor.MiddleCenter);
        var settings = Ui.Corner(bar, "Settings", new System.Numerics.Vector2(1f, 0.5f), new System.Numerics.Vector2(-32f, 0f), 172f, 48f);
        Ui.Secondary(settings, "Settings", openSettings);

        var slots = new List<ButtonReferance>();
        var board = MissionBoardBuilder.Build(screen, 32f, 96f, slots);
        // The licence starts at 32 + 800 + 32 = 864 and ends at 1248, leaving the same margin of
        // 32 on a 1280-wide screen.
        var license = LicenseBuilder.Build(screen, 32f + MissionBoardBuilder.Width + 32f, 96f, missions.missionTypes, keyboardHost);
        screen.gameObject.SetActive(false);
        return new Menu(screen.gameObject, board, slots.ToArray(), license);
    }
}
