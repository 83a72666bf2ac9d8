using System.Numerics;
using Raylib_cs;
using Mesh = Kestrune.Engine.Rendering.Mesh;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// Blob shadows: soft dark patches under what stands on the ground, drawn after the solid scene. Each multiplies
/// the colour already there, tested against the depth but never writing it, so a shadow costs only its own pixels.
/// </summary>
/// <remarks>Runs on the main thread inside the scene pass; allocates nothing in steady state.</remarks>
internal sealed class ShadowPass
{
    // glBlendFunc(GL_ZERO, GL_SRC_COLOR) with GL_FUNC_ADD: destination × source.
    private const int GlZero = 0;
    private const int GlSrcColor = 0x0300;
    private const int GlFuncAdd = 0x8006;

    private Shadow[] queued = new Shadow[256];
    private int count;

    public int Drawn { get; private set; }

    public void Clear()
    {
        for (var i = 0; i < count; i++)
        {
            queued[i] = default;
        }
        count = 0;
    }

    public void Add(Mesh mesh, in Matrix4x4 world)
    {
        if (count == queued.Length)
        {
            Array.Resize(ref queued, count * 2);
        }
        queued[count++] = new Shadow(mesh, world);
    }

    /// <summary>Sets the multiplying blend and the shadow program, for these shadows and the static ones merged into tiles.</summary>
    public void Begin(LitShader shader)
    {
        Rlgl.SetBlendFactors(GlZero, GlSrcColor, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.Custom);
        Rlgl.DisableDepthMask();
        shader.BindShadow();
    }

    public void End(LitShader shader)
    {
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        shader.BindSingle();
    }

    /// <summary>Draws the queued shadows; <see cref="Begin"/> has set the state.</summary>
    public void Draw(LitShader shader, DynamicMeshCache meshes, int frame, in Frustum frustum, in Matrix4x4 viewProjection)
    {
        Drawn = 0;
        for (var i = 0; i < count; i++)
        {
            ref var s = ref queued[i];
            var gpu = meshes.Get(s.Mesh, frame);
            var centre = Vector3.Transform(gpu.LocalCentre, s.World);
            if (!frustum.IntersectsSphere(centre, gpu.LocalRadius * SceneRenderer.MaxScale(s.World)))
            {
                continue;
            }
            shader.SetShadowObject(s.World * viewProjection, s.World);
            for (var m = 0; m < gpu.Chunks.Count; m++)
            {
                gpu.Chunks[m].Draw();
            }
            Drawn++;
        }
    }

    private readonly record struct Shadow(Mesh Mesh, Matrix4x4 World);
}
