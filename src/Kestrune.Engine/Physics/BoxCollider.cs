/*
 * Turns a centre and size into one unrotated Jitter2 box, scaled per axis.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kestrune.Engine.Physics;

public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    public override ShapeKind shapeKind => ShapeKind.Box;

    internal override void BuildParts(List<ShapePart> parts, Vector3 scale)
    {
        // Positive drops signs and floors edges at 0.001: size 2 at scale -3 gives 6.
        var s = size * scale;
        parts.Add(new ShapePart(new BoxShape(Positive(s.X), Positive(s.Y), Positive(s.Z)), center * scale, Quaternion.Identity));
    }
}
