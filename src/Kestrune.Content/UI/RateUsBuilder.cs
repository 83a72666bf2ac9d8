/*
 * Builds the rating prompt as a hidden full-screen panel with one centred card, and returns it for
 * the caller to show. The stars are plain icons that take no press. Both buttons first report the
 * answer to UIManager and then close the panel through it.
 */
using Kestrune.Engine.Scene;
using Kestrune.Engine.UI;
using Kestrune.Game.UI;

namespace Kestrune.Content.UI;

/// <summary>The rate-us prompt: five stars, a line, and the accept and later buttons, each of which closes it.</summary>
internal static class RateUsBuilder
{
    private const float Width = 560f;
    private const float Height = 340f;

    public static GameObject Build(RectTransform canvas, UIManager ui)
    {
        var screen = Ui.Screen(canvas, "RateUsPanel", Palette.Backdrop);
        var card = Ui.Card(screen, "Card", Width, Height);
        for (var i = 0; i < 5; i++)
        {
            // Each star is 48 wide with a gap of 4, so they start at 150, 202, 254, 306 and 358 on
            // the 560 card.
            Ui.Icon(Ui.At(card, "Star" + i, Width * 0.5f - 130f + i * 52f, 34f, 48f, 48f), SpriteShape.Star, Palette.Gold);
        }
        Ui.Label(card, "Title", 40f, 100f, Width - 80f, 48f, "Enjoying Kestrune?", Palette.Title, Palette.Text, TextAnchor.MiddleCenter);
        Ui.Label(card, "Line", 40f, 150f, Width - 80f, 56f, "A rating helps other drivers find the city.", Palette.Body, Palette.Muted, TextAnchor.MiddleCenter);
        Ui.Primary(Ui.At(card, "Rate", Width - 40f - 220f, Height - 40f - 60f, 220f, 60f), "Rate now", () =>
        {
            ui.RateUs();
            ui.PanelClose(screen.gameObject);
        });
        Ui.Secondary(Ui.At(card, "Later", 40f, Height - 40f - 60f, 200f, 60f), "Not now", () =>
        {
            ui.RateUsClose();
            ui.PanelClose(screen.gameObject);
        });
        Ui.Hide(screen);
        return screen.gameObject;
    }
}
