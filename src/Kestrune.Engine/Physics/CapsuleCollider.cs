using System.Numerics;

namespace Kestrune.Engine.Physics;

/// <summary>A capsule whose height includes both caps, along the local axis <see cref="direction"/> (0 x, 1 y, 2 z).</summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;

    public override ShapeKind shapeKind => ShapeKind.Capsule;
}
