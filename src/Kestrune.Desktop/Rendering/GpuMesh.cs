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

    /// <summary>Runs of the index buffer by square of ground, each with its own bounds; empty when the mesh is drawn whole.</summary>
    public MeshCell[] Cells { get; internal set; } = [];

    /// <summary>For each square of <see cref="Cells"/>, its runs of every facing together: culled first, so a hidden square costs one test.</summary>
    public MeshCell[] Squares { get; internal set; } = [];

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

    /// <summary>Draws part of the index buffer; the vertex array is bound already.</summary>
    public void DrawRange(int start, int count)
    {
        if (vao != 0 && count > 0)
        {
            Rlgl.DrawVertexArrayElements(start, count, null);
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

/// <summary>
/// Triangles of one square of a merged mesh that face one way: where they lie in the index buffer, and their bounds.
/// A run of faces that all look along one axis can be skipped whole when the camera is behind all of them.
/// </summary>
internal readonly record struct MeshCell(int Start, int Count, Vector3 Min, Vector3 Max, int Facing)
{
    /// <summary>+x, −x, +y, −y, +z, −z, and any other way.</summary>
    public const int Facings = 7;

    public const int AnyWay = 6;

    // Faces count as looking along an axis when off it by less than this; the margin covers the rest.
    private const float AxisTolerance = 1e-3f;
    private const float BehindMargin = 1f;

    /// <summary>Which of the <see cref="Facings"/> a face with this (unnormalised) normal belongs to.</summary>
    public static int FacingOf(Vector3 normal)
    {
        var length = normal.Length();
        if (length < 1e-12f)
        {
            return AnyWay;
        }
        var n = normal / length;
        var ax = MathF.Abs(n.X);
        var ay = MathF.Abs(n.Y);
        var az = MathF.Abs(n.Z);
        if (ay < AxisTolerance && az < AxisTolerance)
        {
            return n.X > 0f ? 0 : 1;
        }
        if (ax < AxisTolerance && az < AxisTolerance)
        {
            return n.Y > 0f ? 2 : 3;
        }
        if (ax < AxisTolerance && ay < AxisTolerance)
        {
            return n.Z > 0f ? 4 : 5;
        }
        return AnyWay;
    }

    /// <summary>True when every face here turns its back on <paramref name="eye"/>, so none of them can be seen.</summary>
    public bool FacesAwayFrom(Vector3 eye) => Facing switch
    {
        0 => eye.X < Min.X - BehindMargin,
        1 => eye.X > Max.X + BehindMargin,
        2 => eye.Y < Min.Y - BehindMargin,
        3 => eye.Y > Max.Y + BehindMargin,
        4 => eye.Z < Min.Z - BehindMargin,
        5 => eye.Z > Max.Z + BehindMargin,
        _ => false,
    };
}

/// <summary>
/// A vertex array whose contents are written again every frame: many small meshes, already in world space, drawn in
/// one call instead of one call (and one set of uniforms) each.
/// </summary>
internal sealed unsafe class StreamMesh : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    private uint vao;
    private uint vbo;
    private uint ebo;
    private int vertexCapacity;
    private int indexCapacity;

    /// <summary>Writes the vertices and indices and draws them with whatever shader is bound.</summary>
    public void Draw(ReadOnlySpan<GpuVertex> vertices, ReadOnlySpan<ushort> indices)
    {
        if (indices.IsEmpty)
        {
            return;
        }
        Reserve(vertices.Length, indices.Length);
        Rlgl.EnableVertexArray(vao);
        fixed (GpuVertex* vp = vertices)
        {
            Rlgl.UpdateVertexBuffer(vbo, vp, vertices.Length * GpuVertex.Stride, 0);
        }
        fixed (ushort* ip = indices)
        {
            Rlgl.UpdateVertexBufferElements(ebo, ip, indices.Length * sizeof(ushort), 0);
        }
        Rlgl.DrawVertexArrayElements(0, indices.Length, null);
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        Release();
    }

    private void Reserve(int vertexCount, int indexCount)
    {
        if (vertexCount <= vertexCapacity && indexCount <= indexCapacity)
        {
            return;
        }
        Release();
        vertexCapacity = Math.Max(1024, Math.Max(vertexCount, vertexCapacity * 2));
        indexCapacity = Math.Max(1536, Math.Max(indexCount, indexCapacity * 2));
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        vbo = Rlgl.LoadVertexBuffer(null, vertexCapacity * GpuVertex.Stride, true);
        Rlgl.SetVertexAttribute(GpuMesh.PositionSlot, 3, GlFloat, false, GpuVertex.Stride, 0);
        Rlgl.EnableVertexAttribute(GpuMesh.PositionSlot);
        Rlgl.SetVertexAttribute(GpuMesh.NormalSlot, 3, GlFloat, false, GpuVertex.Stride, 12);
        Rlgl.EnableVertexAttribute(GpuMesh.NormalSlot);
        Rlgl.SetVertexAttribute(GpuMesh.ColorSlot, 4, GlUnsignedByte, true, GpuVertex.Stride, 24);
        Rlgl.EnableVertexAttribute(GpuMesh.ColorSlot);
        ebo = Rlgl.LoadVertexBufferElement(null, indexCapacity * sizeof(ushort), true);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
    }

    private void Release()
    {
        if (vao == 0)
        {
            return;
        }
        Rlgl.UnloadVertexArray(vao);
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexBuffer(ebo);
        vao = vbo = ebo = 0;
        vertexCapacity = indexCapacity = 0;
    }
}
