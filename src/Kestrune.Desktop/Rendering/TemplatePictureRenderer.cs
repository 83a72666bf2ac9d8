using System.Numerics;
using Kestrune.Engine.Mathematics;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.UI;
using Raylib_cs;
using Material = Kestrune.Engine.Rendering.Material;
using Mesh = Kestrune.Engine.Rendering.Mesh;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// Renders the template pictures the interface asked for, each once, into an off-screen texture of its own, with the
/// scene's shader, light and meshes; the picture then carries the texture for the UI drawer.
/// </summary>
/// <remarks>Runs on the main thread inside BeginDrawing, outside the scene's 3D pass.</remarks>
internal sealed class TemplatePictureRenderer : IDisposable
{
    /// <summary>Free space round the template, as a share of the picture.</summary>
    public const float Margin = 0.05f;

    // Far enough for a mild perspective, near enough that it still reads as a photograph, not a plan.
    private const float DistanceInRadii = 3.2f;

    // The sun keeps its height and colour; only its bearing turns with the view, over the viewer's shoulder and
    // towards the template's side, so the side and the front are lit unevenly and the shape reads.
    private const float SunTurnDegrees = 22f;

    private readonly List<TemplatePicture> rendered = new();
    private readonly List<Texture2D> textures = new();
    private readonly List<MeshRenderer> found = new();
    private readonly List<Draw> draws = new();
    private int seen;
    private int failures;
    private LitShader? shader;
    private DynamicMeshCache? meshes;

    public int RenderedCount => rendered.Count;

    /// <summary>Renders one picture asked for and not yet made; with none waiting it costs one lookup.</summary>
    /// <remarks>One a frame, so a board full of pictures does not stall a frame; the shader and meshes go once all are made.</remarks>
    public void RenderPending(GameLoop loop)
    {
        var pictures = TemplatePictures.Find(loop);
        if (pictures is null || seen >= pictures.Count)
        {
            return;
        }
        shader ??= LitShader.TryLoad();
        if (shader is null)
        {
            // The scene renderer reports a shader that does not compile; the pictures stay undrawn.
            seen = pictures.Count;
            return;
        }
        meshes ??= new DynamicMeshCache(GlMeshUploader.Instance);
        TryRender(loop, pictures[seen++], shader, meshes);
        if (seen >= pictures.Count)
        {
            ReleaseTools();
        }
    }

    public void Dispose()
    {
        ReleaseTools();
        foreach (var picture in rendered)
        {
            picture.texture = null;
        }
        foreach (var texture in textures)
        {
            Raylib.UnloadTexture(texture);
        }
        rendered.Clear();
        textures.Clear();
    }

    private void ReleaseTools()
    {
        meshes?.Dispose();
        meshes = null;
        shader?.Dispose();
        shader = null;
    }

    private void TryRender(GameLoop loop, TemplatePicture picture, LitShader shader, DynamicMeshCache meshes)
    {
        try
        {
            var template = loop.Resources.Load(picture.templatePath);
            if (template is null)
            {
                Fail($"picture: there is no template '{picture.templatePath}'");
                return;
            }
            Collect(template.Build());
            if (draws.Count == 0)
            {
                Fail($"picture: the template '{picture.templatePath}' draws nothing");
                return;
            }
            var target = Raylib.LoadRenderTexture(picture.width, picture.height);
            if (!Raylib.IsRenderTextureValid(target))
            {
                Fail($"picture: no {picture.width}x{picture.height} off-screen target for '{picture.templatePath}'");
                return;
            }
            RenderInto(target, picture, shader, meshes);
            var texture = WithMipmaps(target);
            Raylib.UnloadRenderTexture(target);
            textures.Add(texture);
            rendered.Add(picture);
            picture.texture = texture;
        }
        catch (Exception e)
        {
            // A picture that cannot be made stays empty; the game goes on.
            Fail($"picture: rendering '{picture.templatePath}' failed: {e}");
        }
        finally
        {
            draws.Clear();
            found.Clear();
        }
    }

    /// <summary>The template's renderers with their matrices, its root at the origin.</summary>
    private void Collect(Engine.Scene.GameObject root)
    {
        root.GetComponentsInChildren(found);
        foreach (var renderer in found)
        {
            var mesh = renderer.GetComponent<MeshFilter>()?.mesh;
            if (!renderer.enabled || mesh is null || mesh.Indices.Length == 0)
            {
                continue;
            }
            draws.Add(new Draw(mesh, ViewMath.World(renderer.transform), renderer.material ?? SceneRenderer.Unset));
        }
    }

    private void RenderInto(RenderTexture2D target, TemplatePicture picture, LitShader shader, DynamicMeshCache meshes)
    {
        var (centre, radius) = Bounds();
        var direction = picture.viewDirection;
        var eye = centre + direction * (radius * DistanceInRadii);
        var view = ViewMath.View(eye, QuaternionUtil.LookRotation(-direction, Vector3.UnitY));
        var projection = Fit(view, picture.width / (float)picture.height);
        var viewProjection = view * projection;
        var background = picture.background;

        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(SceneRenderer.ToRaylib(background));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        try
        {
            // No fog: the whole picture is near.
            shader.Begin(Lighting(direction), eye, new Vector3(background.r, background.g, background.b), new Vector2(1e5f, 2e5f), viewProjection);
            foreach (var draw in draws)
            {
                Rlgl.SetCullFace(ViewMath.IsMirrored(draw.World) ? 0 : 1);
                var c = draw.Material.color;
                shader.SetObject(draw.World * viewProjection, draw.World, ViewMath.NormalMatrix(draw.World), new Vector4(c.r, c.g, c.b, c.a), draw.Material.Emissive);
                var chunks = meshes.Get(draw.Mesh, 0).Chunks;
                for (var i = 0; i < chunks.Count; i++)
                {
                    chunks[i].Draw();
                }
            }
        }
        finally
        {
            shader.End();
            Rlgl.SetCullFace(1);
            Rlgl.DisableDepthTest();
            Raylib.EndTextureMode();
        }
    }

    /// <summary>The picture as a texture of its own, top row first, with mipmaps.</summary>
    /// <remarks>
    /// Shown smaller than rendered: mipmaps average the extra pixels into soft edges. They are made here rather
    /// than by the driver, whose first mipmap generation on the software renderer stalls a frame (86 ms measured);
    /// reading the small picture back and halving it costs a millisecond or two.
    /// </remarks>
    private static Texture2D WithMipmaps(RenderTexture2D target)
    {
        var image = Raylib.LoadImageFromTexture(target.Texture);
        // Off-screen targets hold their rows bottom up.
        Raylib.ImageFlipVertical(ref image);
        Raylib.ImageMipmaps(ref image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    private (Vector3 Centre, float Radius) Bounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var draw in draws)
        {
            foreach (var v in draw.Mesh.Vertices)
            {
                var w = Vector3.Transform(v, draw.World);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        var centre = (min + max) * 0.5f;
        return (centre, MathF.Max((max - centre).Length(), 0.01f));
    }

    /// <summary>A projection whose window just holds every vertex, centred, in the picture's proportions.</summary>
    private Matrix4x4 Fit(in Matrix4x4 view, float aspect)
    {
        float left = float.MaxValue, right = float.MinValue, bottom = float.MaxValue, top = float.MinValue;
        float near = float.MaxValue, far = 0f;
        foreach (var draw in draws)
        {
            var toEye = draw.World * view;
            foreach (var v in draw.Mesh.Vertices)
            {
                var e = Vector3.Transform(v, toEye);
                // Eye space looks down −z; slopes are taken against the depth.
                var depth = MathF.Max(-e.Z, 1e-3f);
                left = MathF.Min(left, e.X / depth);
                right = MathF.Max(right, e.X / depth);
                bottom = MathF.Min(bottom, e.Y / depth);
                top = MathF.Max(top, e.Y / depth);
                near = MathF.Min(near, depth);
                far = MathF.Max(far, depth);
            }
        }
        var cx = (left + right) * 0.5f;
        var cy = (bottom + top) * 0.5f;
        var halfWidth = MathF.Max((right - left) * 0.5f, 1e-4f);
        var halfHeight = MathF.Max((top - bottom) * 0.5f, 1e-4f);
        if (halfWidth < halfHeight * aspect)
        {
            halfWidth = halfHeight * aspect;
        }
        else
        {
            halfHeight = halfWidth / aspect;
        }
        var grow = 1f / (1f - 2f * Margin);
        return OffCentre(cx - halfWidth * grow, cx + halfWidth * grow, cy - halfHeight * grow, cy + halfHeight * grow,
            MathF.Max(near * 0.9f, 0.01f), far * 1.1f);
    }

    /// <summary>An OpenGL perspective projection (row-vector form) through a window given as slopes x/depth and y/depth.</summary>
    internal static Matrix4x4 OffCentre(float left, float right, float bottom, float top, float near, float far)
    {
        var m = default(Matrix4x4);
        m.M11 = 2f / (right - left);
        m.M22 = 2f / (top - bottom);
        m.M31 = (right + left) / (right - left);
        m.M32 = (top + bottom) / (top - bottom);
        m.M33 = (far + near) / (near - far);
        m.M34 = -1f;
        m.M43 = 2f * far * near / (near - far);
        return m;
    }

    /// <summary>The scene's light with the sun turned to the same bearing against the view wherever the view looks from.</summary>
    private static SceneLighting Lighting(Vector3 viewDirection)
    {
        var scene = SceneLighting.Default;
        var sun = scene.SunDirection;
        var sunFlat = MathF.Sqrt(sun.X * sun.X + sun.Z * sun.Z);
        var bearing = MathF.Atan2(viewDirection.X, viewDirection.Z) + SunTurnDegrees * MathF.PI / 180f;
        var turned = Vector3.Normalize(new Vector3(MathF.Sin(bearing) * sunFlat, sun.Y, MathF.Cos(bearing) * sunFlat));
        return scene with { SunDirection = turned };
    }

    private void Fail(string message)
    {
        if (failures++ < 8)
        {
            Debug.LogWarning(message);
        }
    }

    private readonly record struct Draw(Mesh Mesh, Matrix4x4 World, Material Material);
}
