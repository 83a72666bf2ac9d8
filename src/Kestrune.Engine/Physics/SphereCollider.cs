/*
 * Gives a collider one sphere part.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kestrune.Engine.Physics;

public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    public override ShapeKind shapeKind => ShapeKind.Sphere;

    /// <summary>
    /// The centre scales per axis but the radius by one factor, so uneven scale keeps it round.
    /// </summary>
    internal override void BuildParts(List<ShapePart> parts, Vector3 scale) =>
        parts.Add(new ShapePart(new SphereShape(Positive(radius * MaxAbs(scale))), center * scale, Quaternion.Identity));
}
