using System.Numerics;
using Kestrune.Engine.Runtime;

namespace Kestrune.Engine.Physics;

/// <summary>The physics of one game loop on a Jitter2 world: bodies, wheels, trigger events, ray casts.</summary>
public sealed class PhysicsWorld : IFixedStepSystem
{
    private PhysicsWorld()
    {
    }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>The loop's physics, created and registered on first use.</summary>
    public static PhysicsWorld For(GameLoop loop)
    {
        var world = loop.GetFixedStepSystem<PhysicsWorld>();
        if (world is null)
        {
            world = new PhysicsWorld();
            loop.AddFixedStepSystem(world);
        }
        return world;
    }

    public void Step(float dt)
    {
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, Rigidbody? ignore)
    {
        hit = default;
        return false;
    }
}
