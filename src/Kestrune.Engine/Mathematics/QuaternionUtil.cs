using System.Numerics;

namespace Kestrune.Engine.Mathematics;

/// <summary>Rotations in the world convention: y up, z forward, x right; Euler angles in degrees applied z, x, y.</summary>
public static class QuaternionUtil
{
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * MathUtil.Deg2Rad, x * MathUtil.Deg2Rad, z * MathUtil.Deg2Rad);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Euler angles in degrees, each in 0..360, such that <see cref="Euler(Vector3)"/> gives the rotation back.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        var m12 = 2f * (y * z - w * x);
        float ex, ey, ez;
        if (MathF.Abs(m12) < 0.999999f)
        {
            ex = MathF.Asin(-m12);
            ey = MathF.Atan2(2f * (x * z + w * y), 1f - 2f * (x * x + y * y));
            ez = MathF.Atan2(2f * (x * y + w * z), 1f - 2f * (x * x + z * z));
        }
        else
        {
            // Looking straight up or down: fold the roll into the yaw.
            ex = MathF.CopySign(MathF.PI / 2f, -m12);
            ey = MathF.Atan2(-2f * (x * z - w * y), 1f - 2f * (y * y + z * z));
            ez = 0f;
        }
        return new Vector3(Wrap(ex * MathUtil.Rad2Deg), Wrap(ey * MathUtil.Rad2Deg), Wrap(ez * MathUtil.Rad2Deg));
    }

    /// <summary>A rotation whose forward (z) axis points along <paramref name="forward"/>; identity for a zero forward.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }
        var f = Vector3.Normalize(forward);
        if (up == Vector3.UnitY)
        {
            var h = MathF.Sqrt(f.X * f.X + f.Z * f.Z);
            if (h > 1e-6f)
            {
                return YawThenPitch(f, h);
            }
        }
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Forward parallel to up: any right axis perpendicular to it will do.
            r = Vector3.Cross(MathF.Abs(f.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>
    /// The look rotation with y up, as a turn about y then a pitch about x, each built from its half-angle identities:
    /// the traffic asks for one a vehicle a frame, and this is a few multiplies where the matrix way is dozens.
    /// </summary>
    /// <param name="f">The unit forward.</param>
    /// <param name="h">Its length on the ground, above zero.</param>
    private static Quaternion YawThenPitch(Vector3 f, float h)
    {
        // The yaw's half angle (cos, sin) lies along (1 + cos, sin), or along (sin, 1 - cos) when facing back, so
        // neither form loses its digits near a half turn; each is scaled by h so no division is needed before the last.
        float cy, sy, yawLengthSq;
        if (f.Z >= 0f)
        {
            cy = h + f.Z;
            sy = f.X;
            yawLengthSq = 2f * h * cy;
        }
        else
        {
            cy = f.X;
            sy = h - f.Z;
            yawLengthSq = 2f * h * sy;
        }
        // The pitch's cosine is h, never negative, so (1 + h, -y) never degenerates; its squared length is 2 + 2h.
        var cp = 1f + h;
        var sp = -f.Y;
        var scale = 1f / MathF.Sqrt(yawLengthSq * (2f + 2f * h));
        return new Quaternion(cy * sp * scale, sy * cp * scale, -sy * sp * scale, cy * cp * scale);
    }

    /// <summary>Normalised linear interpolation with the factor clamped to 0..1, the shorter way round.</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Lerp(a, b, MathUtil.Clamp01(t));

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, MathUtil.Clamp01(t));

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(dot) * MathUtil.Rad2Deg;
    }

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0f)
        {
            d += 360f;
        }
        return d >= 360f ? 0f : d;
    }
}
