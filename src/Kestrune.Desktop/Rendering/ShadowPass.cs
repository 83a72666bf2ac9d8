using System.Numerics;
using Raylib_cs;
using Mesh = Kestrune.Engine.Rendering.Mesh;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// Blob shadows: soft dark patches under what stands on the ground, drawn after the solid scene. Each multiplies
/// the colour already there, tested against the depth but never writing it, so a shadow costs only its own pixels.
/// The moving ones are put into world space on the CPU and drawn in one call: they are a few triangles each, and a
/// call each cost far more than their vertices.
/// </summary>
/// <remarks>Runs on the main thread inside the scene pass; allocates nothing in steady state.</remarks>
internal sealed class ShadowPass : IDisposable
{
    // glBlendFunc(GL_ZERO, GL_SRC_COLOR) with GL_FUNC_ADD: destination × source.
    private const int GlZero = 0;
    private const int GlSrcColor = 0x0300;
    private const int GlFuncAdd = 0x8006;

    private readonly StreamMesh stream = new();
    private Shadow[] queued = new Shadow[256];
    private int count;
    private GpuVertex[] vertices = new GpuVertex[1024];
    private ushort[] indices = new ushort[1536];
    private int vertexCount;
    private int indexCount;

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

    /// <summary>Draws the queued shadows in one call; <see cref="Begin"/> has set the state.</summary>
    public void Draw(LitShader shader, in Matrix4x4 viewProjection)
    {
        Drawn = Merge();
        if (indexCount == 0)
        {
            return;
        }
        shader.SetShadowObject(viewProjection, Matrix4x4.Identity);
        stream.Draw(vertices.AsSpan(0, vertexCount), indices.AsSpan(0, indexCount));
    }

    /// <summary>
    /// Puts the queued shadows into one list of world-space triangles, wound as the flipped view wants them; what
    /// would not fit 16-bit indices is left out. Returns how many shadows went in.
    /// </summary>
    internal int Merge()
    {
        vertexCount = 0;
        indexCount = 0;
        var merged = 0;
        for (var i = 0; i < count; i++)
        {
            ref var s = ref queued[i];
            var mesh = s.Mesh;
            var source = mesh.Vertices;
            var idx = mesh.Indices;
            if (vertexCount + source.Length > ChunkBuilder.MaxVertices)
            {
                break;
            }
            if (vertices.Length < vertexCount + source.Length)
            {
                Array.Resize(ref vertices, Math.Max(vertexCount + source.Length, vertices.Length * 2));
            }
            if (indices.Length < indexCount + idx.Length)
            {
                Array.Resize(ref indices, Math.Max(indexCount + idx.Length, indices.Length * 2));
            }
            var colors = mesh.Colors;
            for (var v = 0; v < source.Length; v++)
            {
                vertices[vertexCount + v] = new GpuVertex(Vector3.Transform(source[v], s.World), Vector3.UnitY, GpuVertex.Pack(colors[v]));
            }
            indexCount = ChunkBuilder.AppendTriangles(indices, indexCount, idx, source.Length, vertexCount, ViewMath.IsMirrored(s.World));
            vertexCount += source.Length;
            merged++;
        }
        return merged;
    }

    internal ReadOnlySpan<GpuVertex> MergedVertices => vertices.AsSpan(0, vertexCount);

    internal ReadOnlySpan<ushort> MergedIndices => indices.AsSpan(0, indexCount);

    public void Dispose() => stream.Dispose();

    private readonly record struct Shadow(Mesh Mesh, Matrix4x4 World);
}
