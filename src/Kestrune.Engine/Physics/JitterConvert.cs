/*
 * Copies vectors and quaternions between System.Numerics and Jitter2 component by component, and
 * builds Jitter2 rotation matrices from quaternions.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Kestrune.Engine.Physics;

/// <summary>Jitter2 shares our axes (y up, z forward), so conversion is a field copy.</summary>
internal static class JitterConvert
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToN(JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToN(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix ToJMatrix(Quaternion q)
    {
        // The matrix formula gives a pure rotation only for a unit quaternion, so length is
        // removed first: (0, 0, 0, 2) becomes the identity (0, 0, 0, 1).
        var jq = ToJ(Quaternion.Normalize(q));
        JMatrix.CreateFromQuaternion(in jq, out var m);
        return m;
    }
}
