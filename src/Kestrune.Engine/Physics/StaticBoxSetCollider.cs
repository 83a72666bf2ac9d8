using System.Numerics;

namespace Kestrune.Engine.Physics;

/// <summary>Many boxes (local centre, size, rotation) as one collider, for the static city.</summary>
public sealed class StaticBoxSetCollider : Collider
{
    internal readonly List<BoxEntry> boxes = new();

    public override ShapeKind shapeKind => ShapeKind.Mesh;

    public int BoxCount => boxes.Count;

    public void AddBox(Vector3 center, Vector3 size, Quaternion rotation) => boxes.Add(new BoxEntry(center, size, rotation));

    internal readonly record struct BoxEntry(Vector3 Center, Vector3 Size, Quaternion Rotation);
}
