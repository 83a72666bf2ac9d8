using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Kestrune.Engine.Physics;

/// <summary>Ray casts against what never moves: the city's solids, not vehicles, props on bodies or triggers.</summary>
public sealed partial class PhysicsWorld
{
    private DynamicTree.RayCastFilterPre? keepStatic;

    /// <summary>The nearest static solid along the ray within <paramref name="maxDistance"/>; bodies are passed through.</summary>
    /// <remarks>A ray that starts inside a static solid hits it at distance 0, with the normal against the ray.</remarks>
    public bool RaycastStatic(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance)
    {
        keepStatic ??= static proxy => proxy is RigidBodyShape shape && shape.RigidBody.MotionType == MotionType.Static;
        return CastRay(origin, direction, maxDistance, keepStatic, out hit);
    }
}
