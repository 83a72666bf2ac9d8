using System.Numerics;
using Kestrune.Engine.Physics;
using Kestrune.Engine.Scene;

namespace Kestrune.Engine.Tests.Physics;

/// <summary>
/// Once the world is built, what happens mid-drive allocates nothing: bodies touching for the first time, swept
/// contacts, more touching pairs than ever before, bodies with contacts leaving the world, and new colliders' first
/// trigger events.
/// </summary>
public sealed class ContactAllocationTests
{
    private const float Step = 0.02f;
    private const float PlatformTop = 2f;

    [Fact]
    public void FirstContactsSweptContactsAndLeavingBodiesAllocateNothing()
    {
        Assert.True(JitterReserve.Available, "Jitter2's private lists this world reserves room in were not all found; was the package upgraded?");
        var host = new HeadlessHost();
        PhysicsScene.Ground(host);
        var physics = PhysicsWorld.For(host.Loop);

        // The same things once with fewer boxes, so that every path has run (and been compiled) before the count; the
        // counted round then makes more contacts at once than the world has ever held.
        DropLeaveAndCount(host, physics, 4, 0f, out _);
        var bytes = DropLeaveAndCount(host, physics, 8, 30f, out var restingOnPlatform);

        // Each box was caught by the platform in a swept contact: falling 1.2 m a step, it would pass through it otherwise.
        Assert.Equal(8, restingOnPlatform);
        Assert.Equal(0L, bytes);
    }

    /// <summary>A vehicle's body meeting a zone and leaving inside it, both colliders new to the world: no lists are made.</summary>
    [Fact]
    public void FirstTriggerEventsOfNewCollidersAllocateNothing()
    {
        var host = new HeadlessHost();
        PhysicsScene.Ground(host);
        var physics = PhysicsWorld.For(host.Loop);

        EnterZoneLeaveAndCount(host, physics, 0f, out _);
        var bytes = EnterZoneLeaveAndCount(host, physics, 40f, out var heard);

        Assert.Equal(2, heard);
        Assert.Equal(0L, bytes);
    }

    /// <summary>A kinematic box moved into a trigger zone, where it leaves the world; both hear the enter. Returns the bytes.</summary>
    private static long EnterZoneLeaveAndCount(HeadlessHost host, PhysicsWorld physics, float x, out int heard)
    {
        var zone = PhysicsScene.Box("Zone", new Vector3(x, 1f, 6f), new Vector3(4f, 2f, 2f), trigger: true);
        var zoneEars = zone.AddComponent<EnterCount>();
        host.Add(zone);
        var car = PhysicsScene.Box("Car", new Vector3(x, 1f, 0f), new Vector3(1.8f, 1.4f, 4f));
        PhysicsScene.AddBody(car, kinematic: true);
        var carEars = car.AddComponent<EnterCount>();
        host.Add(car);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 45; i++)
        {
            car.transform.position += new Vector3(0f, 0f, 0.1f);
            physics.Step(Step);
        }
        heard = (zoneEars.Enters > 0 ? 1 : 0) + (carEars.Enters > 0 ? 1 : 0);
        // Leaving while inside the zone, the way a vehicle leaves the traffic.
        car.SetActive(false);
        physics.Step(Step);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private sealed class EnterCount : Behaviour
    {
        public int Enters;

        protected internal override void OnTriggerEnter(Collider other) => Enters++;
    }

    /// <summary>
    /// Boxes shot down onto a kinematic platform, the way a car meets the traffic; once they rest, the boxes and the
    /// platform leave. Returns the bytes the steps and the leaving allocated.
    /// </summary>
    private static long DropLeaveAndCount(HeadlessHost host, PhysicsWorld physics, int boxes, float x, out int restingOnPlatform)
    {
        var platform = PhysicsScene.Box("Platform", new Vector3(x + 0.75f * (boxes - 1), PlatformTop - 0.5f, 0f), new Vector3(2f * boxes, 1f, 3f));
        PhysicsScene.AddBody(platform, kinematic: true);
        host.Add(platform);
        var dropped = new List<Rigidbody>();
        for (var i = 0; i < boxes; i++)
        {
            var box = PhysicsScene.Box("Box" + i, new Vector3(x + 1.5f * i, PlatformTop + 3f, 0f), Vector3.One);
            var rb = PhysicsScene.AddBody(box, mass: 50f);
            rb.enableCcd = true;
            rb.velocity = new Vector3(0f, -60f, 0f);
            host.Add(box);
            dropped.Add(rb);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++)
        {
            physics.Step(Step);
        }
        var steps = GC.GetAllocatedBytesForCurrentThread() - before;

        restingOnPlatform = 0;
        foreach (var rb in dropped)
        {
            if (rb.transform.position.Y > PlatformTop)
            {
                restingOnPlatform++;
            }
        }

        before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var rb in dropped)
        {
            rb.gameObject.SetActive(false);
        }
        platform.SetActive(false);
        for (var i = 0; i < 5; i++)
        {
            physics.Step(Step);
        }
        return steps + GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
