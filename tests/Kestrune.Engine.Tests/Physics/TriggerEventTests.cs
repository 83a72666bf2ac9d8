using System.Numerics;
using Kestrune.Engine.Physics;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;

namespace Kestrune.Engine.Tests.Physics;

public sealed class TriggerEventTests
{
    public enum Motion
    {
        Static,
        Dynamic,
        Kinematic,
    }

    private readonly HeadlessHost host = new();

    /// <summary>
    /// A 1 m box passes at 5 m/s through a 2 m box standing at the origin: it overlaps for 3 m, about 30 steps.
    /// </summary>
    [Theory]
    [InlineData(Motion.Static, true, Motion.Dynamic, false, true)]
    [InlineData(Motion.Static, false, Motion.Kinematic, true, true)]
    [InlineData(Motion.Kinematic, false, Motion.Kinematic, true, true)]
    [InlineData(Motion.Kinematic, true, Motion.Kinematic, false, true)]
    [InlineData(Motion.Static, true, Motion.Kinematic, false, true)]
    [InlineData(Motion.Static, true, Motion.Kinematic, true, true)]
    [InlineData(Motion.Static, true, Motion.Static, false, false)]
    [InlineData(Motion.Kinematic, false, Motion.Kinematic, false, false)]
    public void PassingThroughGivesOneEnterStaysAndOneExit(Motion still, bool stillTrigger, Motion mover, bool moverTrigger, bool reports)
    {
        var a = PhysicsScene.Box("Still", Vector3.Zero, new Vector3(2f), stillTrigger);
        if (still != Motion.Static)
        {
            PhysicsScene.AddBody(a, kinematic: true);
        }
        var aLog = a.AddComponent<TriggerLog>();
        var b = PhysicsScene.Box("Mover", new Vector3(-5f, 0f, 0f), Vector3.One, moverTrigger);
        if (mover == Motion.Dynamic)
        {
            var rb = PhysicsScene.AddBody(b);
            rb.useGravity = false;
            rb.velocity = new Vector3(5f, 0f, 0f);
        }
        else
        {
            if (mover == Motion.Kinematic)
            {
                PhysicsScene.AddBody(b, kinematic: true);
            }
            b.AddComponent<Mover>().velocity = new Vector3(5f, 0f, 0f);
        }
        var bLog = b.AddComponent<TriggerLog>();
        host.Add(a);
        host.Add(b);

        host.RunFor(2f);

        Assert.InRange(b.transform.position.X, 4.5f, 5.5f);
        foreach (var log in new[] { aLog, bLog })
        {
            if (reports)
            {
                Assert.Equal(1, log.Enters);
                Assert.Equal(1, log.Exits);
                Assert.InRange(log.Stays, 27, 31);
            }
            else
            {
                Assert.Equal(0, log.Enters + log.Stays + log.Exits);
            }
        }
    }

    /// <summary>
    /// A 1 m box passes at 5 m/s through a zone of two 2 m pieces: touching as long as either piece does, so pieces
    /// that meet make one stay of the pair throughout, and a gap between them ends it and begins it again.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, 46, 52)]
    [InlineData(2f, 2, 54, 62)]
    public void AZoneOfSeveralPiecesTouchesWhileAnyOfItsPiecesDoes(float gap, int visits, int fewestStays, int mostStays)
    {
        var zone = new GameObject("Zone");
        var pieces = zone.AddComponent<StaticBoxSetCollider>();
        pieces.AddBox(new Vector3(-1f - gap / 2f, 0f, 0f), new Vector3(2f), Quaternion.Identity);
        pieces.AddBox(new Vector3(1f + gap / 2f, 0f, 0f), new Vector3(2f), Quaternion.Identity);
        pieces.isTrigger = true;
        var zoneLog = zone.AddComponent<TriggerLog>();
        var car = PhysicsScene.Box("Car", new Vector3(-6f, 0f, 0f), Vector3.One);
        PhysicsScene.AddBody(car, kinematic: true);
        car.AddComponent<Mover>().velocity = new Vector3(5f, 0f, 0f);
        var carLog = car.AddComponent<TriggerLog>();
        host.Add(zone);
        host.Add(car);

        host.RunFor(2.4f);

        foreach (var log in new[] { zoneLog, carLog })
        {
            Assert.Equal(visits, log.Enters);
            Assert.Equal(visits, log.Exits);
            Assert.InRange(log.Stays, fewestStays, mostStays);
            Assert.Equal(Enumerable.Repeat(new[] { "enter", "exit" }, visits).SelectMany(e => e), log.Events.Select(e => e.Split(' ')[0]));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SwitchingOnInsideAVolumeGivesAnEnter(bool switchTheVolume)
    {
        var area = PhysicsScene.Box("Area", Vector3.Zero, new Vector3(50f), trigger: true);
        var areaLog = area.AddComponent<TriggerLog>();
        var target = PhysicsScene.Box("Target", new Vector3(3f, 0f, 2f), Vector3.One, tag: "MissionPoint");
        PhysicsScene.AddBody(target, kinematic: true);
        (switchTheVolume ? area : target).SetActive(false);
        host.Add(area);
        host.Add(target);
        host.Steps(5);
        Assert.Equal(0, areaLog.Enters);

        (switchTheVolume ? area : target).SetActive(true);
        host.Step();

        Assert.Equal(1, areaLog.Enters);
        Assert.Equal("MissionPoint", areaLog.LastOther!.tag);
    }

    [Fact]
    public void CreatedInsideAVolumeGivesAnEnter()
    {
        var area = host.Add(PhysicsScene.Box("Area", Vector3.Zero, new Vector3(10f), trigger: true));
        var log = area.AddComponent<TriggerLog>();
        host.Steps(3);

        var car = PhysicsScene.Box("Car", Vector3.Zero, Vector3.One, tag: "Car");
        PhysicsScene.AddBody(car, kinematic: true);
        host.Add(car);
        host.Step();

        Assert.Equal(new[] { "enter Car" }, log.Events);
    }

    /// <summary>Pieces that do not move stay out of the broad phase's updates; game code moving one must still count.</summary>
    /// <remarks>A zone moved with the group it hangs in is moved too, though its own values never change.</remarks>
    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void AStaticPieceMovedByGameCodeIsFoundWhereItNowIs(bool moveTheVolume, bool throughItsGroup)
    {
        var area = PhysicsScene.Box("Area", new Vector3(moveTheVolume ? 40f : 0f, 0f, 0f), new Vector3(4f), trigger: true);
        var group = new GameObject("Group");
        area.transform.SetParent(group.transform, true);
        host.Add(group);
        var log = area.AddComponent<TriggerLog>();
        // A static zone moved onto a parked body, or a static wall moved into a zone on a body.
        var parked = PhysicsScene.Box("Parked", new Vector3(moveTheVolume ? 0f : 40f, 0f, 0f), Vector3.One);
        if (moveTheVolume)
        {
            PhysicsScene.AddBody(parked, kinematic: true);
        }
        else
        {
            PhysicsScene.AddBody(area, kinematic: true);
        }
        host.Add(parked);
        host.Steps(5);
        Assert.Empty(log.Events);

        var moved = !moveTheVolume ? parked : throughItsGroup ? group : area;
        moved.transform.position = moved == group ? new Vector3(-40f, 0f, 0f) : Vector3.Zero;
        host.Steps(2);

        Assert.Equal(new[] { "enter Parked" }, log.Events);
    }

    /// <summary>A detector on a moving body is carried by it; turned or moved on the body by game code, it must count where it now is.</summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ADetectorMovedOnItsMovingBodyIsFoundWhereItNowIs(bool slide, bool throughAMiddle)
    {
        host.Add(PhysicsScene.Box("Zone", new Vector3(6f, 0f, 0f), new Vector3(2f), trigger: true));
        var car = new GameObject("Car");
        PhysicsScene.AddBody(car, kinematic: true);
        car.AddComponent<Mover>().velocity = new Vector3(0.5f, 0f, 0f);
        var middle = new GameObject("Middle");
        middle.transform.SetParent(car.transform, false);
        // A long box along the car's z: it reaches the zone only once turned across, or slid out to it.
        var detector = PhysicsScene.Box("Detector", Vector3.Zero, new Vector3(1f, 1f, 12f), trigger: true);
        detector.transform.SetParent(throughAMiddle ? middle.transform : car.transform, false);
        var log = detector.AddComponent<TriggerLog>();
        host.Add(car);
        host.Steps(5);
        Assert.Empty(log.Events);

        var moved = throughAMiddle ? middle.transform : detector.transform;
        if (slide)
        {
            moved.localPosition = new Vector3(6f, 0f, 0f);
        }
        else
        {
            moved.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        }
        host.Steps(2);

        Assert.Equal(new[] { "enter Zone" }, log.Events);
    }

    /// <summary>
    /// A turning detector drives in and out of a turned zone, a turned static solid and a turned solid on a moving body,
    /// slowly enough that most steps move it far less than its boxes' clearance: whenever a pair keeps its last answer
    /// instead of being tested, it must still be what the boxes say, step by step.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AKeptAnswerIsWhatTheBoxesSayAtEveryStep(bool zoneIsTrigger)
    {
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
        var zone = PhysicsScene.Box("Zone", new Vector3(4f, 0f, 0f), new Vector3(3f, 2f, 5f), zoneIsTrigger);
        zone.transform.rotation = turned;
        var post = PhysicsScene.Box("Post", new Vector3(-3f, 0f, 1f), new Vector3(1f, 2f, 0.5f));
        post.transform.rotation = turned;
        var cart = PhysicsScene.Box("Cart", new Vector3(1f, 0f, 5f), new Vector3(2f, 1f, 1f));
        PhysicsScene.AddBody(cart, kinematic: true);
        cart.AddComponent<Mover>().velocity = new Vector3(0f, 0f, -1f);
        var detector = PhysicsScene.Box("Detector", new Vector3(-8f, 0f, 0f), new Vector3(1f, 1f, 3f), trigger: true);
        PhysicsScene.AddBody(detector, kinematic: true);
        var mover = detector.AddComponent<Mover>();
        mover.velocity = new Vector3(4f, 0f, 0.3f);
        mover.yawRate = 40f;
        var log = detector.AddComponent<PairLog>();
        host.Add(zone);
        host.Add(post);
        host.Add(cart);
        host.Add(detector);

        var others = new[] { zone, post, cart };
        var entered = new HashSet<string>();
        var wrong = new List<string>();
        for (var frame = 0; frame < 300; frame++)
        {
            if (frame == 150)
            {
                mover.velocity = -mover.velocity;
            }
            host.Step();
            foreach (var other in others)
            {
                var boxes = BoxOf(detector);
                var theirs = BoxOf(other);
                var touching = OrientedBox.Overlap(in boxes.Box, in theirs.Box);
                var clear = touching == OrientedBox.Overlap(in boxes.Grown, in theirs.Grown) && touching == OrientedBox.Overlap(in boxes.Shrunk, in theirs.Shrunk);
                var heard = log.Inside.Contains(other.name);
                if (heard)
                {
                    entered.Add(other.name);
                }
                if (clear && heard != touching)
                {
                    wrong.Add($"frame {frame}: {other.name} {(touching ? "touches" : "is clear")} but the events say {(heard ? "inside" : "outside")}");
                }
            }
        }

        Assert.Empty(wrong);
        Assert.Equal(others.Select(o => o.name).ToHashSet(), entered);
    }

    private static (OrientedBox Box, OrientedBox Grown, OrientedBox Shrunk) BoxOf(GameObject obj)
    {
        const float Hair = 1e-3f;
        var t = obj.transform;
        var half = obj.GetComponent<BoxCollider>()!.size * 0.5f;
        return (OrientedBox.From(t.position, t.rotation, half), OrientedBox.From(t.position, t.rotation, half + new Vector3(Hair)),
            OrientedBox.From(t.position, t.rotation, half - new Vector3(Hair)));
    }

    /// <summary>What the events say the object is inside of, by the other's name.</summary>
    private sealed class PairLog : Behaviour
    {
        public readonly HashSet<string> Inside = new();

        protected internal override void OnTriggerEnter(Collider other) => Assert.True(Inside.Add(other.gameObject.name));

        protected internal override void OnTriggerStay(Collider other) => Assert.Contains(other.gameObject.name, Inside);

        protected internal override void OnTriggerExit(Collider other) => Assert.True(Inside.Remove(other.gameObject.name));
    }

    public enum Leave
    {
        Deactivate,
        Destroy,
        DisableCollider,
    }

    [Theory]
    [InlineData(Leave.Deactivate)]
    [InlineData(Leave.Destroy)]
    [InlineData(Leave.DisableCollider)]
    public void LeavingInsideAVolumeGivesTheOtherSideAnExit(Leave how)
    {
        var zone = host.Add(PhysicsScene.Box("Zone", Vector3.Zero, new Vector3(6f), trigger: true));
        var zoneLog = zone.AddComponent<TriggerLog>();
        var car = PhysicsScene.Box("Car", Vector3.Zero, Vector3.One, tag: "Car");
        PhysicsScene.AddBody(car, kinematic: true);
        var carLog = car.AddComponent<TriggerLog>();
        host.Add(car);
        host.Steps(3);
        Assert.Equal((1, 2), (zoneLog.Enters, zoneLog.Stays));

        switch (how)
        {
            case Leave.Deactivate:
                car.SetActive(false);
                break;
            case Leave.Destroy:
                EngineObject.Destroy(car);
                break;
            case Leave.DisableCollider:
                car.GetComponent<BoxCollider>()!.enabled = false;
                break;
        }
        host.Steps(3);

        Assert.Equal(1, zoneLog.Exits);
        // Destruction happens at the end of the frame, after that frame's physics step.
        Assert.Equal(how == Leave.Destroy ? 3 : 2, zoneLog.Stays);
        Assert.Same(car, zoneLog.LastOther!.gameObject);
        // An object that is switched off hears nothing; one whose collider alone went off hears its exit.
        Assert.Equal(how == Leave.DisableCollider ? 1 : 0, carLog.Exits);
    }

    [Fact]
    public void TheEventDescribesTheOtherCollider()
    {
        var zone = PhysicsScene.Box("Zone", Vector3.Zero, new Vector3(6f), trigger: true, tag: "TrafficLight");
        var zoneLog = zone.AddComponent<TriggerLog>();
        host.Add(zone);
        var vehicle = new GameObject("Vehicle");
        var body = PhysicsScene.AddBody(vehicle, kinematic: true);
        var vehicleLog = vehicle.AddComponent<TriggerLog>();
        var hull = new GameObject("Hull") { tag = "TrafficCar" };
        hull.transform.SetParent(vehicle.transform, false);
        var sphere = hull.AddComponent<SphereCollider>();
        var hullLog = hull.AddComponent<TriggerLog>();
        host.Add(vehicle);

        host.Step();

        var seenByZone = zoneLog.LastOther!;
        Assert.Same(sphere, seenByZone);
        Assert.Equal("TrafficCar", seenByZone.tag);
        Assert.False(seenByZone.isTrigger);
        Assert.Equal(ShapeKind.Sphere, seenByZone.shapeKind);
        Assert.Same(body, seenByZone.attachedRigidbody);
        foreach (var log in new[] { hullLog, vehicleLog })
        {
            var seen = log.LastOther!;
            Assert.Equal("TrafficLight", seen.tag);
            Assert.True(seen.isTrigger);
            Assert.Equal(ShapeKind.Box, seen.shapeKind);
            Assert.Null(seen.attachedRigidbody);
            Assert.Equal(1, log.Enters);
        }
    }

    /// <summary>
    /// A vehicle's hull on the vehicle's own body passes through a zone: kept to itself, the hull hears its events and
    /// the vehicle's object nothing of them; either way the zone sees the hull on the vehicle's body. Also when the
    /// body joins after the hull and takes it over.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void AColliderThatKeepsItsEventsIsHeardOnlyOnItsOwnObject(bool keep, bool bodyJoinsLater)
    {
        var zone = PhysicsScene.Box("Zone", Vector3.Zero, new Vector3(2f), trigger: true);
        var zoneLog = zone.AddComponent<TriggerLog>();
        host.Add(zone);
        var vehicle = new GameObject("Vehicle");
        vehicle.transform.position = new Vector3(-5f, 0f, 0f);
        var body = PhysicsScene.AddBody(vehicle, kinematic: true);
        body.enabled = !bodyJoinsLater;
        vehicle.AddComponent<Mover>().velocity = new Vector3(5f, 0f, 0f);
        var vehicleLog = vehicle.AddComponent<TriggerLog>();
        var hull = new GameObject("Hull");
        hull.transform.SetParent(vehicle.transform, false);
        hull.AddComponent<BoxCollider>().keepEventsOnObject = keep;
        var hullLog = hull.AddComponent<TriggerLog>();
        host.Add(vehicle);
        body.enabled = true;

        host.RunFor(2f);

        Assert.Equal((1, 1), (hullLog.Enters, hullLog.Exits));
        Assert.InRange(hullLog.Stays, 27, 31);
        Assert.Equal((1, hullLog.Stays, 1), (zoneLog.Enters, zoneLog.Stays, zoneLog.Exits));
        Assert.Same(body, zoneLog.LastOther!.attachedRigidbody);
        var heardByVehicle = (vehicleLog.Enters, vehicleLog.Stays, vehicleLog.Exits);
        Assert.Equal(keep ? (0, 0, 0) : (1, hullLog.Stays, 1), heardByVehicle);
    }

    [Fact]
    public void CollidersOfOneBodyDoNotTriggerEachOther()
    {
        var vehicle = PhysicsScene.Box("Vehicle", Vector3.Zero, new Vector3(2f, 1f, 4f));
        PhysicsScene.AddBody(vehicle, kinematic: true);
        var detector = new GameObject("Detector");
        detector.transform.SetParent(vehicle.transform, false);
        detector.AddComponent<BoxCollider>().isTrigger = true;
        var log = detector.AddComponent<TriggerLog>();
        host.Add(vehicle);

        host.Steps(3);

        Assert.Equal(0, log.Enters + log.Stays);
    }

    /// <summary>A detector on a body of its own falls back to the vehicle's body when its own goes: the pair it kept with the vehicle's zone must end.</summary>
    [Fact]
    public void ADetectorThatComesToShareTheVehiclesBodyStopsSeeingItsZone()
    {
        var vehicle = PhysicsScene.Box("Vehicle", Vector3.Zero, new Vector3(2f, 1f, 4f), trigger: true);
        PhysicsScene.AddBody(vehicle, kinematic: true);
        var detector = new GameObject("Detector");
        detector.transform.SetParent(vehicle.transform, false);
        var ownBody = PhysicsScene.AddBody(detector, kinematic: true);
        detector.AddComponent<BoxCollider>().isTrigger = true;
        var log = detector.AddComponent<TriggerLog>();
        host.Add(vehicle);
        host.Steps(3);
        Assert.Equal((1, 2), (log.Enters, log.Stays));

        ownBody.enabled = false;
        host.Steps(3);

        Assert.Equal((1, 2, 1), (log.Enters, log.Stays, log.Exits));
    }

    [Fact]
    public void AHandlerThatSwitchesItsZoneOffEndsThePairCleanly()
    {
        var zone = PhysicsScene.Box("Zone", Vector3.Zero, new Vector3(6f), trigger: true);
        zone.AddComponent<SwitchOffOnEnter>();
        host.Add(zone);
        var car = PhysicsScene.Box("Car", Vector3.Zero, Vector3.One, tag: "Car");
        PhysicsScene.AddBody(car, kinematic: true);
        var carLog = car.AddComponent<TriggerLog>();
        host.Add(car);

        host.Steps(4);

        Assert.False(zone.activeSelf);
        Assert.Equal((1, 0, 1), (carLog.Enters, carLog.Stays, carLog.Exits));
    }

    private sealed class SwitchOffOnEnter : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => gameObject.SetActive(false);
    }
}
