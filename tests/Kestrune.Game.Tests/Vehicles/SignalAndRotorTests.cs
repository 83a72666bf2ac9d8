/*
 * Covers the alarm's blinking lamps, the rotor's spin and the helicopter's link to its input and
 * its flight. Each test assembles game objects, adds them to a headless host and steps simulated
 * time, then reads colours, rotations or velocity. MakeAlarm and Phase serve the alarm tests: one
 * builds a light bar, the other reduces its two lamp colours to a letter that can be compared as
 * text.
 */
using System.Numerics;
using Kestrune.Engine.Mathematics;
using Kestrune.Engine.Physics;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Game.Camera;
using Kestrune.Game.Core;
using Kestrune.Game.Vehicles;

namespace Kestrune.Game.Tests.Vehicles;

public sealed class SignalAndRotorTests
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Both lamps start on one shared material, so a test can tell whether the alarm recolours
    /// copies or the shared one. The meshes are assigned before the object joins the host, so they
    /// are in place when the alarm first runs.
    /// </summary>
    private AlarmSignal MakeAlarm(out Material shared)
    {
        shared = new Material(Color.White, "Lamp");
        var obj = new GameObject("LightBar");
        var alarm = obj.AddComponent<AlarmSignal>();
        alarm.LMesh = Lamp(obj, "Left", shared);
        alarm.RMesh = Lamp(obj, "Right", shared);
        host.Add(obj);
        return alarm;
    }

    private static MeshRenderer Lamp(GameObject parent, string name, Material material)
    {
        var lamp = new GameObject(name);
        lamp.transform.SetParent(parent.transform, false);
        var renderer = lamp.AddComponent<MeshRenderer>();
        renderer.material = material;
        return renderer;
    }

    /// <summary>
    /// Needs an alarm that has already run, since redMat and blueMat are read as non-null. Colours
    /// must match exactly; a pair such as both lamps full gives "?" and fails the comparison.
    /// </summary>
    private static string Phase(AlarmSignal alarm) =>
        (alarm.redMat!.GetColor("_Color"), alarm.blueMat!.GetColor("_Color")) switch
        {
            var (r, b) when r == AlarmSignal.FullRed && b == AlarmSignal.DimBlue => "R",
            var (r, b) when r == AlarmSignal.DimRed && b == AlarmSignal.FullBlue => "B",
            var (r, b) when r == AlarmSignal.DimRed && b == AlarmSignal.DimBlue => "-",
            _ => "?",
        };

    [Fact]
    public void TheLampsAlternateEveryHalfSecondStartingWithBlueOnTheirOwnMaterials()
    {
        var alarm = MakeAlarm(out var shared);
        var seen = "";
        for (var i = 0; i < 100; i++)
        {
            host.Step(0.02f);
            // Samples fall after steps 13, 38, 63 and 88, at 0.26, 0.76, 1.26 and 1.76 s. Each is
            // near the middle of a half second, so a switch landing one tick early or late does
            // not matter.
            if (i % 25 == 12)
            {
                seen += Phase(alarm);
            }
        }

        Assert.Equal("BRBR", seen);
        Assert.NotSame(shared, alarm.redMat);
        Assert.NotSame(alarm.redMat, alarm.blueMat);
        Assert.Equal(Color.White, shared.color);
    }

    [Fact]
    public void StoppingDimsBothAtOnceAndTheNextStartResumesWithTheOtherColour()
    {
        var alarm = MakeAlarm(out _);
        host.RunFor(0.1f);
        Assert.Equal("B", Phase(alarm));

        alarm.BlinkStop();
        // Read without a step in between: the stop itself dims the lamps, and does not wait for
        // the next blink.
        Assert.Equal("-", Phase(alarm));
        // Three half-second periods pass, enough for a blink that was still running to show.
        host.RunFor(1.5f);
        Assert.Equal("-", Phase(alarm));
        Assert.True(alarm.signal);

        alarm.BlinkStart();
        // The repeated start must not use up a turn: red still follows the blue seen before the
        // stop.
        alarm.BlinkStart();
        host.Step();
        Assert.Equal("R", Phase(alarm));
    }

    /// <summary>
    /// Each row covers the same 0.1 s: 5 × 0.02, 10 × 0.01 and 2 × 0.05.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 5)]
    [InlineData(0.01f, 10)]
    [InlineData(0.05f, 2)]
    public void ARotorTurnsAtItsRateWhateverTheFrameRate(float frame, int frames)
    {
        var rotor = host.Spawn<HelicopterRotor>();
        rotor.transform.localRotation = QuaternionUtil.Euler(0f, 0f, 30f);
        var tilted = rotor.transform.up;
        rotor.vector = new Vector3(0f, 720f, 0f);

        host.Steps(frames, frame);

        // A fifth of a turn in 0.1 s, about its own (tilted) up axis.
        Assert.True(Vector3.Distance(tilted, rotor.transform.up) < 1e-3f);
        // The spin is 720 degrees a second for 0.1 s, or 72 degrees. It stands on the right of the
        // product so that it acts in the rotor's own tilted frame.
        var expected = Quaternion.Normalize(QuaternionUtil.Euler(0f, 0f, 30f) * QuaternionUtil.Euler(0f, 72f, 0f));
        // A quaternion and its negative are the same rotation, hence the absolute value. The bound
        // allows an error of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, rotor.transform.rotation)) > 0.9999f);
    }

    [Fact]
    public void AHelicopterPicksUpTheInputOnItsFirstTickAfterItIsAssigned()
    {
        var input = host.Spawn<InputController>();
        var heli = new GameObject("Helicopter");
        heli.AddComponent<Rigidbody>().useGravity = false;
        var physics = heli.AddComponent<HelicopterPhysics>();
        var reference = heli.AddComponent<VehicleReferance>();
        reference.cameraPoint = heli.AddComponent<CameraPoint>();
        host.Add(heli);
        // Two ticks pass with no input to find. The body is resolved by then, but the missing
        // input must not stop later ticks from looking again.
        host.Steps(2);
        Assert.Null(physics.input);
        Assert.Same(heli.GetComponent<Rigidbody>(), physics.rigi);

        reference.input = input;
        host.Step();

        Assert.Same(input, physics.input);
    }

    [Fact]
    public void AHelicopterFliesAlongItsHeadingAndTurnsRight()
    {
        var input = host.Spawn<InputController>();
        input.controlType = Enums.ControlType.Pc;
        var heli = new GameObject("Helicopter");
        heli.transform.position = new Vector3(0f, 50f, 0f);
        var body = heli.AddComponent<Rigidbody>();
        body.mass = 2000f;
        body.useGravity = false;
        heli.AddComponent<BoxCollider>().size = new Vector3(2f, 2f, 6f);
        var physics = heli.AddComponent<HelicopterPhysics>();
        heli.AddComponent<VehicleReferance>().input = input;
        host.Add(heli);

        input.GasDown();
        host.RunFor(8f);
        // Gravity is off and the heading starts along +Z, so the speed shows up in Z alone and the
        // height should stay at 50.
        Assert.InRange(body.velocity.Z, physics.maxSpeed * 0.9f, physics.maxSpeed * 1.05f);
        Assert.Equal(50f, heli.transform.position.Y, 1);

        input.horizontal = 1f;
        host.RunFor(0.5f);
        // A forward X above 0.2 means a yaw of more than about 11.5 degrees towards +X, the
        // right-hand side when facing +Z.
        Assert.True(heli.transform.forward.X > 0.2f);
    }
}
