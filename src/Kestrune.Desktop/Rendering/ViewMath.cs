using System.Numerics;
using Kestrune.Engine.Scene;

namespace Kestrune.Desktop.Rendering;

/// <summary>Matrices for drawing, in System.Numerics' row-vector form (v * M).</summary>
/// <remarks>
/// The world is left-handed (x right, y up, z forward). The view matrix flips z into the right-handed eye
/// space OpenGL expects (looking down −z), so nothing above the backend sees the difference. The flip mirrors
/// screen winding, which the uploaded index order undoes.
/// </remarks>
internal static class ViewMath
{
    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>Local to world for a transform and all its parents.</summary>
    public static Matrix4x4 World(Transform transform)
    {
        var m = Local(transform);
        for (var p = transform.parent; p is not null; p = p.parent)
        {
            m *= Local(p);
        }
        return m;
    }

    public static Matrix4x4 Local(Transform t) =>
        Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);

    /// <summary>World to the OpenGL eye space of a camera at a pose (scale ignored).</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var cameraToWorld = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation)) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(cameraToWorld, out var worldToCamera);
        return worldToCamera * FlipZ;
    }

    /// <summary>OpenGL perspective projection (clip z from −w to w), vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        var m = default(Matrix4x4);
        m.M11 = f / aspect;
        m.M22 = f;
        m.M33 = (far + near) / (near - far);
        m.M34 = -1f;
        m.M43 = 2f * far * near / (near - far);
        return m;
    }

    /// <summary>The matrix that carries normals for <paramref name="model"/> (inverse transpose).</summary>
    public static Matrix4x4 NormalMatrix(Matrix4x4 model)
    {
        if (!Matrix4x4.Invert(model, out var inverse))
        {
            return Matrix4x4.Identity;
        }
        var n = Matrix4x4.Transpose(inverse);
        n.M41 = n.M42 = n.M43 = 0f;
        n.M14 = n.M24 = n.M34 = 0f;
        n.M44 = 1f;
        return n;
    }

    /// <summary>A mirroring transform reverses the winding of everything it draws.</summary>
    public static bool IsMirrored(in Matrix4x4 m) => m.GetDeterminant() < 0f;
}
