using System.Numerics;
using Kestrune.Engine.Runtime;

namespace Kestrune.Engine.Physics;

/// <summary>Scene queries for game code, against the solid (non-trigger) colliders of the running loop.</summary>
public static class PhysicsQuery
{
    /// <summary>The nearest solid collider along the ray within <paramref name="maxDistance"/>; triggers are not hit.</summary>
    /// <remarks>A ray that starts inside a collider hits it at distance 0, with the normal against the ray.</remarks>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance)
    {
        var loop = GameLoop.Current;
        if (loop is null)
        {
            hit = default;
            return false;
        }
        return PhysicsWorld.For(loop).Raycast(origin, direction, out hit, maxDistance);
    }
}
