using System.Numerics;
using Raylib_cs;
using EngineColor = Kestrune.Engine.Rendering.Color;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// The sky behind the city: pale at the horizon, deepening overhead. The clear takes the horizon colour, which is
/// also the fog's, so far blocks fade into the sky; only the part above the horizon is painted again.
/// </summary>
/// <remarks>
/// Painted after the solid scene at the far depth, tested but never written, so only the pixels nothing covers are
/// shaded; opaque, so nothing is blended. Without its program the sky is painted first, over the clear.
/// </remarks>
internal sealed class SkyBackdrop : IDisposable
{
    /// <summary>How far up the screen the gradient runs from the horizon, as a share of the height.</summary>
    private const float GradientHeight = 0.8f;

    // The rectangle's own screen place, pushed to the far plane: the clear depth, which passes only where nothing was drawn.
    private const string Vertex =
        """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragColor;

        void main()
        {
            fragColor = vertexColor.rgb;
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = vec4(p.xy, p.w, p.w);
        }
        """;

    private const string Fragment =
        """
        #version 330
        in vec3 fragColor;
        out vec4 finalColor;

        void main()
        {
            finalColor = vec4(fragColor, 1.0);
        }
        """;

    private Shader shader;

    private SkyBackdrop(Shader shader) => this.shader = shader;

    /// <summary>True when the sky goes behind the scene after it; false when it must be painted before.</summary>
    public bool DrawsBehind => shader.Id != 0;

    /// <summary>Compiles the far-depth program; without it the sky is still drawn, first.</summary>
    public static SkyBackdrop Load()
    {
        var loaded = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        // A failed compile leaves raylib's default shader in its place.
        var usable = Raylib.IsShaderValid(loaded) && loaded.Id != Rlgl.GetShaderIdDefault();
        return new SkyBackdrop(usable ? loaded : default);
    }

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

    /// <summary>
    /// Paints the gradient above the horizon over a screen cleared to the horizon colour: behind what the scene drew
    /// when <see cref="DrawsBehind"/> (depth test on), or over everything otherwise.
    /// </summary>
    public void Draw(EngineColor sky, float? horizonY, int width, int height)
    {
        if (horizonY is not { } y || y <= 0f)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        if (!DrawsBehind)
        {
            Paint(sky, y, width, height);
            Rlgl.DrawRenderBatchActive();
            return;
        }
        Rlgl.DisableColorBlend();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(shader);
        try
        {
            Paint(sky, y, width, height);
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            Raylib.EndShaderMode();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
            Rlgl.EnableColorBlend();
        }
    }

    public void Dispose()
    {
        if (shader.Id != 0)
        {
            Raylib.UnloadShader(shader);
            shader = default;
        }
    }

    private static void Paint(EngineColor sky, float y, int width, int height)
    {
        var band = GradientHeight * height;
        var top = y - band;
        var zenith = SceneRenderer.ToRaylib(Zenith(sky));
        var horizon = SceneRenderer.ToRaylib(Horizon(sky));
        if (top > 0f)
        {
            Raylib.DrawRectangle(0, 0, width, (int)MathF.Ceiling(top), zenith);
        }
        Raylib.DrawRectangleGradientV(0, (int)top, width, (int)MathF.Ceiling(MathF.Min(y, height) - (int)top), zenith, horizon);
    }
}
