using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kestrune.Engine.Physics;

/// <summary>How far any point of a piece can have moved between two poses: the trigger pass keeps a running sum per piece.</summary>
/// <remarks>
/// A pair's last answer holds while the two pieces together have moved less than that answer's slack, so the sum only
/// has to be an upper bound. It is a double: it only grows, and the difference of two large sums must stay exact
/// enough for centimetres after hours of driving.
/// </remarks>
internal static class PieceTravel
{
    /// <summary>Added on every change, so a pose that changed below float rounding still counts as moved.</summary>
    private const float Least = 1e-6f;

    /// <summary>The most any point within <paramref name="radius"/> of the position moved from the first pose to the second.</summary>
    /// <remarks>
    /// A turn by angle a moves a point at distance r by 2 r sin(a/2); with unit quaternions d = |q0 - q1| (on the near
    /// side) is 2 sin(a/4), and 2 sin(a/2) is at most 2 d, so 2 r d bounds it with no angle worked out.
    /// </remarks>
    public static float Between(in JVector p0, in JQuaternion q0, in JVector p1, in JQuaternion q1, float radius)
    {
        var dx = p1.X - p0.X;
        var dy = p1.Y - p0.Y;
        var dz = p1.Z - p0.Z;
        var shift = MathF.Sqrt(dx * dx + dy * dy + dz * dz);
        var sign = q0.X * q1.X + q0.Y * q1.Y + q0.Z * q1.Z + q0.W * q1.W < 0f ? -1f : 1f;
        var qx = q1.X * sign - q0.X;
        var qy = q1.Y * sign - q0.Y;
        var qz = q1.Z * sign - q0.Z;
        var qw = q1.W * sign - q0.W;
        var turn = MathF.Sqrt(qx * qx + qy * qy + qz * qz + qw * qw);
        return shift + 2f * radius * turn + Least;
    }

    /// <summary>The distance from a shape's own origin to its farthest point, at most.</summary>
    public static float RadiusOf(RigidBodyShape shape)
    {
        var identity = JQuaternion.Identity;
        var origin = JVector.Zero;
        shape.CalculateBoundingBox(in identity, in origin, out var box);
        var x = MathF.Max(MathF.Abs(box.Min.X), MathF.Abs(box.Max.X));
        var y = MathF.Max(MathF.Abs(box.Min.Y), MathF.Abs(box.Max.Y));
        var z = MathF.Max(MathF.Abs(box.Min.Z), MathF.Abs(box.Max.Z));
        return MathF.Sqrt(x * x + y * y + z * z);
    }
}
