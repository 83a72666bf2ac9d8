using System.Numerics;
using Kestrune.Engine.Scene;

namespace Kestrune.Engine.Rendering;

/// <summary>Merges the static meshes below an object into a few large meshes, so a backend has fewer renderers to walk.</summary>
/// <remarks>
/// Meshes are grouped by square tiles of the root's space and split so each batch fits 16-bit indices. Vertex
/// colours take the material colour in, so one white material serves a batch. The source renderers are
/// switched off; their objects, colliders and behaviours stay. Run once, when the scene is built.
/// </remarks>
public static class StaticBatcher
{
    /// <summary>Vertices a batch may hold and still be drawn with 16-bit indices (about 2700 boxes).</summary>
    public const int MaxVertices = ushort.MaxValue;

    public const float TileSize = 128f;

    public const string BatchName = "Static Batch";

    /// <summary>Merges the enabled renderers strictly below <paramref name="root"/>; returns the batch renderers it created.</summary>
    public static List<MeshRenderer> Combine(GameObject root)
    {
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers);
        var rootToLocal = Matrix4x4.Invert(LocalToWorld(root.transform), out var inverse) ? inverse : Matrix4x4.Identity;
        var groups = new Dictionary<(long Tile, bool Emissive), Batch>();
        var created = new List<MeshRenderer>();
        foreach (var renderer in renderers)
        {
            if (ReferenceEquals(renderer.gameObject, root) || !renderer.isActiveAndEnabled)
            {
                continue;
            }
            var mesh = renderer.GetComponent<MeshFilter>()?.mesh;
            if (mesh is null || mesh.Indices.Length == 0 || mesh.Vertices.Length > MaxVertices)
            {
                continue;
            }
            var toRoot = LocalToWorld(renderer.transform) * rootToLocal;
            var centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, toRoot);
            var key = (TileKey(centre), renderer.material.Emissive);
            if (!groups.TryGetValue(key, out var batch))
            {
                batch = new Batch(key.Emissive);
                groups.Add(key, batch);
            }
            if (batch.VertexCount + mesh.Vertices.Length > MaxVertices)
            {
                created.Add(batch.Emit(root.transform));
            }
            batch.Append(mesh, toRoot, renderer.material.color);
            renderer.enabled = false;
        }
        foreach (var batch in groups.Values)
        {
            if (batch.VertexCount > 0)
            {
                created.Add(batch.Emit(root.transform));
            }
        }
        return created;
    }

    /// <summary>The matrix that maps a point in the transform's space to the world (row vectors: scale, rotate, move, then the parent's).</summary>
    public static Matrix4x4 LocalToWorld(Transform t)
    {
        var local = Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
        return t.parent is null ? local : local * LocalToWorld(t.parent);
    }

    private static long TileKey(Vector3 p)
    {
        var x = (int)MathF.Floor(p.X / TileSize);
        var z = (int)MathF.Floor(p.Z / TileSize);
        return ((long)x << 32) | (uint)z;
    }

    private sealed class Batch(bool emissive)
    {
        private readonly List<Vector3> vertices = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Color> colors = new();
        private readonly List<int> indices = new();

        public int VertexCount => vertices.Count;

        public void Append(Mesh mesh, Matrix4x4 toRoot, Color tint)
        {
            var start = vertices.Count;
            var normalMatrix = Matrix4x4.Invert(toRoot, out var inverse) ? Matrix4x4.Transpose(inverse) : toRoot;
            for (var i = 0; i < mesh.Vertices.Length; i++)
            {
                vertices.Add(Vector3.Transform(mesh.Vertices[i], toRoot));
                var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
                var length = n.Length();
                normals.Add(length > 1e-12f ? n / length : Vector3.UnitY);
                var c = mesh.Colors[i];
                colors.Add(new Color(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a * tint.a));
            }
            // A mirroring scale turns the triangles inside out; swap the winding back.
            var mirrored = toRoot.GetDeterminant() < 0f;
            var idx = mesh.Indices;
            for (var t = 0; t + 2 < idx.Length; t += 3)
            {
                indices.Add(start + idx[t]);
                indices.Add(start + (mirrored ? idx[t + 2] : idx[t + 1]));
                indices.Add(start + (mirrored ? idx[t + 1] : idx[t + 2]));
            }
        }

        public MeshRenderer Emit(Transform parent)
        {
            var mesh = new Mesh(BatchName, vertices.ToArray(), normals.ToArray(), colors.ToArray(), indices.ToArray());
            vertices.Clear();
            normals.Clear();
            colors.Clear();
            indices.Clear();
            var obj = new GameObject(BatchName);
            obj.AddComponent<MeshFilter>().mesh = mesh;
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.material = new Material(Color.White, BatchName) { Emissive = emissive };
            renderer.isStatic = true;
            obj.transform.SetParent(parent, false);
            return renderer;
        }
    }
}
