using System.Numerics;
using Kestrune.Engine.Rendering;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// Small moving meshes put into world space on the CPU, their colour baked in, and drawn in one call for the lit
/// ones and one for the emissive ones: on the software renderer a call with its own matrices costs more than the
/// few dozen vertices of a wheel, a lamp or a sign.
/// </summary>
/// <remarks>Runs on the main thread inside the scene pass; allocates nothing in steady state.</remarks>
internal sealed class DynamicBatch : IDisposable
{
    /// <summary>Meshes with more vertices than this are drawn on their own, from their uploaded copy.</summary>
    public const int MaxMeshVertices = 256;

    private readonly Part lit = new();
    private readonly Part emissive = new();

    public int Triangles => (lit.IndexCount + emissive.IndexCount) / 3;

    /// <summary>Whether a mesh is small enough to be batched.</summary>
    public static bool Takes(Mesh mesh) => mesh.Vertices.Length <= MaxMeshVertices;

    public void Clear()
    {
        lit.Clear();
        emissive.Clear();
    }

    /// <summary>Adds one mesh at a world matrix (row-vector form) with its material's colour; false when the batch is full.</summary>
    public bool Add(Mesh mesh, in Matrix4x4 world, Color color, bool isEmissive) => (isEmissive ? emissive : lit).Add(mesh, world, color);

    /// <summary>Draws what was added with the world-space program; the single program is bound again after.</summary>
    public int Draw(LitShader shader)
    {
        if (lit.IndexCount == 0 && emissive.IndexCount == 0)
        {
            return 0;
        }
        var calls = 0;
        shader.BindWorld();
        foreach (var part in (ReadOnlySpan<Part>)[lit, emissive])
        {
            if (part.IndexCount == 0)
            {
                continue;
            }
            shader.SetWorldEmissive(ReferenceEquals(part, emissive));
            part.Stream.Draw(part.Vertices, part.Indices);
            calls++;
        }
        shader.BindSingle();
        return calls;
    }

    internal ReadOnlySpan<GpuVertex> LitVertices => lit.Vertices;

    internal ReadOnlySpan<ushort> LitIndices => lit.Indices;

    public void Dispose()
    {
        lit.Stream.Dispose();
        emissive.Stream.Dispose();
    }

    private sealed class Part
    {
        public readonly StreamMesh Stream = new();
        private GpuVertex[] vertices = new GpuVertex[2048];
        private ushort[] indices = new ushort[3072];
        private int vertexCount;
        public int IndexCount;

        public ReadOnlySpan<GpuVertex> Vertices => vertices.AsSpan(0, vertexCount);

        public ReadOnlySpan<ushort> Indices => indices.AsSpan(0, IndexCount);

        public void Clear()
        {
            vertexCount = 0;
            IndexCount = 0;
        }

        public bool Add(Mesh mesh, in Matrix4x4 world, Color color)
        {
            var source = mesh.Vertices;
            var idx = mesh.Indices;
            if (vertexCount + source.Length > ChunkBuilder.MaxVertices)
            {
                return false;
            }
            if (vertices.Length < vertexCount + source.Length)
            {
                Array.Resize(ref vertices, Math.Max(vertexCount + source.Length, vertices.Length * 2));
            }
            if (indices.Length < IndexCount + idx.Length)
            {
                Array.Resize(ref indices, Math.Max(IndexCount + idx.Length, indices.Length * 2));
            }
            // The shader normalises, so the normal matrix need not keep lengths.
            var normalMatrix = ViewMath.NormalMatrix(world);
            var normals = mesh.Normals;
            var colors = mesh.Colors;
            for (var v = 0; v < source.Length; v++)
            {
                vertices[vertexCount + v] = new GpuVertex(
                    Vector3.Transform(source[v], world),
                    Vector3.TransformNormal(normals[v], normalMatrix),
                    GpuVertex.Pack(GpuVertex.Multiply(colors[v], color)));
            }
            IndexCount = ChunkBuilder.AppendTriangles(indices, IndexCount, idx, source.Length, vertexCount, ViewMath.IsMirrored(world));
            vertexCount += source.Length;
            return true;
        }
    }
}
