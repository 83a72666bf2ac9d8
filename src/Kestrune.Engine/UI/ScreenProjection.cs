using System.Numerics;
using Kestrune.Engine.Rendering;

namespace Kestrune.Engine.UI;

/// <summary>Where a world point appears on the screen for a camera, as the desktop draws it.</summary>
public static class ScreenProjection
{
    /// <summary>
    /// Screen pixels (x right, y down) in x and y, and in z the depth along the camera's forward axis: positive
    /// in front, zero or negative behind, where x and y are the mirrored point and mean nothing on screen.
    /// </summary>
    public static Vector3 WorldToScreenPoint(this Camera camera, Vector3 worldPoint) =>
        Project(camera, worldPoint, Screen.width, Screen.height);

    /// <summary>The screen point when the world point is in front of the camera; false behind it.</summary>
    public static bool TryWorldToScreenPoint(this Camera camera, Vector3 worldPoint, out Vector2 screenPoint)
    {
        var p = camera.WorldToScreenPoint(worldPoint);
        screenPoint = new Vector2(p.X, p.Y);
        return p.Z > 0f;
    }

    /// <summary>The projection for a camera pose and a surface size (vertical field of view, aspect width ÷ height).</summary>
    public static Vector3 Project(Camera camera, Vector3 worldPoint, int width, int height)
    {
        var t = camera.transform;
        var local = Vector3.Transform(worldPoint - t.position, Quaternion.Inverse(t.rotation));
        var depth = local.Z;
        var tanHalf = MathF.Tan(Math.Clamp(camera.fieldOfView, 1f, 179f) * MathF.PI / 360f);
        var aspect = height > 0 ? width / (float)height : 1f;
        // Keep the sign of the depth so a point behind mirrors, as a pinhole would, but never divide by zero.
        var d = MathF.Abs(depth) < 1e-6f ? MathF.CopySign(1e-6f, depth == 0f ? 1f : depth) : depth;
        var ndcX = local.X / (d * tanHalf * aspect);
        var ndcY = local.Y / (d * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * width, (1f - ndcY) * 0.5f * height, depth);
    }
}
