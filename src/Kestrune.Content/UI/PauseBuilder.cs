/*
 * Builds the pause screen hidden and hands its parts to the PauseMenu that runs it. One
 * full-screen backdrop carries two cards: the menu, and the abandon question, which is hidden
 * separately. The buttons only call PauseMenu methods, and it receives both cards and the screen
 * through its fields, so it can switch between them.
 */
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Scene;
using Kestrune.Engine.UI;
using Kestrune.Game.UI;

namespace Kestrune.Content.UI;

/// <summary>The pause menu over the stopped game, and the question asked before a mission is given up.</summary>
internal static class PauseBuilder
{
    private const float Width = 460f;
    private const float ButtonWidth = 300f;
    private const float ButtonHeight = 54f;
    private const float Gap = 12f;

    /// <summary>Red for the answer that loses the run, so it never reads as the safe choice.</summary>
    private static readonly Color Danger = new(0.78f, 0.27f, 0.25f);

    public static GameObject Build(RectTransform canvas, PauseMenu pause)
    {
        var screen = Ui.Screen(canvas, "PausePanel", Palette.Backdrop);

        // The header takes 150, five rows take 54 + 12 each and the foot takes 28, which gives
        // 508. The 5 must match the number of Row calls below, or the card no longer fits its
        // buttons.
        var height = 150f + 5f * (ButtonHeight + Gap) + 28f;
        var card = Ui.Card(screen, "Card", Width, height);
        Ui.Icon(Ui.At(card, "Icon", Width * 0.5f - 26f, 28f, 52f, 52f), SpriteShape.Pause, Palette.Accent);
        Ui.Label(card, "Title", 40f, 86f, Width - 80f, 48f, "Paused", Palette.Title, Palette.Text, TextAnchor.MiddleCenter);
        var y = 150f;
        Ui.Primary(Row(card, "Resume", ref y), "Resume", pause.ResumeGame);
        Ui.Secondary(Row(card, "PauseSettings", ref y), "Settings", pause.OpenSettings);
        Ui.Secondary(Row(card, "PauseControls", ref y), "Controls", pause.OpenControls);
        Ui.Secondary(Row(card, "Abandon", ref y), "Abandon mission", pause.AskAbandon);
        Ui.Secondary(Row(card, "QuitToDesktop", ref y), "Quit to desktop", pause.QuitToDesktop);
        pause.menuCard = card.gameObject;

        var ask = Ui.Card(screen, "AbandonQuestion", 560f, 300f);
        Ui.Label(ask, "Title", 40f, 32f, 480f, 48f, "Abandon this mission?", Palette.Heading, Palette.Text, TextAnchor.MiddleCenter);
        Ui.Label(ask, "Line", 40f, 92f, 480f, 80f,
            "You go back to the board and earn no EXP. The mission stays on its slot, ready to start again.",
            Palette.Body, Palette.Muted, TextAnchor.MiddleCenter).horizontalOverflow = HorizontalWrapMode.Wrap;
        Ui.Secondary(Ui.At(ask, "Keep", 40f, 200f, 220f, 60f), "Keep driving", pause.CancelAbandon);
        Ui.TextButton(Ui.At(ask, "ConfirmAbandon", 300f, 200f, 220f, 60f), "Abandon", Danger, Palette.Text, pause.ConfirmAbandon);
        // Hidden on its own, so that showing the screen brings up the menu without the question.
        Ui.Hide(ask);
        pause.confirmCard = ask.gameObject;

        Ui.Hide(screen);
        pause.pausePanel = screen.gameObject;
        return screen.gameObject;
    }

    /// <summary>
    /// Centres a button at x = (460 - 300) / 2 = 80 and moves y on by 66, so the order of the calls
    /// sets the order on the card: 150, 216, 282, 348, 414.
    /// </summary>
    private static RectTransform Row(RectTransform card, string name, ref float y)
    {
        var r = Ui.At(card, name, (Width - ButtonWidth) * 0.5f, y, ButtonWidth, ButtonHeight);
        y += ButtonHeight + Gap;
        return r;
    }
}
