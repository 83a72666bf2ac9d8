using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Kestrune.Engine.Rendering;

namespace Kestrune.Engine.Physics;

/// <summary>The triangles of a mesh as a collider, meant for static level geometry.</summary>
/// <remarks>As a trigger it reports objects touching its surface, not those enclosed by it.</remarks>
public sealed class MeshCollider : Collider
{
    public Mesh? sharedMesh;

    public override ShapeKind shapeKind => ShapeKind.Mesh;

    internal override void BuildParts(List<ShapePart> parts, Vector3 scale)
    {
        if (sharedMesh is null || sharedMesh.TriangleCount == 0)
        {
            return;
        }
        var source = sharedMesh.Vertices;
        var vertices = new JVector[source.Length];
        for (var i = 0; i < source.Length; i++)
        {
            vertices[i] = JitterConvert.ToJ(source[i] * scale);
        }
        var mesh = new TriangleMesh(vertices, sharedMesh.Indices, ignoreDegenerated: true);
        foreach (var triangle in TriangleShape.CreateAllShapes(mesh))
        {
            parts.Add(new ShapePart(triangle, Vector3.Zero, Quaternion.Identity));
        }
    }
}
