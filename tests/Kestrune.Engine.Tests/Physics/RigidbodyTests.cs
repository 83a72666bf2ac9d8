/*
 * Checks how rigid bodies, their transforms and their colliders stay in step while a headless host
 * runs the game loop. A test builds objects, adds them to the host, lets it run and then reads
 * poses, velocities or ray hits. Two directions of control are covered: physics moves a dynamic
 * body and writes its transform, while a kinematic body follows its transform and gets its
 * velocity from that motion. The rest covers switching between the two, forces, colliders joining
 * and leaving bodies, removal, and raycasts.
 */
using System.Numerics;
using Kestrune.Engine.Physics;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;

namespace Kestrune.Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees bodies left by
    /// another.
    /// </summary>
    private readonly HeadlessHost host = new();

    [Fact]
    public void ADynamicBoxFallsAndRestsOnAStaticBox()
    {
        host.Add(PhysicsScene.Box("Table", Vector3.Zero, new Vector3(10f, 1f, 10f)));
        var crate = PhysicsScene.Box("Crate", new Vector3(0.3f, 5f, -0.2f), Vector3.One);
        var rb = PhysicsScene.AddBody(crate, mass: 20f);
        host.Add(crate);

        host.RunFor(0.5f);
        Assert.True(crate.transform.position.Y < 4.5f, "it falls");
        Assert.True(rb.velocity.Y < -2f);

        host.RunFor(3f);
        var p = crate.transform.position;
        // The table's top is at 0.5 and half the crate is 0.5, so the crate's centre should rest
        // at 1.
        Assert.InRange(p.Y, 0.97f, 1.03f);
        Assert.InRange(p.X, 0.25f, 0.35f);
        Assert.True(rb.velocity.Length() < 0.05f);
        Assert.True(Vector3.Dot(crate.transform.up, Vector3.UnitY) > 0.999f);
    }

    [Fact]
    public void ABoxRestsOnAMeshGroundAndRaysHitIt()
    {
        var ground = new GameObject("Road");
        // The vertices reach 10 m from the centre and the scale doubles that to 20. The crate at x
        // = 15 and the ray at (-15, 15) therefore meet the mesh only if the collider applies the
        // scale.
        ground.transform.localScale = new Vector3(2f, 1f, 2f);
        var vertices = new[] { new Vector3(-10f, 0f, -10f), new Vector3(10f, 0f, -10f), new Vector3(10f, 0f, 10f), new Vector3(-10f, 0f, 10f) };
        var normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        var colors = new[] { Color.Gray, Color.Gray, Color.Gray, Color.Gray };
        // Both triangles are wound so that the cross product of their edges points up. The crate
        // lands on the first and the ray below strikes the second, so both are put to use.
        ground.AddComponent<MeshCollider>().sharedMesh = new Mesh("Road", vertices, normals, colors, new[] { 0, 2, 1, 0, 3, 2 });
        host.Add(ground);
        var crate = PhysicsScene.Box("Crate", new Vector3(15f, 2f, 0f), Vector3.One);
        PhysicsScene.AddBody(crate, mass: 5f);
        host.Add(crate);

        host.RunFor(3f);

        Assert.InRange(crate.transform.position.Y, 0.45f, 0.55f);
        Assert.True(PhysicsQuery.Raycast(new Vector3(-15f, 5f, 15f), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(ShapeKind.Mesh, hit.collider!.shapeKind);
        Assert.Equal(5f, hit.distance, 3);
    }

    [Fact]
    public void AKinematicBodyFollowsItsTransformByVelocityAndPushes()
    {
        PhysicsScene.Ground(host);
        // The truck starts 1 cm clear of the ground. A kinematic body does not fall, so its height
        // must still read 1.01 at the end.
        var truck = PhysicsScene.Box("Truck", new Vector3(0f, 1.01f, 0f), new Vector3(2f, 2f, 2f));
        var rb = PhysicsScene.AddBody(truck, mass: 5000f, kinematic: true);
        var mover = truck.AddComponent<Mover>();
        var crate = PhysicsScene.Box("Crate", new Vector3(0f, 0.51f, 4f), Vector3.One);
        var crateBody = PhysicsScene.AddBody(crate, mass: 10f);
        host.Add(truck);
        host.Add(crate);
        host.RunFor(0.5f);

        mover.velocity = new Vector3(0f, 0f, 4f);
        mover.yawRate = 10f;
        // At 4 m/s for 2 s the truck goes from z = 0 to 8. Its front face starts at 1 and the
        // crate's near face at 3.5, so they meet on the way.
        host.RunFor(2f);

        // The transform is the game's: the body took its pose, and never wrote back.
        Assert.InRange(truck.transform.position.Z, 7.9f, 8.1f);
        Assert.Equal(1.01f, truck.transform.position.Y, 3);
        Assert.InRange(rb.velocity.Z, 3.9f, 4.1f);
        // Mover turns in degrees per second while angularVelocity is in radians: 10 degrees is
        // about 0.175, checked to within 5 percent.
        Assert.InRange(rb.angularVelocity.Y, 10f * MathF.PI / 180f * 0.95f, 10f * MathF.PI / 180f * 1.05f);
        Assert.InRange(rb.worldCenterOfMass.Z, 7.9f, 8.1f);
        Assert.True(crate.transform.position.Z > 9f, "the crate in its way was pushed");
        Assert.True(crateBody.velocity.Z > 1f);
    }

    /// <summary>Straight on, then turning, then straight on again: the spin follows each change of the turn at once.</summary>
    [Fact]
    public void AKinematicBodyTakesUpAndDropsItsSpinAsItsTransformStartsAndStopsTurning()
    {
        var car = PhysicsScene.Box("Car", Vector3.Zero, Vector3.One);
        var rb = PhysicsScene.AddBody(car, kinematic: true);
        // There is no ground here, and gravity is off, so the motion of the transform is all that
        // the velocities can reflect.
        rb.useGravity = false;
        var mover = car.AddComponent<Mover>();
        mover.velocity = new Vector3(0f, 0f, 4f);
        host.Add(car);
        var yawRate = 20f * MathF.PI / 180f;
        foreach (var turning in new[] { false, true, false, true })
        {
            mover.yawRate = turning ? 20f : 0f;
            host.RunFor(0.5f);

            Assert.Equal(turning ? yawRate : 0f, rb.angularVelocity.Y, 3);
            Assert.InRange(rb.velocity.Z, 3.99f, 4.01f);
            // A quaternion and its negative are the same rotation, hence the absolute value. The
            // limit allows about 0.16 degrees between the two.
            Assert.True(MathF.Abs(Quaternion.Dot(car.transform.rotation, rb.BodyRotation)) > 1f - 1e-6f, "the body stands turned as its transform");
        }
    }

    [Fact]
    public void AKinematicBodyAtRestTakesBackAVelocityGivenItFromOutside()
    {
        PhysicsScene.Ground(host);
        var car = PhysicsScene.Box("Car", new Vector3(0f, 0.6f, 0f), Vector3.One);
        var rb = PhysicsScene.AddBody(car, mass: 1000f, kinematic: true);
        host.Add(car);
        host.Steps(10);
        // Taken once the body has settled, as the pose the later step must not change.
        var rest = rb.worldCenterOfMass;

        rb.velocity = new Vector3(3f, 0f, 0f);
        rb.angularVelocity = new Vector3(0f, 1f, 0f);
        host.Step();

        // Its transform did not move, so neither may the body: the push from outside is taken back before the step.
        Assert.True(rb.velocity.Length() < 1e-3f, $"velocity {rb.velocity}");
        Assert.True(rb.angularVelocity.Length() < 1e-3f, $"spin {rb.angularVelocity}");
        Assert.True(Vector3.Distance(rest, rb.worldCenterOfMass) < 1e-3f, $"at {rb.worldCenterOfMass}, was {rest}");
    }

    [Fact]
    public void AKinematicJumpIsATeleportWithoutSpeed()
    {
        PhysicsScene.Ground(host);
        var car = PhysicsScene.Box("Car", new Vector3(0f, 0.6f, 0f), Vector3.One);
        var rb = PhysicsScene.AddBody(car, mass: 1000f, kinematic: true);
        // The bystander stands halfway along the 100 m jump. Were the jump turned into a velocity,
        // the car could strike it, so its stillness is checked as well.
        var bystander = PhysicsScene.Box("Bystander", new Vector3(0f, 0.51f, 50f), Vector3.One);
        var bystanderBody = PhysicsScene.AddBody(bystander, mass: 50f);
        host.Add(car);
        host.Add(bystander);
        host.Steps(5);

        car.transform.position = new Vector3(0f, 0.6f, 100f);
        host.Step();

        Assert.Equal(100f, rb.worldCenterOfMass.Z, 3);
        Assert.True(rb.velocity.Length() < 1e-3f);
        Assert.True(bystanderBody.velocity.Length() < 0.01f);

        // Released as a dynamic body, the car should just drop its 0.1 m and rest at 0.5. Any
        // speed left from the jump would carry it away from z = 100.
        rb.isKinematic = false;
        host.RunFor(1f);
        Assert.InRange(car.transform.position.Z, 99.9f, 100.1f);
        Assert.InRange(car.transform.position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void AKinematicBodyMadeDynamicAndKinematicAgainStaysWherePhysicsLeftIt()
    {
        PhysicsScene.Ground(host);
        var car = PhysicsScene.Box("Car", new Vector3(0f, 0.6f, 0f), Vector3.One);
        var rb = PhysicsScene.AddBody(car, mass: 1000f, kinematic: true);
        host.Add(car);
        host.Steps(5);

        rb.isKinematic = false;
        rb.velocity = new Vector3(3f, 0f, 0f);
        host.RunFor(0.5f);
        var left = car.transform.position;
        // At 3 m/s half a second covers at most 1.5 m. Passing 0.5 is enough to prove that the
        // transform is now clearly away from its last kinematic pose.
        Assert.True(left.X > 0.5f, $"it slid to {left}");

        // Its transform now says where it is, not where it was kinematic last.
        rb.isKinematic = true;
        host.Steps(3);

        Assert.True(rb.velocity.Length() < 1e-3f, $"velocity {rb.velocity}");
        Assert.True(Vector3.Distance(left, car.transform.position) < 1e-3f, $"at {car.transform.position}, left at {left}");
    }

    [Fact]
    public void AKinematicBodyMadeDynamicInsideAnotherIsPushedOutAtOnce()
    {
        var wall = PhysicsScene.Box("Wall", Vector3.Zero, Vector3.One);
        PhysicsScene.AddBody(wall, mass: 1000f, kinematic: true);
        // The unit cubes overlap by 0.2 m and part when the centres are 1 m apart. The check at
        // 0.95 leaves a little room for remaining penetration.
        var crate = PhysicsScene.Box("Crate", new Vector3(0.8f, 0f, 0f), Vector3.One);
        var rb = PhysicsScene.AddBody(crate, mass: 10f, kinematic: true);
        // Without gravity or ground, contact with the wall is what can move the crate.
        rb.useGravity = false;
        host.Add(wall);
        host.Add(crate);
        host.Steps(3);

        // Two kinematic pieces make no contact, so their overlap was never a pair; standing still, the crate would
        // never leave its tree box to be paired again.
        rb.isKinematic = false;
        host.RunFor(0.5f);

        Assert.True(crate.transform.position.X > 0.95f, $"still at {crate.transform.position}");
    }

    [Fact]
    public void PlacingADynamicBodyByItsTransformMovesIt()
    {
        PhysicsScene.Ground(host);
        var crate = PhysicsScene.Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        PhysicsScene.AddBody(crate, mass: 10f);
        host.Add(crate);
        host.RunFor(1f);

        // Writing the transform of a dynamic body must carry the body along; otherwise the next
        // steps would write the old pose back over it.
        crate.transform.position = new Vector3(20f, 0.5f, -3f);
        host.RunFor(1f);

        Assert.InRange(crate.transform.position.X, 19.95f, 20.05f);
        Assert.InRange(crate.transform.position.Z, -3.05f, -2.95f);
    }

    /// <summary>
    /// The ball weighs 2 kg and a step lasts 0.02 s. Force gives 100 / 2 * 0.02 = 1 and
    /// Acceleration 10 * 0.02 = 0.2, while Impulse gives 4 / 2 = 2 and VelocityChange 3, both
    /// without the step length.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 100f, 1f)]
    [InlineData(ForceMode.Acceleration, 10f, 0.2f)]
    [InlineData(ForceMode.Impulse, 4f, 2f)]
    [InlineData(ForceMode.VelocityChange, 3f, 3f)]
    public void ForceModesChangeVelocityWithinOneStep(ForceMode mode, float amount, float expectedSpeed)
    {
        var ball = new GameObject("Ball");
        ball.AddComponent<SphereCollider>();
        var rb = PhysicsScene.AddBody(ball, mass: 2f);
        rb.useGravity = false;
        rb.angularDamping = 0f;
        host.Add(ball);
        host.Step();

        rb.AddForce(new Vector3(amount, 0f, 0f), mode);
        host.Step();

        Assert.Equal(expectedSpeed, rb.velocity.X, 3);
        // A second step without a new call shows that the force acted for one step and was then
        // cleared.
        host.Step();
        Assert.Equal(expectedSpeed, rb.velocity.X, 3);
    }

    [Fact]
    public void AForceOffTheCentreOfMassAlsoTurnsTheBody()
    {
        var plank = PhysicsScene.Box("Plank", Vector3.Zero, new Vector3(4f, 0.2f, 0.5f));
        var rb = PhysicsScene.AddBody(plank, mass: 10f);
        rb.useGravity = false;
        host.Add(plank);
        host.Step();

        // The push along z acts 2 m out along x, so its torque is (2, 0, 0) x (0, 0, 500) = (0,
        // -1000, 0), a negative turn about y. The speed is 500 * 0.02 / 10 = 1, the same as for a
        // push through the centre.
        rb.AddForceAtPosition(new Vector3(0f, 0f, 500f), new Vector3(2f, 0f, 0f));
        host.Step();

        Assert.Equal(1f, rb.velocity.Z, 2);
        Assert.True(rb.angularVelocity.Y < -0.1f, $"turns about y: {rb.angularVelocity}");
        // The plank has already moved a little in the step, so the point is taken from its present
        // position to keep the arm at 2 m.
        Assert.Equal(rb.velocity + Vector3.Cross(rb.angularVelocity, new Vector3(2f, 0f, 0f)), rb.GetPointVelocity(plank.transform.position + new Vector3(2f, 0f, 0f)));
    }

    [Fact]
    public void MovingTheCentreOfMassKeepsTheObjectInPlace()
    {
        PhysicsScene.Ground(host);
        var chassis = PhysicsScene.Box("Chassis", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 4f));
        var rb = PhysicsScene.AddBody(chassis, mass: 1200f);
        host.Add(chassis);
        host.RunFor(0.5f);

        // The centre of mass moves and the object must not: the world centre should read y = 0.5 -
        // 0.3 = 0.2 and z = 0.5. It still lies over the 4 m long base, so the chassis does not
        // tip.
        rb.centerOfMass = new Vector3(0f, -0.3f, 0.5f);
        host.RunFor(1f);

        Assert.InRange(chassis.transform.position.Y, 0.48f, 0.52f);
        Assert.InRange(chassis.transform.position.Z, -0.02f, 0.02f);
        Assert.Equal(chassis.transform.position.Y - 0.3f, rb.worldCenterOfMass.Y, 2);
        Assert.Equal(0.5f, rb.worldCenterOfMass.Z, 2);
    }

    [Fact]
    public void AColliderEnabledBeforeItsRigidBodyJoinsTheBody()
    {
        PhysicsScene.Ground(host);
        var crate = new GameObject("Crate");
        crate.transform.position = new Vector3(0f, 3f, 0f);
        // The collider is added first and must be taken over by the body that follows; the fall to
        // 0.5 shows that it was.
        crate.AddComponent<BoxCollider>();
        var rb = crate.AddComponent<Rigidbody>();
        host.Add(crate);

        host.RunFor(2f);

        Assert.InRange(crate.transform.position.Y, 0.47f, 0.53f);

        rb.enabled = false;
        crate.transform.position = new Vector3(0f, 3f, 0f);
        host.RunFor(1f);
        // Compared without tolerance: with the body disabled nothing may write to the transform.
        Assert.Equal(3f, crate.transform.position.Y);
        Assert.True(PhysicsQuery.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit, 20f), "the collider stayed as a static one");
        // The top of the unit box is at 3.5, which is 6.5 below the ray's origin.
        Assert.Equal(6.5f, hit.distance, 2);
    }

    [Fact]
    public void SwitchingOffABodysObjectTakesItsCollidersOutAndBringsThemBack()
    {
        // The body before its colliders, as on a vehicle: it is switched off first, its colliders after it.
        var car = new GameObject("Car");
        car.transform.position = new Vector3(0f, 0.5f, 0f);
        PhysicsScene.AddBody(car, kinematic: true);
        car.AddComponent<BoxCollider>();
        var bumper = new GameObject("Bumper");
        bumper.transform.SetParent(car.transform, false);
        bumper.transform.localPosition = new Vector3(0f, 0f, 1f);
        bumper.AddComponent<BoxCollider>();
        host.Add(car);
        var zone = host.Add(PhysicsScene.Box("Zone", new Vector3(0f, 0.5f, 0f), new Vector3(4f, 2f, 4f), trigger: true));
        var log = zone.AddComponent<TriggerLog>();
        host.Steps(2);
        // One enter for each of the car's two colliders, not one for the body.
        Assert.Equal(2, log.Enters);

        car.SetActive(false);
        host.Steps(2);
        Assert.Equal(2, log.Exits);
        // The zone has no Rigidbody and is not counted. It is still in the rays' path below, which
        // pass through it because it is a trigger.
        Assert.Equal(0, PhysicsWorld.For(host.Loop).BodyCount);
        Assert.False(PhysicsQuery.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out _, 20f), "nothing of the car is left as a static collider");
        Assert.False(PhysicsQuery.Raycast(new Vector3(0f, 10f, 1f), -Vector3.UnitY, out _, 20f));

        car.SetActive(true);
        host.Steps(2);
        // The log keeps adding up: two enters from the first arrival and two from the return.
        Assert.Equal(4, log.Enters);
        Assert.Equal(1, PhysicsWorld.For(host.Loop).BodyCount);
        Assert.True(PhysicsQuery.Raycast(new Vector3(0f, 10f, 1f), -Vector3.UnitY, out var hit, 20f));
        // At z = 1 the ray passes clear of the car's own box, which ends at 0.5, so it must find
        // the bumper, whose body sits on the parent.
        Assert.Same(bumper, hit.collider!.gameObject);
        Assert.Same(car.GetComponent<Rigidbody>(), hit.collider.attachedRigidbody);
    }

    [Fact]
    public void RemovingBodiesTwiceOrAfterDestroyIsHarmless()
    {
        var crate = PhysicsScene.Box("Crate", Vector3.Zero, Vector3.One);
        var rb = PhysicsScene.AddBody(crate);
        host.Add(crate);
        host.Step();

        // The body leaves and rejoins with no step between, then leaves again through its object
        // and is destroyed. Each removal must cope with one that came before.
        rb.enabled = false;
        rb.enabled = true;
        crate.SetActive(false);
        EngineObject.Destroy(crate);
        host.Step();
        EngineObject.Destroy(crate);
        host.Steps(2);

        Assert.False(crate.IsAlive());
        // Reading the velocity of a destroyed body, and pushing it, must not throw, and must not
        // bring it back into the world.
        _ = rb.velocity;
        rb.AddForce(Vector3.One);
        Assert.Equal(0, PhysicsWorld.For(host.Loop).BodyCount);
    }

    /// <summary>
    /// Columns are origin, direction, greatest distance, whether it hits, and the distance. The
    /// block's top is at y = 1, so a ray from 10 travels 9 and one limited to 8.9 falls short. A
    /// direction of length 3 still gives 9, as distance is measured in metres. Starting inside the
    /// block hits at 0, and a zero direction hits nothing.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, bool, float> Rays => new()
    {
        { new Vector3(0f, 10f, 0f), -Vector3.UnitY, 100f, true, 9f },
        { new Vector3(0f, 10f, 0f), new Vector3(0f, -3f, 0f), 100f, true, 9f },
        { new Vector3(0f, 10f, 0f), -Vector3.UnitY, 8.9f, false, 0f },
        { new Vector3(0f, 10f, 0f), Vector3.UnitY, 100f, false, 0f },
        { new Vector3(0f, 0.5f, 0f), -Vector3.UnitY, 100f, true, 0f },
        { new Vector3(0f, 10f, 0f), Vector3.Zero, 100f, false, 0f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void RaycastFindsTheNearestSolidColliderAndSkipsTriggers(Vector3 origin, Vector3 direction, float maxDistance, bool hits, float distance)
    {
        var block = host.Add(PhysicsScene.Box("Block", Vector3.Zero, new Vector3(2f), tag: "Block"));
        // The zone spans y = 3 to 7, between the high origins and the block, so a ray that did not
        // skip triggers would stop at 3.
        host.Add(PhysicsScene.Box("Zone", new Vector3(0f, 5f, 0f), new Vector3(4f), trigger: true));
        host.Step();

        var found = PhysicsQuery.Raycast(origin, direction, out var hit, maxDistance);

        Assert.Equal(hits, found);
        if (hits)
        {
            Assert.Equal(distance, hit.distance, 3);
            Assert.Same(block, hit.collider!.gameObject);
            Assert.Equal(origin + Vector3.Normalize(direction) * distance, hit.point);
            // The normal must have unit length even for the ray that starts inside the block,
            // where no surface was crossed.
            Assert.Equal(1f, hit.normal.Length(), 3);
        }
    }
}
