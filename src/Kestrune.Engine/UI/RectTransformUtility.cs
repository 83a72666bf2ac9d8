using System.Numerics;
using Kestrune.Engine.Rendering;

namespace Kestrune.Engine.UI;

/// <summary>Screen-point helpers for UI rectangles. Screen points are pixels, y down.</summary>
public static class RectTransformUtility
{
    /// <summary>A world point on screen; with no camera (a screen-space canvas) the point is already in screen pixels.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint)
    {
        if (camera is null)
        {
            return new Vector2(worldPoint.X, worldPoint.Y);
        }
        var p = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The screen point in the rectangle's own units (relative to its pivot, y up); false if the map cannot be undone.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        rect.Resolve(out _, out var toScreen);
        if (!Matrix3x2.Invert(toScreen, out var fromScreen))
        {
            localPoint = default;
            return false;
        }
        localPoint = Vector2.Transform(screenPoint, fromScreen);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.rect.Contains(local);
}
