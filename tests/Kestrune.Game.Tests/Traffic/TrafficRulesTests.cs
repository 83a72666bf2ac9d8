/*
 * Drives spawned traffic vehicles through a headless host with real physics bodies and trigger
 * zones, and checks what stops them, what releases them and when they give up and leave. Most
 * tests spawn one vehicle on a straight northbound lane, put a zone or body across it at a known
 * z, run the host for a stretch of simulated time and then read the vehicle's flags, speed and
 * position. Zone sizes are full extents, so each expected stopping range follows from a zone's
 * centre less half its depth. Simulated time only passes when the host is stepped.
 */
using System.Numerics;
using Kestrune.Engine.Physics;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Game.Traffic;

namespace Kestrune.Game.Tests.Traffic;

/// <summary>What holds a traffic vehicle up and what lets it go, with real trigger volumes.</summary>
public sealed class TrafficRulesTests
{
    /// <summary>
    /// Centred at z = 40 this covers z = 38 to 42, so a vehicle held by it has to stand short of
    /// 38.
    /// </summary>
    private static readonly Vector3 ZoneSize = new(4f, 3f, 4f);

    private readonly HeadlessHost host = new();

    /// <summary>A spawner whose one vehicle starts at the origin and drives north along x = <paramref name="x"/>.</summary>
    private static GameObject Lane(float x = 0f, float direction = 1f) =>
        TrafficBuilders.Path(new Vector3(x, 0f, -10f * direction), new Vector3(x, 0f, 0f), new Vector3(x, 0f, 400f * direction));

    /// <summary>
    /// Returns the spawner's component rather than its object, because the tests find the vehicles
    /// through its pathObjRef list.
    /// </summary>
    private PathParent AddSpawner(params GameObject[] lanes) =>
        host.Add(TrafficBuilders.Spawner(true, TrafficBodies.Car(), lanes)).GetComponent<PathParent>()!;

    /// <summary>
    /// The vehicle is looked up only after two steps, and Assert.Single fails at once if the
    /// spawner holds none or more than one, so a test never goes on with the wrong vehicle.
    /// </summary>
    private (PathParent Spawner, TrafficCar Car) AddOneCar()
    {
        var spawner = AddSpawner(Lane());
        host.Steps(2);
        return (spawner, Assert.Single(spawner.pathObjRef).GetComponent<TrafficCar>()!);
    }

    /// <summary>
    /// A point in the middle of the default lane, one unit above the ground.
    /// </summary>
    private static Vector3 At(float z) => new(0f, 1f, z);

    /// <summary>
    /// A solid collider tagged as a vehicle body or as the player stops the vehicle. The same body
    /// tag on a trigger, or a solid collider with another tag, lets it drive through, so both the
    /// tag and the solidity decide.
    /// </summary>
    [Theory]
    [InlineData(TrafficCar.BodyTag, false, true)]
    [InlineData(TrafficCar.PlayerTag, false, true)]
    [InlineData(TrafficCar.BodyTag, true, false)]
    [InlineData("Untagged", false, false)]
    public void AVehicleQueuesBehindAVehicleBodyAndDrivesOnWhenItGoes(string tag, bool isTrigger, bool stops)
    {
        var (_, car) = AddOneCar();
        var obstacle = host.Add(TrafficBodies.Zone(tag, At(40f), new Vector3(2f, 1.5f, 4f), isTrigger));

        host.RunFor(15f);
        if (!stops)
        {
            // The obstacle ends at z = 42, so passing 60 shows the vehicle went through its place
            // and was not merely slow to stop.
            Assert.True(car.transform.position.Z > 60f);
            return;
        }
        Assert.False(car.move);
        // The position is the vehicle's centre. Taking half the body length off the obstacle's
        // near face at 38 demands that the nose has not touched it.
        Assert.InRange(car.transform.position.Z, 30f, 38f - TrafficBodies.BodyLength / 2f);
        Assert.True(car.speed < 0.01f);

        // Switching the obstacle off takes it out of the way without a move, and the vehicle has
        // to notice within a second that nothing holds it any longer.
        obstacle.SetActive(false);
        host.RunFor(1f);
        Assert.True(car.move);
        Assert.True(car.speed > 1f);
        host.RunFor(5f);
        Assert.True(car.transform.position.Z > 45f);
    }

    /// <summary>
    /// Every stay call of another collider counts towards the vehicle's one-in-five rules, its own colliders' do not; a
    /// collider that comes to hang under the vehicle (keeping a body of its own, so the pair stays) is its own from then on.
    /// </summary>
    [Fact]
    public void AColliderThatComesToHangUnderTheVehicleStopsCounting()
    {
        var (_, car) = AddOneCar();
        // With no speed and no top speed the vehicle stays put, so the block keeps its place
        // relative to it and a stay call is due on each step.
        car.Maxspeed = 0f;
        car.speed = 0f;
        var block = TrafficBodies.Zone("Block", car.transform.position + new Vector3(0f, 1f, TrafficBodies.BoxStart + 2f), Vector3.One, isTrigger: false);
        // A kinematic body of its own keeps the block still and a separate physics body even after
        // it is parented to the vehicle.
        block.AddComponent<Rigidbody>().isKinematic = true;
        host.Add(block);
        host.Steps(3);

        // This first count proves the set-up: without it, the zero after parenting could just mean
        // that the block never touched the vehicle.
        Assert.Equal(4, CountedSteps(car, 4));

        block.transform.SetParent(car.transform, true);
        // One step passes before counting starts again, so the change of parent has taken effect.
        host.Steps(1);

        Assert.Equal(0, CountedSteps(car, 4));
    }

    /// <summary>Of the next steps, how many counted a stay call of the vehicle's rules.</summary>
    private int CountedSteps(TrafficCar car, int steps)
    {
        // The counter is compared for inequality, not growth, so a step on which it falls back to
        // a lower value still counts. Several calls within one step count once.
        var counted = 0;
        for (var i = 0; i < steps; i++)
        {
            var before = car.modPyhsics;
            host.Step(Time.fixedDeltaTime);
            counted += car.modPyhsics != before ? 1 : 0;
        }
        return counted;
    }

    [Fact]
    public void ARedLightStopsTheVehicleWithoutRunningItsStopTimerUntilTheLightGroupMovesAway()
    {
        var (spawner, car) = AddOneCar();
        var crossing = new GameObject("Crossing");
        var light = crossing.AddComponent<TrafficLight>();
        light.light1 = new GameObject("Group 1");
        light.light1.transform.SetParent(crossing.transform, false);
        light.light2 = new GameObject("Group 2");
        light.light2.transform.SetParent(crossing.transform, false);
        // The zone hangs under group 1, so it leaves the lane together with the group when the
        // lights change.
        TrafficBodies.Zone(TrafficCar.LightTag, At(40f), ZoneSize, parent: light.light1.transform);
        // Group 1 stays in place 150 + 7 s: longer than any wait that would send the vehicle away.
        light.light2Time = 150f;
        host.Add(crossing);

        // 150 s is still short of the 157 s at which group 1 moves, so the vehicle must be
        // waiting, with its stop timer at zero and its place in the spawner's list kept.
        host.RunFor(150f);
        Assert.False(car.move);
        Assert.True(car.trafficlight);
        Assert.Equal(0f, car.destroy);
        Assert.Single(spawner.pathObjRef);
        Assert.InRange(car.transform.position.Z, 30f, 38f);

        // The total is now 158 s, one second past the change, which is the time the vehicle gets
        // to react.
        host.RunFor(8f);
        Assert.True(car.move);
        Assert.False(car.trafficlight);
        host.RunFor(3f);
        Assert.True(car.transform.position.Z > 45f);
    }

    [Fact]
    public void InsideTheCentreZoneAndForThreeSecondsAfterLeavingItLightsAreIgnored()
    {
        var (_, car) = AddOneCar();
        // The centre zone covers z = 20 to 40, the first light 42 to 44 and the second 70 to 74.
        host.Add(TrafficBodies.Zone(TrafficCar.CentreTag, At(30f), new Vector3(4f, 3f, 20f)));
        // Reached within a second of leaving the centre zone, and then one reached seven seconds after.
        host.Add(TrafficBodies.Zone(TrafficCar.LightTag, At(43f), new Vector3(4f, 3f, 2f)));
        host.Add(TrafficBodies.Zone(TrafficCar.LightTag, At(72f), ZoneSize));

        var slowest = float.MaxValue;
        // Neither light ever moves away, so a vehicle that obeyed the first would stand there for
        // good. Reaching z = 55 within 20 s shows that it was ignored.
        Assert.True(host.RunUntil(() => car.transform.position.Z > 55f, 20f));
        // The speed is sampled from z = 55 on, until the second light clears move or 500 steps
        // have gone by.
        for (var i = 0; i < 500 && car.move; i++)
        {
            slowest = MathF.Min(slowest, car.speed);
            host.Step();
        }

        Assert.True(slowest > 4.9f);
        Assert.False(car.lightCenter);
        // Clearing move only starts the stop, so the vehicle gets time to come to rest before its
        // place is checked against the zone's near face at 70.
        host.RunFor(5f);
        Assert.False(car.move);
        Assert.True(car.trafficlight);
        Assert.InRange(car.transform.position.Z, 62f, 70f);
    }

    [Fact]
    public void AVehicleWaitsOutsideACrossingUntilTheLaneItLeavesByHasRoomForIt()
    {
        var (_, car) = AddOneCar();
        // A crossing from z = 33 to 47, and the player's vehicle standing just past it, in the lane.
        host.Add(TrafficBodies.Zone(TrafficCar.CentreTag, At(40f), new Vector3(14f, 3f, 14f)));
        // Four units long and centred at 51, this body begins at z = 49. That leaves only two
        // units of free lane behind the crossing's far edge at 47.
        var standing = new GameObject("Standing") { tag = TrafficCar.PlayerTag };
        standing.transform.position = At(51f);
        var body = standing.AddComponent<Rigidbody>();
        body.useGravity = false;
        standing.AddComponent<BoxCollider>().size = new Vector3(2f, 1.5f, 4f);
        host.Add(standing);

        host.RunFor(16f);
        Assert.True(car.WaitingForRoom);
        Assert.True(car.Held);
        Assert.False(car.lightCenter);
        Assert.True(car.speed < 0.01f);
        // Adding half the body length gives the nose, which must not have passed the crossing's
        // near edge at 33.
        Assert.InRange(car.transform.position.Z + TrafficBodies.BodyLength / 2f, 20f, 33f);
        Assert.True(car.destroy > 8f, "Waiting for room is waiting in a queue: the stop timer runs.");

        standing.SetActive(false);
        host.RunFor(1f);
        Assert.False(car.WaitingForRoom);
        // Set again as soon as the lane is free, which shows the vehicle has driven into the
        // crossing it was kept out of.
        Assert.True(car.lightCenter);
        host.RunFor(6f);
        Assert.True(car.transform.position.Z > 50f);
    }

    [Fact]
    public void OfTwoVehiclesStuckInEachOthersWayTheFirstToWaitSevenToNineSecondsLeavesAndReleasesTheOther()
    {
        // The second lane starts at z = 50 and runs south half a unit beside the first, so the two
        // vehicles meet nose to nose and neither can pass.
        var spawner = AddSpawner(Lane(), TrafficBuilders.Path(new Vector3(0.5f, 0f, 60f), new Vector3(0.5f, 0f, 50f), new Vector3(0.5f, 0f, -400f)));
        host.Steps(2);
        var cars = new[] { spawner.pathObjRef[0].GetComponent<TrafficCar>()!, spawner.pathObjRef[1].GetComponent<TrafficCar>()! };
        var physics = PhysicsWorld.For(host.Loop);
        // Counted while both vehicles exist, so that the one leaving shows up as exactly one body
        // less.
        var bodies = physics.BodyCount;

        Assert.True(host.RunUntil(() => !cars[0].move && !cars[1].move, 20f));
        var stoppedAt = Time.time;
        host.RunFor(1f);
        foreach (var car in cars)
        {
            Assert.True(car.istriggered);
            Assert.NotNull(car.nontriggeredObj);
        }
        Assert.True(host.RunUntil(() => cars[0].HasLeft || cars[1].HasLeft, 15f));
        // Out of the physics at once (its one body carries both its detection box and its vehicle body), not parked below the city.
        Assert.Equal(bodies - 1, physics.BodyCount);

        // The wait is seven to nine seconds. The bounds leave a little room for the time between
        // one vehicle stopping and the other.
        Assert.InRange(Time.time - stoppedAt, 6.9f, 9.6f);
        // Either vehicle may be the first to go, so the roles are taken from the outcome. Had both
        // left, the check that the remaining one has not left would fail.
        var stayed = cars[0].HasLeft ? cars[1] : cars[0];
        var left = cars[0].HasLeft ? cars[0] : cars[1];
        host.RunFor(0.1f);
        Assert.False(left.IsAlive());
        Assert.Single(spawner.pathObjRef);
        Assert.True(stayed.move);
        Assert.False(stayed.HasLeft);
        var from = stayed.transform.position;
        host.RunFor(3f);
        Assert.True(Vector3.Distance(from, stayed.transform.position) > 5f);
    }

    [Theory]
    [InlineData(TrafficCar.BodyTag, false, true)]
    [InlineData(TrafficCar.TrainTag, true, false)]
    public void AVehicleHeldUpForNinetyToAHundredAndNineteenSecondsLeavesTheTrafficUnlessATrainHoldsIt(string tag, bool isTrigger, bool leaves)
    {
        var (spawner, car) = AddOneCar();
        var holder = host.Add(TrafficBodies.Zone(tag, At(40f), ZoneSize, isTrigger));
        Assert.True(host.RunUntil(() => !car.move, 15f));

        // 89 s is just short of the earliest departure at 90 s, and the 36 s that follow bring the
        // total to 125 s, past the latest at 119 s.
        host.RunFor(89f);
        Assert.True(car.IsAlive());
        Assert.Single(spawner.pathObjRef);

        host.RunFor(36f);
        Assert.Equal(leaves, !car.IsAlive());
        Assert.Equal(leaves ? 0 : 1, spawner.pathObjRef.Count);
        if (!leaves)
        {
            // The flag stays up for as long as the train zone holds the vehicle and drops once the
            // zone is gone, after which it drives on as usual.
            Assert.True(car.terrain);
            holder.SetActive(false);
            host.RunFor(2f);
            Assert.True(car.move);
            Assert.False(car.terrain);
            Assert.True(car.speed > 1f);
        }
    }

    [Fact]
    public void TheFirstTaggedObjectToLeaveFlipsTheBarrierThoughAnotherIsStillInside()
    {
        // Ten units deep around the origin, the zone holds all three movers from the start, so
        // only switching one off makes it leave.
        var zone = TrafficBodies.Zone("Crossing", At(0f), new Vector3(10f, 3f, 10f));
        var barrier = zone.AddComponent<Barier>();
        host.Add(zone);
        var first = host.Add(TrafficBodies.Mover(TrafficCar.TrainTag, At(-2f), Vector3.One));
        var second = host.Add(TrafficBodies.Mover(TrafficCar.TrainTag, At(2f), Vector3.One));
        var other = host.Add(TrafficBodies.Mover(TrafficCar.PlayerTag, At(0f), Vector3.One));

        host.Step();
        Assert.False(barrier.isOpen);

        // The player leaving must not open the barrier, which shows that the tag of the object
        // that leaves matters.
        other.SetActive(false);
        host.Step();
        Assert.False(barrier.isOpen);

        first.SetActive(false);
        host.Step();
        Assert.True(barrier.isOpen);
        Assert.True(second.activeSelf);
    }
}
