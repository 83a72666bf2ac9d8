using System.Numerics;
using Raylib_cs;
using EngineColor = Kestrune.Engine.Rendering.Color;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// The sky behind the city: pale at the horizon, deepening overhead. The clear takes the horizon colour, which is
/// also the fog's, so far blocks fade into the sky; only the part above the horizon is painted again.
/// </summary>
internal static class SkyBackdrop
{
    /// <summary>How far up the screen the gradient runs from the horizon, as a share of the height.</summary>
    private const float GradientHeight = 0.8f;

    /// <summary>The fog and horizon colour for a camera's sky colour: lighter and a little warmer.</summary>
    public static EngineColor Horizon(EngineColor sky) => EngineColor.Lerp(sky, new EngineColor(0.96f, 0.95f, 0.9f), 0.4f);

    /// <summary>The colour overhead: the sky colour deepened.</summary>
    public static EngineColor Zenith(EngineColor sky) => new(sky.r * 0.55f, sky.g * 0.72f, MathF.Min(1f, sky.b * 0.95f));

    /// <summary>Where the horizon crosses the screen, in pixels from the top; null when the view looks straight up or down.</summary>
    public static float? HorizonY(Vector3 camera, Vector3 forward, in Matrix4x4 viewProjection, int height)
    {
        var flat = new Vector3(forward.X, 0f, forward.Z);
        if (flat.LengthSquared() < 1e-6f)
        {
            return null;
        }
        var far = camera + Vector3.Normalize(flat) * 10_000f;
        var clip = Vector4.Transform(new Vector4(far, 1f), viewProjection);
        if (clip.W <= 1e-4f)
        {
            return null;
        }
        return (1f - clip.Y / clip.W) * 0.5f * height;
    }

    /// <summary>Paints the gradient above the horizon over a screen already cleared to the horizon colour.</summary>
    public static void Draw(EngineColor sky, float? horizonY, int width, int height)
    {
        if (horizonY is not { } y || y <= 0f)
        {
            return;
        }
        var band = GradientHeight * height;
        var top = y - band;
        var zenith = SceneRenderer.ToRaylib(Zenith(sky));
        var horizon = SceneRenderer.ToRaylib(Horizon(sky));
        if (top > 0f)
        {
            Raylib.DrawRectangle(0, 0, width, (int)MathF.Ceiling(top), zenith);
        }
        Raylib.DrawRectangleGradientV(0, (int)top, width, (int)MathF.Ceiling(MathF.Min(y, height) - (int)top), zenith, horizon);
        Rlgl.DrawRenderBatchActive();
    }
}
