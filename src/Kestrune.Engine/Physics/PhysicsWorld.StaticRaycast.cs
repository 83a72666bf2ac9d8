using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using static Kestrune.Engine.Physics.JitterConvert;

namespace Kestrune.Engine.Physics;

/// <summary>Ray casts against what never moves: the city's solids, not vehicles, props on bodies or triggers.</summary>
public sealed partial class PhysicsWorld
{
    private DynamicTree.RayCastFilterPre? keepStatic;

    /// <summary>The nearest static solid along the ray within <paramref name="maxDistance"/>; bodies are passed through.</summary>
    /// <remarks>A ray that starts inside a static solid hits it at distance 0, with the normal against the ray.</remarks>
    public bool RaycastStatic(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var lengthSquared = direction.LengthSquared();
        if (!(maxDistance > 0f) || !(lengthSquared > 1e-12f) || float.IsNaN(origin.X + origin.Y + origin.Z))
        {
            return false;
        }
        var dir = direction / MathF.Sqrt(lengthSquared);
        keepStatic ??= static proxy => proxy is RigidBodyShape shape && shape.RigidBody.MotionType == MotionType.Static;
        var found = jitter.DynamicTree.RayCast(ToJ(origin), ToJ(dir), MathF.Min(maxDistance, 1e7f), keepStatic, null,
            out var proxy, out var n, out var lambda);
        if (!found)
        {
            return false;
        }
        var normal = ToN(n);
        hit.point = origin + dir * lambda;
        hit.normal = normal.LengthSquared() > 0f ? normal : -dir;
        hit.distance = lambda;
        hit.collider = (proxy as ColliderShape)?.Owner;
        return true;
    }
}
