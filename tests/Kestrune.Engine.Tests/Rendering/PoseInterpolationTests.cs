/*
 * Tests that drawing blends a moving object between fixed steps without disturbing the simulation.
 * Objects carrying an InterpolatedPose join the loop's Interpolation list; Drawn() puts the
 * blended poses into the transforms, and disposing its result puts the simulated ones back. Spawn
 * builds a moving object on the shared host, and DrawnPosition reads it inside such a scope. xUnit
 * creates the class anew for each test case, so no case sees another's host.
 */
using System.Numerics;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Engine.Tests.Physics;

namespace Kestrune.Engine.Tests.Rendering;

public sealed class PoseInterpolationTests
{
    private const float Frame60 = 1f / 60f;

    /// <summary>Moves one unit along x per fixed step, as physics-tick code does.</summary>
    private sealed class Conveyor : Behaviour
    {
        /// <summary>
        /// One unit per step fixes the gap between two simulated poses at 1, which the range check
        /// below relies on. Tests set it to a large vector for a jump, or to zero to stop.
        /// </summary>
        public Vector3 Step = Vector3.UnitX;

        protected internal override void FixedUpdate() => transform.localPosition += Step;
    }

    private readonly HeadlessHost host = new();

    private (GameObject Obj, InterpolatedPose Pose) Spawn(Vector3 at)
    {
        var obj = new GameObject("Moving");
        obj.transform.localPosition = at;
        obj.AddComponent<Conveyor>();
        var pose = obj.AddComponent<InterpolatedPose>();
        host.Add(obj);
        return (obj, pose);
    }

    /// <summary>
    /// The return value is read before the using scope ends, so the caller gets the blended
    /// position while the transform is already back at the simulated one.
    /// </summary>
    private Vector3 DrawnPosition(GameObject obj)
    {
        using var drawn = host.Loop.Interpolation.Drawn();
        return obj.transform.position;
    }

    [Fact]
    public void At60HzEveryDrawnFrameMovesBetweenTheLastTwoStepsAndTheSimulatedPoseComesBack()
    {
        var (obj, _) = Spawn(Vector3.Zero);
        // Under way: one step taken.
        host.Steps(2, Frame60);
        var last = DrawnPosition(obj);
        for (var frame = 0; frame < 120; frame++)
        {
            host.Step(Frame60);
            var simulated = obj.transform.localPosition;
            var drawn = DrawnPosition(obj);

            // Strictly greater, so a frame that brings no new fixed step must still move the drawn
            // object on.
            Assert.True(drawn.X > last.X, $"frame {frame}: drawn {drawn.X} did not move on from {last.X}");
            // Drawing runs at most one step behind: with a simulated X of 5, the drawn X may lie
            // from 4 to 5.
            Assert.InRange(drawn.X, simulated.X - 1f, simulated.X);
            Assert.Equal(simulated, obj.transform.localPosition);
            last = drawn;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APlacedBodyIsDrawnWhereItIsWithNoSlide(bool placedInsideTheStep)
    {
        var (obj, pose) = Spawn(Vector3.Zero);
        host.Steps(3, Frame60);
        var target = new Vector3(500f, 0f, 40f);
        if (placedInsideTheStep)
        {
            // A jump no step's motion makes, inside the step: taken as a placement.
            obj.GetComponent<Conveyor>()!.Step = target;
            host.Step(0.02f);
            // Without this reset the next fixed step would jump by the same distance again.
            obj.GetComponent<Conveyor>()!.Step = Vector3.Zero;
        }
        else
        {
            host.Step(Frame60 * 0.5f);
            // Written between frames, outside any fixed step, so the blend has to notice a
            // position that no step produced.
            obj.transform.localPosition = target;
            obj.GetComponent<Conveyor>()!.Step = Vector3.Zero;
        }

        Assert.Equal(obj.transform.position, DrawnPosition(obj));
        Assert.Equal(obj.transform.position, pose.drawnPosition);
    }

    /// <summary>Jumps once, from inside the physics tick, and says it was placed.</summary>
    private sealed class Placer : Behaviour
    {
        /// <summary>
        /// Zero means that no jump is pending. FixedUpdate clears it after use, so one assignment
        /// moves the object once.
        /// </summary>
        public Vector3 Jump;

        protected internal override void FixedUpdate()
        {
            if (Jump != Vector3.Zero)
            {
                transform.localPosition += Jump;
                Jump = Vector3.Zero;
                // Called after the move, so the new position is the one declared as placed, and a
                // jump of only three units need not be recognised by its length.
                GetComponent<InterpolatedPose>()!.Snap();
            }
        }
    }

    [Fact]
    public void AShortPlacementInsideTheStepThatSnapsIsNotBlendedEither()
    {
        var obj = new GameObject("Placed");
        var placer = obj.AddComponent<Placer>();
        obj.AddComponent<InterpolatedPose>();
        host.Add(obj);
        host.Steps(3, Frame60);

        placer.Jump = new Vector3(3f, 0f, 0f);
        host.Step(0.02f);

        Assert.Equal(obj.transform.position, DrawnPosition(obj));
    }

    [Fact]
    public void RotationStaysAsTheFrameTickLeftItWhenOnlyThePositionIsBlended()
    {
        var (obj, pose) = Spawn(Vector3.Zero);
        pose.interpolateRotation = false;
        host.Steps(2, Frame60);
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        obj.transform.localRotation = turned;
        host.Step(Frame60 * 0.5f);

        var simulated = obj.transform.localPosition;
        // This scope stays open to the end of the method, so the asserts below see the drawn
        // transform, while simulated was read before it opened.
        using var drawn = host.Loop.Interpolation.Drawn();
        Assert.Equal(turned, obj.transform.localRotation);
        Assert.True(obj.transform.localPosition.X < simulated.X, "the position is still blended");
    }

    [Fact]
    public void BodiesJoinOnEnableAndLeaveOnDisable()
    {
        var (obj, _) = Spawn(Vector3.Zero);
        var list = host.Loop.Interpolation;
        Assert.Equal(1, list.Count);

        obj.SetActive(false);
        Assert.Equal(0, list.Count);
        obj.SetActive(true);
        Assert.Equal(1, list.Count);
        EngineObject.Destroy(obj);
        // The count is read after a step, by which time the destroyed object must have left the
        // list.
        host.Step(Frame60);
        Assert.Equal(0, list.Count);
    }

    [Fact]
    public void DrawingBetweenFramesLeavesTheSimulationExactlyAsItWas()
    {
        var plain = RunCar(new HeadlessHost(), drawEachFrame: false);
        var drawn = RunCar(new HeadlessHost(), drawEachFrame: true);

        // Exact equality, not a tolerance: any trace that drawing left in a transform during the
        // 240 frames would show up in the final pose.
        Assert.Equal(plain, drawn);
    }

    private static (Vector3, Quaternion) RunCar(HeadlessHost run, bool drawEachFrame)
    {
        run.Add(PhysicsScene.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f)));
        var car = new TestCar(new Vector3(0f, 0.6f, 0f), Quaternion.Identity);
        car.Root.AddComponent<InterpolatedPose>();
        run.Add(car.Root);
        for (var i = 0; i < 240; i++)
        {
            // The third input changes from 0 to 0.5 at frame 120, so the two runs must also agree
            // after a change of input.
            car.Drive(1f, 0f, i < 120 ? 0f : 0.5f);
            run.Step(Frame60);
            if (drawEachFrame)
            {
                // Opening and closing the scope is the whole draw here; it ends with this block,
                // before the next step.
                using var scope = run.Loop.Interpolation.Drawn();
            }
        }
        return (car.Root.transform.position, car.Root.transform.rotation);
    }
}
