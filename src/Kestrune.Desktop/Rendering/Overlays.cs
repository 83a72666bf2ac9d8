/*
 * Draws two screen-space overlays straight through raylib: three lines of renderer figures on a
 * dark panel, and a bar whose marker follows a tilt value. Both work in pixels from the top-left,
 * and later shapes cover earlier ones, so backgrounds come first.
 */
using System.Numerics;
using Kestrune.Desktop.Text;
using Raylib_cs;

namespace Kestrune.Desktop.Rendering;

/// <summary>Renderer statistics in the top-left corner, shown only with --debug-overlay.</summary>
internal sealed class DebugOverlay
{
    /// <summary>
    /// Reused for each row: Clear starts the next text, so a row must be drawn before the following
    /// one is built.
    /// </summary>
    private readonly TextLine line = new();

    public void Draw(UiFont font, in RenderStats stats, double frameMs, double workMs)
    {
        var size = 18f;
        var pos = new Vector2(8f, 8f);
        var shade = new Raylib_cs.Color(0, 0, 0, 150);
        // Rows start at y 8, 32 and 56; at size 18 the last ends near 74, inside the panel's
        // bottom edge at 84.
        Raylib.DrawRectangle(4, 4, 560, 80, shade);
        line.Clear().Append("frame ").Append(frameMs, 1).Append(" ms, work ").Append(workMs, 1).Append(" ms");
        font.Draw(line.Span, pos, size, Raylib_cs.Color.White);
        pos.Y += 24f;
        line.Clear().Append("tiles ").Append(stats.StaticChunksDrawn).Append("/").Append(stats.StaticChunksTotal)
            .Append(" (").Append(stats.StaticRenderers).Append(" static)  moving ").Append(stats.DynamicDrawn).Append("/").Append(stats.DynamicTotal);
        font.Draw(line.Span, pos, size, Raylib_cs.Color.White);
        pos.Y += 24f;
        line.Clear().Append("triangles ").Append(stats.Triangles).Append(" (static ").Append(stats.StaticTriangles).Append("), draw calls ").Append(stats.DrawCalls)
            .Append(", instanced groups ").Append(stats.InstancedGroups);
        font.Draw(line.Span, pos, size, Raylib_cs.Color.White);
    }
}

/// <summary>The virtual accelerometer's tilt as a bar at the top of the screen in the touch build.</summary>
internal static class TiltIndicator
{
    public static void Draw(float tilt, int renderWidth)
    {
        const int Width = 220;
        const int Height = 10;
        var x = renderWidth / 2 - Width / 2;
        const int Y = 10;
        Raylib.DrawRectangle(x, Y, Width, Height, new Raylib_cs.Color(0, 0, 0, 120));
        Raylib.DrawRectangle(x + Width / 2 - 1, Y - 3, 2, Height + 6, new Raylib_cs.Color(255, 255, 255, 160));
        // Maps -1..1 onto the bar's width: 0 gives x + 110, 0.5 gives x + 165. Clamping keeps
        // larger tilts at the ends.
        var marker = x + (int)((Math.Clamp(tilt, -1f, 1f) * 0.5f + 0.5f) * Width);
        Raylib.DrawRectangle(marker - 4, Y - 4, 8, Height + 8, new Raylib_cs.Color(255, 200, 40, 255));
    }
}
