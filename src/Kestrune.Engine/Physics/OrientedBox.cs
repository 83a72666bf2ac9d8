using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kestrune.Engine.Physics;

/// <summary>A box in the world: its centre, its three unit axes and its half sizes along them.</summary>
internal readonly struct OrientedBox
{
    public OrientedBox(Vector3 centre, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 half)
    {
        Centre = centre;
        AxisX = axisX;
        AxisY = axisY;
        AxisZ = axisZ;
        Half = half;
    }

    public Vector3 Centre { get; }

    public Vector3 AxisX { get; }

    public Vector3 AxisY { get; }

    public Vector3 AxisZ { get; }

    public Vector3 Half { get; }

    /// <summary>The box of the given half sizes about <paramref name="centre"/>, turned by a unit quaternion.</summary>
    public static OrientedBox From(Vector3 centre, Quaternion rotation, Vector3 half)
    {
        // The columns of the rotation matrix, straight from the quaternion.
        float x = rotation.X, y = rotation.Y, z = rotation.Z, w = rotation.W;
        float xx = x * x, yy = y * y, zz = z * z;
        float xy = x * y, xz = x * z, yz = y * z;
        float wx = w * x, wy = w * y, wz = w * z;
        return new OrientedBox(centre,
            new Vector3(1f - 2f * (yy + zz), 2f * (xy + wz), 2f * (xz - wy)),
            new Vector3(2f * (xy - wz), 1f - 2f * (xx + zz), 2f * (yz + wx)),
            new Vector3(2f * (xz + wy), 2f * (yz - wx), 1f - 2f * (xx + yy)),
            half);
    }

    /// <summary>The smallest axis-aligned box around this one.</summary>
    public Vector3 Extent => Vector3.Abs(AxisX) * Half.X + Vector3.Abs(AxisY) * Half.Y + Vector3.Abs(AxisZ) * Half.Z;

    /// <summary>A solid piece as a box in the world, where its body carries it; its inner shape must be a box.</summary>
    public static OrientedBox Of(ColliderShape shape)
    {
        var body = shape.RigidBody;
        var frame = From(JitterConvert.ToN(body.Position), JitterConvert.ToN(body.Orientation), Vector3.Zero);
        var m = shape.Transformation;
        var t = shape.Translation;
        var half = JitterConvert.ToN(((BoxShape)shape.OriginalShape).Size) * 0.5f;
        // The columns of the piece's rotation are its axes in the body; the body's axes carry them into the world.
        return new OrientedBox(frame.Centre + frame.AxisX * t.X + frame.AxisY * t.Y + frame.AxisZ * t.Z,
            frame.AxisX * m.M11 + frame.AxisY * m.M21 + frame.AxisZ * m.M31,
            frame.AxisX * m.M12 + frame.AxisY * m.M22 + frame.AxisZ * m.M32,
            frame.AxisX * m.M13 + frame.AxisY * m.M23 + frame.AxisZ * m.M33,
            half);
    }

    /// <summary>Whether two boxes overlap (touching counts), by the separating axis test over the fifteen axes.</summary>
    public static bool Overlap(in OrientedBox a, in OrientedBox b) => Overlap(in a, in b, out _);

    /// <summary>Whether two boxes overlap, and how far they may move together before that answer can change.</summary>
    /// <remarks>
    /// Much cheaper than a general support-map overlap test, and exact for boxes. Written out axis by axis: it runs for
    /// every pair that moved each step. <paramref name="slack"/> bounds the sum of the distances any point of each box may
    /// travel with the answer unchanged: apart, the gap found along the separating axis (along an edge axis the
    /// unscaled gap, which is smaller); overlapping, when one centre lies inside the other box, that centre's depth in it
    /// plus the smallest half size of the box it is the centre of, since a ball of each radius stays inside its box and
    /// two balls that close still meet. Otherwise zero.
    /// </remarks>
    public static bool Overlap(in OrientedBox a, in OrientedBox b, out float slack)
    {
        // Rotation of b in a's frame, and its absolute value grown a little so that near-parallel edges
        // (whose cross products are almost zero) cannot report a false separation.
        const float Epsilon = 1e-5f;
        var ax = a.AxisX;
        var ay = a.AxisY;
        var az = a.AxisZ;
        var bx = b.AxisX;
        var by = b.AxisY;
        var bz = b.AxisZ;
        var ha = a.Half;
        var hb = b.Half;
        var d = b.Centre - a.Centre;
        var t0 = Vector3.Dot(d, ax);
        var t1 = Vector3.Dot(d, ay);
        var t2 = Vector3.Dot(d, az);
        // Most pairs that get this far are a small box well inside a large one: a centre inside the other box settles it.
        var depthInA = MathF.Min(ha.X - MathF.Abs(t0), MathF.Min(ha.Y - MathF.Abs(t1), ha.Z - MathF.Abs(t2)));
        var depthInB = MathF.Min(hb.X - MathF.Abs(Vector3.Dot(d, bx)), MathF.Min(hb.Y - MathF.Abs(Vector3.Dot(d, by)), hb.Z - MathF.Abs(Vector3.Dot(d, bz))));
        if (depthInA >= 0f || depthInB >= 0f)
        {
            slack = MathF.Max(depthInA >= 0f ? depthInA + MathF.Min(hb.X, MathF.Min(hb.Y, hb.Z)) : 0f,
                depthInB >= 0f ? depthInB + MathF.Min(ha.X, MathF.Min(ha.Y, ha.Z)) : 0f);
            return true;
        }

        var r00 = Vector3.Dot(ax, bx);
        var r01 = Vector3.Dot(ax, by);
        var r02 = Vector3.Dot(ax, bz);
        var r10 = Vector3.Dot(ay, bx);
        var r11 = Vector3.Dot(ay, by);
        var r12 = Vector3.Dot(ay, bz);
        var r20 = Vector3.Dot(az, bx);
        var r21 = Vector3.Dot(az, by);
        var r22 = Vector3.Dot(az, bz);
        var a00 = MathF.Abs(r00) + Epsilon;
        var a01 = MathF.Abs(r01) + Epsilon;
        var a02 = MathF.Abs(r02) + Epsilon;
        var a10 = MathF.Abs(r10) + Epsilon;
        var a11 = MathF.Abs(r11) + Epsilon;
        var a12 = MathF.Abs(r12) + Epsilon;
        var a20 = MathF.Abs(r20) + Epsilon;
        var a21 = MathF.Abs(r21) + Epsilon;
        var a22 = MathF.Abs(r22) + Epsilon;

        var apart =
            // a's face axes.
            Apart(MathF.Abs(t0) - (ha.X + hb.X * a00 + hb.Y * a01 + hb.Z * a02), out slack)
            || Apart(MathF.Abs(t1) - (ha.Y + hb.X * a10 + hb.Y * a11 + hb.Z * a12), out slack)
            || Apart(MathF.Abs(t2) - (ha.Z + hb.X * a20 + hb.Y * a21 + hb.Z * a22), out slack)
            // b's face axes.
            || Apart(MathF.Abs(t0 * r00 + t1 * r10 + t2 * r20) - (ha.X * a00 + ha.Y * a10 + ha.Z * a20 + hb.X), out slack)
            || Apart(MathF.Abs(t0 * r01 + t1 * r11 + t2 * r21) - (ha.X * a01 + ha.Y * a11 + ha.Z * a21 + hb.Y), out slack)
            || Apart(MathF.Abs(t0 * r02 + t1 * r12 + t2 * r22) - (ha.X * a02 + ha.Y * a12 + ha.Z * a22 + hb.Z), out slack)
            // Edge against edge: a_i x b_j.
            || Apart(MathF.Abs(t2 * r10 - t1 * r20) - (ha.Y * a20 + ha.Z * a10 + hb.Y * a02 + hb.Z * a01), out slack)
            || Apart(MathF.Abs(t2 * r11 - t1 * r21) - (ha.Y * a21 + ha.Z * a11 + hb.X * a02 + hb.Z * a00), out slack)
            || Apart(MathF.Abs(t2 * r12 - t1 * r22) - (ha.Y * a22 + ha.Z * a12 + hb.X * a01 + hb.Y * a00), out slack)
            || Apart(MathF.Abs(t0 * r20 - t2 * r00) - (ha.X * a20 + ha.Z * a00 + hb.Y * a12 + hb.Z * a11), out slack)
            || Apart(MathF.Abs(t0 * r21 - t2 * r01) - (ha.X * a21 + ha.Z * a01 + hb.X * a12 + hb.Z * a10), out slack)
            || Apart(MathF.Abs(t0 * r22 - t2 * r02) - (ha.X * a22 + ha.Z * a02 + hb.X * a11 + hb.Y * a10), out slack)
            || Apart(MathF.Abs(t1 * r00 - t0 * r10) - (ha.X * a10 + ha.Y * a00 + hb.Y * a22 + hb.Z * a21), out slack)
            || Apart(MathF.Abs(t1 * r01 - t0 * r11) - (ha.X * a11 + ha.Y * a01 + hb.X * a22 + hb.Z * a20), out slack)
            || Apart(MathF.Abs(t1 * r02 - t0 * r12) - (ha.X * a12 + ha.Y * a02 + hb.X * a21 + hb.Y * a20), out slack);
        if (!apart)
        {
            // Overlapping near an edge or corner: no slack is known.
            slack = 0f;
        }
        return !apart;
    }

    /// <summary>Whether the projections along an axis are apart by <paramref name="excess"/>, which is then the slack.</summary>
    private static bool Apart(float excess, out float slack)
    {
        slack = excess;
        return excess > 0f;
    }
}
