using System.Numerics;
using Kestrune.Engine.Runtime;

namespace Kestrune.Engine.Physics;

/// <summary>Scene queries for game code, against the solid (non-trigger) colliders of the running loop.</summary>
public static class PhysicsQuery
{
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var loop = GameLoop.Current;
        return loop is not null && PhysicsWorld.For(loop).Raycast(origin, direction, out hit, maxDistance, null);
    }
}
