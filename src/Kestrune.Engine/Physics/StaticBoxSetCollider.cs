using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kestrune.Engine.Physics;

/// <summary>Many boxes (local centre, size, rotation) as one collider on one static body, for the city.</summary>
/// <remarks>Reports as <see cref="ShapeKind.Mesh"/>: it stands where a level mesh would.</remarks>
public sealed class StaticBoxSetCollider : Collider
{
    private readonly List<BoxEntry> boxes = new();

    public override ShapeKind shapeKind => ShapeKind.Mesh;

    public int BoxCount => boxes.Count;

    /// <summary>Adds a box; boxes added after the collider is enabled count from its next enable.</summary>
    public void AddBox(Vector3 center, Vector3 size, Quaternion rotation) => boxes.Add(new BoxEntry(center, size, rotation));

    internal override void BuildParts(List<ShapePart> parts, Vector3 scale)
    {
        foreach (var box in boxes)
        {
            var s = box.Size * scale;
            var shape = new BoxShape(Positive(s.X), Positive(s.Y), Positive(s.Z));
            parts.Add(new ShapePart(shape, box.Center * scale, Quaternion.Normalize(box.Rotation)));
        }
    }

    private readonly record struct BoxEntry(Vector3 Center, Vector3 Size, Quaternion Rotation);
}
