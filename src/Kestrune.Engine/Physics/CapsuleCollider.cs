using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kestrune.Engine.Physics;

/// <summary>A capsule whose height includes both caps, along the local axis <see cref="direction"/> (0 x, 1 y, 2 z).</summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;

    public override ShapeKind shapeKind => ShapeKind.Capsule;

    internal override void BuildParts(List<ShapePart> parts, Vector3 scale)
    {
        var a = Math.Clamp(direction, 0, 2);
        var axisScale = MathF.Abs(a == 0 ? scale.X : a == 1 ? scale.Y : scale.Z);
        var crossScale = a == 0 ? MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))
            : a == 1 ? MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z))
            : MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        var r = Positive(radius * crossScale);
        var length = MathF.Max(height * axisScale - 2f * r, 0f);
        // Jitter2's capsule runs along y; turn it onto the chosen axis.
        var rotation = a switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        parts.Add(new ShapePart(new CapsuleShape(r, length), center * scale, rotation));
    }
}
