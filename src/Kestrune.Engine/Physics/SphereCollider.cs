using System.Numerics;

namespace Kestrune.Engine.Physics;

public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    public override ShapeKind shapeKind => ShapeKind.Sphere;
}
