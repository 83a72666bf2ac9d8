/*
 * Paints the current advert from the state of DesktopAdverts, which it only reads: pausing, timing
 * and clicks are handled there, in Tick. Draw covers the frame with a shade and a title, then
 * takes one of two paths: a countdown for an interstitial, or a progress bar, countdown and skip
 * button for a rewarded video. Positions and sizes scale with the render height through
 * AdvertLayout.
 */
using System.Numerics;
using Kestrune.Desktop.Text;
using Raylib_cs;

namespace Kestrune.Desktop.Services;

/// <summary>Draws the advert overlay over everything else.</summary>
internal sealed class AdvertOverlay
{
    private static readonly Raylib_cs.Color Shade = new(12, 16, 28, 245);
    private static readonly Raylib_cs.Color Accent = new(255, 196, 40, 255);
    private static readonly Raylib_cs.Color Muted = new(170, 176, 190, 255);

    private readonly DesktopAdverts adverts;
    private readonly TextLine line = new();

    public AdvertOverlay(DesktopAdverts adverts) => this.adverts = adverts;

    /// <summary>Called last in the frame's drawing, so the overlay covers the scene and the interface.</summary>
    public void Draw(UiFont font, int width, int height)
    {
        var showing = adverts.Showing;
        if (showing == AdvertShowing.None)
        {
            return;
        }
        // Scale relative to a 720-pixel height: at 1080 it is 1.5, so the title is 96 pixels high.
        // Heights under 240 count as 240, which keeps the text from shrinking further.
        var u = AdvertLayout.Unit(height);
        Raylib.DrawRectangle(0, 0, width, height, Shade);
        Centered(font, width, "Advertisement", height * 0.36f, 64f * u, Raylib_cs.Color.White);

        // The player sees what it is and how long it lasts; the advert identifiers are for the log, not the screen.

        if (showing == AdvertShowing.Interstitial)
        {
            // Elapsed can pass the limit before the next Tick closes the advert, so the difference
            // is held at zero. Rounding up shows 1.8 seconds left as "2 s", and "0 s" only once
            // the time is up.
            var left = Math.Max(0, DesktopAdverts.InterstitialSeconds - adverts.Elapsed);
            line.Clear().Append("Click or Esc to close · ").Append((int)Math.Ceiling(left)).Append(" s");
            Centered(font, width, line.Span, height * 0.62f, 28f * u, Accent);
            return;
        }

        var bar = AdvertLayout.ProgressBar(width, height);
        Raylib.DrawRectangleRec(new Rectangle(bar.X, bar.Y, bar.Width, bar.Height), new Raylib_cs.Color(60, 66, 82, 255));
        // The accent fill lies over the full-width track; 3 of 6 seconds gives a progress of 0.5,
        // so half the track is covered.
        Raylib.DrawRectangleRec(new Rectangle(bar.X, bar.Y, bar.Width * adverts.VideoProgress, bar.Height), Accent);
        var remaining = Math.Max(0, DesktopAdverts.VideoSeconds - adverts.Elapsed);
        line.Clear().Append("Reward in ").Append((int)Math.Ceiling(remaining)).Append(" s");
        Centered(font, width, line.Span, bar.Y + bar.Height + 16f * u, 26f * u, Raylib_cs.Color.White);

        // Tick tests clicks against this same rectangle, so a change of place or size belongs in
        // AdvertLayout, or the drawn button and the clickable area part ways.
        var skip = AdvertLayout.SkipButton(width, height);
        Raylib.DrawRectangleRounded(new Rectangle(skip.X, skip.Y, skip.Width, skip.Height), 0.3f, 6, new Raylib_cs.Color(255, 255, 255, 40));
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(skip.X, skip.Y, skip.Width, skip.Height), 0.3f, 6, 2f, Raylib_cs.Color.White);
        var size = 28f * u;
        var text = font.Measure("Skip", size);
        font.Draw("Skip", new Vector2(skip.X + (skip.Width - text.X) / 2f, skip.Y + (skip.Height - text.Y) / 2f), size, Raylib_cs.Color.White);
    }

    private static void Centered(UiFont font, int width, ReadOnlySpan<char> text, float y, float size, Raylib_cs.Color color)
    {
        // Half the leftover width goes on each side; text wider than the screen gets a negative x
        // and overflows both edges equally.
        var measured = font.Measure(text, size);
        font.Draw(text, new Vector2((width - measured.X) / 2f, y), size, color);
    }
}
