/*
 * Builds a small scene in a headless host, mirrors its physics in a PhysicsFloor and checks that
 * the mirror's counts and trigger contacts agree with the scene. In each frame of the drive the
 * host steps first, Follow then brings the floor up to date, and the floor runs as many fixed
 * steps as the game just did. A body added later must appear after the next Follow.
 */
using System.Numerics;
using Kestrune.Bench.Sim;
using Kestrune.Engine.Physics;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;

namespace Kestrune.Bench.Tests;

public sealed class PhysicsFloorTests
{
    [Fact]
    public void TheFloorHoldsTheGamesBodiesWheelsAndTriggersAndFollowsTheirMotion()
    {
        var host = new HeadlessHost(1);
        var physics = PhysicsWorld.For(host.Loop);
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
        host.Add(ground);
        var zone = new GameObject("Zone");
        zone.transform.position = new Vector3(0f, 1f, 10f);
        var zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.size = new Vector3(10f, 2f, 2f);
        zoneBox.isTrigger = true;
        host.Add(zone);

        // A kinematic vehicle with a trigger ahead, driven through the zone; a wheel hangs under it.
        var car = new GameObject("Car");
        car.AddComponent<Rigidbody>().isKinematic = true;
        car.AddComponent<BoxCollider>().size = new Vector3(2f, 1f, 4f);
        var front = new GameObject("Front");
        front.transform.SetParent(car.transform, false);
        front.transform.localPosition = new Vector3(0f, 0f, 3f);
        var frontBox = front.AddComponent<BoxCollider>();
        frontBox.size = new Vector3(1f, 1f, 2f);
        frontBox.isTrigger = true;
        var wheel = new GameObject("Wheel");
        wheel.transform.SetParent(car.transform, false);
        wheel.AddComponent<WheelCollider>();
        host.Add(car);
        host.Step(1f / 60f);

        var floor = new PhysicsFloor(physics);
        floor.Follow();
        // The car is the one body and carries the one wheel; the two triggers are the zone and the
        // car's front box. The ground has no Rigidbody and does not count as a body.
        Assert.Equal((1, 1, 2), (floor.Bodies, floor.Wheels, floor.TriggerVolumes));

        // The car moves 120 * 0.2 = 24 units along z. Its front box starts at z 2 to 4 and the
        // zone spans 9 to 11, so the box goes in and out again.
        for (var i = 0; i < 120; i++)
        {
            car.transform.position += new Vector3(0f, 0f, 0.2f);
            // Read before the host steps, so that the difference afterwards is the number of fixed
            // steps this frame added.
            var steps = floor.GameSteps;
            host.Step(1f / 60f);
            floor.Follow();
            floor.Step(floor.GameSteps - steps, host.Loop.Time.FixedDeltaTime);
        }
        // The car's trigger passed through the zone, so the floor's broad phase met the same pair.
        Assert.True(floor.TriggerPairs > 0);

        // A body that joins is in the floor by the next frame.
        var other = new GameObject("Other");
        other.transform.position = new Vector3(20f, 2f, 0f);
        other.AddComponent<Rigidbody>().isKinematic = true;
        other.AddComponent<BoxCollider>();
        host.Add(other);
        host.Step(1f / 60f);
        floor.Follow();
        Assert.Equal(2, floor.Bodies);
        // One build for the first scene and one for the added body; motion alone must not cause a
        // rebuild.
        Assert.Equal(2, floor.Builds);
    }
}
