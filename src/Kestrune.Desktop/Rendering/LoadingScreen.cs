using System.Numerics;
using Kestrune.Desktop.Text;
using Kestrune.Desktop.UI;
using Raylib_cs;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// What the window shows while the city is built: the game's name where the title screen has it, and a bar
/// filling with the finished share of the load. Drawn with raylib alone, as there is no scene to draw yet.
/// </summary>
internal static class LoadingScreen
{
    // The interface's colours (Kestrune.Content's Palette): the title screen's deep navy, its text and accent.
    private static readonly Color Background = new(5, 10, 20, 255);
    private static readonly Color TextColour = new(242, 245, 250, 255);
    private static readonly Color Muted = new(168, 181, 204, 255);
    private static readonly Color Track = new(36, 46, 66, 255);
    private static readonly Color Accent = new(252, 181, 51, 255);

    private const float ReferenceWidth = 1280f;
    private const float ReferenceHeight = 720f;

    /// <summary>Draws the whole screen; call between BeginDrawing and EndDrawing.</summary>
    /// <param name="progress">The finished share of the load, 0 to 1.</param>
    public static void Draw(UiFont font, float progress, int width, int height)
    {
        // Scaled as the interface's canvas is: halfway between matching the width and the height.
        var scale = MathF.Sqrt(width / ReferenceWidth * (height / ReferenceHeight));
        var centreX = width * 0.5f;
        var centreY = height * 0.5f;
        Raylib.ClearBackground(Background);

        DrawCentred(font, "Kestrune", 104f * scale, new Vector2(centreX, centreY - 70f * scale), TextColour);

        var bar = new Rectangle(centreX - 240f * scale, centreY + 44f * scale, 480f * scale, 12f * scale);
        ShapePainter.Rounded(bar, 0.5f, Track);
        var filled = Math.Clamp(progress, 0f, 1f) * bar.Width;
        // Never narrower than its own height, so even the first sliver is a rounded pill.
        ShapePainter.Rounded(bar with { Width = Math.Max(filled, bar.Height) }, 0.5f, Accent);

        DrawCentred(font, "Loading the city", 20f * scale, new Vector2(centreX, centreY + 84f * scale), Muted);
    }

    private static void DrawCentred(UiFont font, string text, float size, Vector2 centre, Color colour)
    {
        var extent = font.Measure(text, size);
        font.Draw(text, centre - extent * 0.5f, size, colour);
    }
}
