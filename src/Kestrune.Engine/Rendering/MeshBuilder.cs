using System.Numerics;

namespace Kestrune.Engine.Rendering;

/// <summary>Builds flat-shaded meshes from boxes, cylinders and quads; content uses it for all its geometry.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color> colors = new();
    private readonly List<int> indices = new();

    public int VertexCount => vertices.Count;

    public int TriangleCount => indices.Count / 3;

    /// <summary>A quad from four corners in counter-clockwise order seen from the front.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color) => AddQuad(a, b, c, d, color, color, color, color);

    /// <summary>A quad with a colour per corner, blended across it (baked shade, soft edges).</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color ca, Color cb, Color cc, Color cd)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        var start = vertices.Count;
        vertices.Add(a);
        vertices.Add(b);
        vertices.Add(c);
        vertices.Add(d);
        for (var i = 0; i < 4; i++)
        {
            normals.Add(n);
        }
        colors.Add(ca);
        colors.Add(cb);
        colors.Add(cc);
        colors.Add(cd);
        indices.Add(start);
        indices.Add(start + 1);
        indices.Add(start + 2);
        indices.Add(start);
        indices.Add(start + 2);
        indices.Add(start + 3);
    }

    /// <summary>An axis-aligned box (before rotation) centred at <paramref name="center"/>; the bottom face can be left out.</summary>
    public void AddBox(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null, bool bottom = true)
    {
        var q = rotation ?? Quaternion.Identity;
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), q);
        // Faces wound so that the normal from the cross product points outwards in the y-up, z-forward world.
        AddQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), color); // top
        if (bottom)
        {
            AddQuad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), color);
        }
        AddQuad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), color); // front (+z)
        AddQuad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), color); // back (-z)
        AddQuad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), color); // right (+x)
        AddQuad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), color); // left (-x)
    }

    /// <summary>A closed cylinder along the local axis given by <paramref name="rotation"/> applied to y.</summary>
    public void AddCylinder(Vector3 center, float radius, float height, int segments, Color color, Quaternion? rotation = null)
    {
        var q = rotation ?? Quaternion.Identity;
        var half = height * 0.5f;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x, y, z), q);
        for (var i = 0; i < segments; i++)
        {
            var a0 = MathF.Tau * i / segments;
            var a1 = MathF.Tau * (i + 1) / segments;
            float x0 = MathF.Cos(a0) * radius, z0 = MathF.Sin(a0) * radius;
            float x1 = MathF.Cos(a1) * radius, z1 = MathF.Sin(a1) * radius;
            AddQuad(P(x1, -half, z1), P(x0, -half, z0), P(x0, half, z0), P(x1, half, z1), color);
            AddTriangle(P(0, half, 0), P(x1, half, z1), P(x0, half, z0), color);
            AddTriangle(P(0, -half, 0), P(x0, -half, z0), P(x1, -half, z1), color);
        }
    }

    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color) => AddTriangle(a, b, c, color, color, color);

    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color ca, Color cb, Color cc)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        var start = vertices.Count;
        vertices.Add(a);
        vertices.Add(b);
        vertices.Add(c);
        for (var i = 0; i < 3; i++)
        {
            normals.Add(n);
        }
        colors.Add(ca);
        colors.Add(cb);
        colors.Add(cc);
        indices.Add(start);
        indices.Add(start + 1);
        indices.Add(start + 2);
    }

    /// <summary>
    /// A soft shadow on the ground at <paramref name="center"/>: a core of the colour at <paramref name="strength"/>
    /// alpha inside a rim that fades to none, <paramref name="soft"/> wide, so the edge blurs without a texture.
    /// </summary>
    public void AddBlob(Vector3 center, float halfWidth, float halfLength, float soft, Color color, float strength)
    {
        var core = color with { a = strength };
        var rim = color with { a = 0f };
        float ix = MathF.Max(halfWidth - soft, 0.01f), iz = MathF.Max(halfLength - soft, 0.01f);
        float ox = halfWidth + soft * 0.5f, oz = halfLength + soft * 0.5f;
        Vector3 P(float x, float z) => center + new Vector3(x, 0f, z);
        AddQuad(P(-ix, -iz), P(-ix, iz), P(ix, iz), P(ix, -iz), core);
        // The rim: each side a quad from the core's edge out to the faded edge, the corners cut.
        AddQuad(P(-ix, iz), P(-ox + soft * 0.3f, oz), P(ox - soft * 0.3f, oz), P(ix, iz), core, rim, rim, core);
        AddQuad(P(ix, -iz), P(ox - soft * 0.3f, -oz), P(-ox + soft * 0.3f, -oz), P(-ix, -iz), core, rim, rim, core);
        AddQuad(P(ix, iz), P(ox, oz - soft * 0.3f), P(ox, -oz + soft * 0.3f), P(ix, -iz), core, rim, rim, core);
        AddQuad(P(-ix, -iz), P(-ox, -oz + soft * 0.3f), P(-ox, oz - soft * 0.3f), P(-ix, iz), core, rim, rim, core);
        AddTriangle(P(ix, iz), P(ox - soft * 0.3f, oz), P(ox, oz - soft * 0.3f), core, rim, rim);
        AddTriangle(P(ix, -iz), P(ox, -oz + soft * 0.3f), P(ox - soft * 0.3f, -oz), core, rim, rim);
        AddTriangle(P(-ix, -iz), P(-ox + soft * 0.3f, -oz), P(-ox, -oz + soft * 0.3f), core, rim, rim);
        AddTriangle(P(-ix, iz), P(-ox, oz - soft * 0.3f), P(-ox + soft * 0.3f, oz), core, rim, rim);
    }

    /// <summary>Appends another mesh moved by a matrix (static batching).</summary>
    public void AddMesh(Mesh mesh, Matrix4x4 transform)
    {
        var start = vertices.Count;
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            vertices.Add(Vector3.Transform(mesh.Vertices[i], transform));
            normals.Add(Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], transform)));
            colors.Add(mesh.Colors[i]);
        }
        foreach (var index in mesh.Indices)
        {
            indices.Add(start + index);
        }
    }

    public Mesh Build(string name) => new(name, vertices.ToArray(), normals.ToArray(), colors.ToArray(), indices.ToArray());

    public void Clear()
    {
        vertices.Clear();
        normals.Clear();
        colors.Clear();
        indices.Clear();
    }
}
