using System.Numerics;
using Kestrune.Engine.Rendering;

namespace Kestrune.Content.Tests.City;

/// <summary>Counts the triangles of the meshes whose bounds meet a camera's view, as a culling backend would draw them.</summary>
internal static class ViewEstimate
{
    public static int TrianglesInView(IEnumerable<Mesh> meshes, Vector3 eye, float headingDegrees, float pitchDegrees,
        float farPlane, float verticalFov = 60f, float aspect = 16f / 9f)
    {
        var yaw = headingDegrees * MathF.PI / 180f;
        var pitch = pitchDegrees * MathF.PI / 180f;
        var forward = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), -MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        var tanV = MathF.Tan(verticalFov * 0.5f * MathF.PI / 180f);
        var tanH = tanV * aspect;

        // Inward normals of the side planes through the eye, and the far plane.
        var planes = new (Vector3 Normal, float D)[]
        {
            Plane(Vector3.Normalize(forward * tanH + right), eye),
            Plane(Vector3.Normalize(forward * tanH - right), eye),
            Plane(Vector3.Normalize(forward * tanV + up), eye),
            Plane(Vector3.Normalize(forward * tanV - up), eye),
            (-forward, Vector3.Dot(forward, eye + forward * farPlane)),
        };
        var total = 0;
        foreach (var mesh in meshes)
        {
            if (Intersects(planes, mesh.BoundsMin, mesh.BoundsMax))
            {
                total += mesh.TriangleCount;
            }
        }
        return total;
    }

    private static (Vector3, float) Plane(Vector3 normal, Vector3 point) => (normal, -Vector3.Dot(normal, point));

    /// <summary>False only when the box lies wholly outside one plane.</summary>
    private static bool Intersects((Vector3 Normal, float D)[] planes, Vector3 min, Vector3 max)
    {
        foreach (var (n, d) in planes)
        {
            var p = new Vector3(n.X >= 0f ? max.X : min.X, n.Y >= 0f ? max.Y : min.Y, n.Z >= 0f ? max.Z : min.Z);
            if (Vector3.Dot(n, p) + d < 0f)
            {
                return false;
            }
        }
        return true;
    }
}
