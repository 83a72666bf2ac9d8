using System.Numerics;

namespace Kestrune.Desktop.Rendering;

/// <summary>The six planes of a view volume, for culling on the CPU; normals point inwards.</summary>
internal struct Frustum
{
    private Vector4 p0;
    private Vector4 p1;
    private Vector4 p2;
    private Vector4 p3;
    private Vector4 p4;
    private Vector4 p5;

    /// <summary>From a world-to-clip matrix in row-vector form with OpenGL clip depth.</summary>
    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            p0 = Normalize(c4 + c1),
            p1 = Normalize(c4 - c1),
            p2 = Normalize(c4 + c2),
            p3 = Normalize(c4 - c2),
            p4 = Normalize(c4 + c3),
            p5 = Normalize(c4 - c3),
        };
    }

    public readonly bool IntersectsBox(Vector3 min, Vector3 max) =>
        Inside(p0, min, max) && Inside(p1, min, max) && Inside(p2, min, max)
        && Inside(p3, min, max) && Inside(p4, min, max) && Inside(p5, min, max);

    /// <summary>Whether the box lies wholly inside the volume, so that everything within it does too.</summary>
    public readonly bool ContainsBox(Vector3 min, Vector3 max) =>
        Covers(p0, min, max) && Covers(p1, min, max) && Covers(p2, min, max)
        && Covers(p3, min, max) && Covers(p4, min, max) && Covers(p5, min, max);

    public readonly bool IntersectsSphere(Vector3 centre, float radius) =>
        Distance(p0, centre) >= -radius && Distance(p1, centre) >= -radius && Distance(p2, centre) >= -radius
        && Distance(p3, centre) >= -radius && Distance(p4, centre) >= -radius && Distance(p5, centre) >= -radius;

    private static float Distance(Vector4 plane, Vector3 p) => plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W;

    // The box is outside when even its corner furthest along the plane normal is behind the plane.
    private static bool Inside(Vector4 plane, Vector3 min, Vector3 max)
    {
        var x = plane.X >= 0f ? max.X : min.X;
        var y = plane.Y >= 0f ? max.Y : min.Y;
        var z = plane.Z >= 0f ? max.Z : min.Z;
        return plane.X * x + plane.Y * y + plane.Z * z + plane.W >= 0f;
    }

    // The box is wholly in front when even its corner furthest against the plane normal is.
    private static bool Covers(Vector4 plane, Vector3 min, Vector3 max)
    {
        var x = plane.X >= 0f ? min.X : max.X;
        var y = plane.Y >= 0f ? min.Y : max.Y;
        var z = plane.Z >= 0f ? min.Z : max.Z;
        return plane.X * x + plane.Y * y + plane.Z * z + plane.W >= 0f;
    }

    private static Vector4 Normalize(Vector4 plane)
    {
        var length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 0f ? plane / length : plane;
    }
}
