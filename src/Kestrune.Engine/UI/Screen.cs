using Kestrune.Engine.Runtime;

namespace Kestrune.Engine.UI;

/// <summary>The size of the drawing surface in pixels, as the host last reported it.</summary>
public static class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public static int width => GameLoop.Current is { } loop ? UiSystem.For(loop).ScreenWidth : DefaultWidth;

    public static int height => GameLoop.Current is { } loop ? UiSystem.For(loop).ScreenHeight : DefaultHeight;

    /// <summary>Called by the host before each frame; a zero or negative side keeps the last size (a minimised window).</summary>
    public static void SetSize(GameLoop loop, int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            return;
        }
        var ui = UiSystem.For(loop);
        ui.ScreenWidth = width;
        ui.ScreenHeight = height;
    }
}
