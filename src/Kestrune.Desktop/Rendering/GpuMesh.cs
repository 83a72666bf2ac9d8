using System.Numerics;
using Raylib_cs;

namespace Kestrune.Desktop.Rendering;

/// <summary>Turns CPU vertex data into a drawable mesh; tests swap in one that keeps the data instead.</summary>
internal interface IMeshUploader
{
    GpuMesh Upload(ReadOnlySpan<GpuVertex> vertices, ReadOnlySpan<ushort> indices);

    /// <summary>Uploads into a mesh that was let go (<see cref="GpuMesh.Dispose"/>), so coming back makes no new object.</summary>
    void Refill(GpuMesh mesh, ReadOnlySpan<GpuVertex> vertices, ReadOnlySpan<ushort> indices);
}

internal sealed class GlMeshUploader : IMeshUploader
{
    public static readonly GlMeshUploader Instance = new();

    public GpuMesh Upload(ReadOnlySpan<GpuVertex> vertices, ReadOnlySpan<ushort> indices) => GpuMesh.Upload(vertices, indices);

    public void Refill(GpuMesh mesh, ReadOnlySpan<GpuVertex> vertices, ReadOnlySpan<ushort> indices) => mesh.Refill(vertices, indices);
}

/// <summary>A vertex array on the GPU with 16-bit indices; draws with whatever shader is bound.</summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    // Attribute slots fixed by the lit shader's layout qualifiers.
    public const uint PositionSlot = 0;
    public const uint NormalSlot = 2;
    public const uint ColorSlot = 3;

    private uint vao;
    private uint vbo;
    private uint ebo;

    /// <summary>A mesh with no GPU side (for tests, and as a spare to be filled later): it draws nothing.</summary>
    internal GpuMesh(int indexCount, Vector3 min, Vector3 max)
        : this(0, 0, 0, indexCount, min, max)
    {
    }

    private GpuMesh(uint vao, uint vbo, uint ebo, int indexCount, Vector3 min, Vector3 max)
    {
        this.vao = vao;
        this.vbo = vbo;
        this.ebo = ebo;
        IndexCount = indexCount;
        BoundsMin = min;
        BoundsMax = max;
    }

    public int IndexCount { get; private set; }

    public int TriangleCount => IndexCount / 3;

    public Vector3 BoundsMin { get; private set; }

    public Vector3 BoundsMax { get; private set; }

    public static (Vector3 Min, Vector3 Max) Bounds(ReadOnlySpan<GpuVertex> vertices)
    {
        if (vertices.IsEmpty)
        {
            return (Vector3.Zero, Vector3.Zero);
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (ref readonly var v in vertices)
        {
            min = Vector3.Min(min, v.Position);
            max = Vector3.Max(max, v.Position);
        }
        return (min, max);
    }

    public static GpuMesh Upload(ReadOnlySpan<GpuVertex> vertices, ReadOnlySpan<ushort> indices)
    {
        var mesh = new GpuMesh(0, 0, 0, 0, Vector3.Zero, Vector3.Zero);
        mesh.Refill(vertices, indices);
        return mesh;
    }

    /// <summary>Puts new data on the GPU for this mesh; buffers it still holds are freed first.</summary>
    public void Refill(ReadOnlySpan<GpuVertex> vertices, ReadOnlySpan<ushort> indices)
    {
        if (vertices.Length > ushort.MaxValue + 1)
        {
            throw new ArgumentException("A GPU mesh holds at most 65536 vertices.", nameof(vertices));
        }
        Dispose();
        var (min, max) = Bounds(vertices);

        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        fixed (GpuVertex* vp = vertices)
        {
            vbo = Rlgl.LoadVertexBuffer(vp, vertices.Length * GpuVertex.Stride, false);
        }
        Rlgl.SetVertexAttribute(PositionSlot, 3, GlFloat, false, GpuVertex.Stride, 0);
        Rlgl.EnableVertexAttribute(PositionSlot);
        Rlgl.SetVertexAttribute(NormalSlot, 3, GlFloat, false, GpuVertex.Stride, 12);
        Rlgl.EnableVertexAttribute(NormalSlot);
        Rlgl.SetVertexAttribute(ColorSlot, 4, GlUnsignedByte, true, GpuVertex.Stride, 24);
        Rlgl.EnableVertexAttribute(ColorSlot);
        fixed (ushort* ip = indices)
        {
            ebo = Rlgl.LoadVertexBufferElement(ip, indices.Length * sizeof(ushort), false);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        IndexCount = indices.Length;
        BoundsMin = min;
        BoundsMax = max;
    }

    /// <summary>For a stand-in without a GPU side: the figures of new data, as an upload would set them.</summary>
    internal void Describe(int indexCount, Vector3 min, Vector3 max)
    {
        IndexCount = indexCount;
        BoundsMin = min;
        BoundsMax = max;
    }

    /// <summary>Binds the vertex array; false when there is nothing to draw.</summary>
    public bool Bind()
    {
        if (vao == 0 || IndexCount == 0)
        {
            return false;
        }
        Rlgl.EnableVertexArray(vao);
        return true;
    }

    /// <summary>Issues the draw; the shader and its uniforms are already set.</summary>
    public void Draw()
    {
        if (Bind())
        {
            Rlgl.DrawVertexArrayElements(0, IndexCount, null);
        }
    }

    public void Dispose()
    {
        if (vao == 0)
        {
            return;
        }
        Rlgl.UnloadVertexArray(vao);
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexBuffer(ebo);
        vao = vbo = ebo = 0;
    }
}
