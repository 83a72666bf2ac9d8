/*
 * Drives one TrafficCar at a time through a headless host and reads its public state between
 * steps. AddLoop supplies a closed rounded-square path, and AddCar instantiates a vehicle and
 * gives it path and index before the host steps again. Where distance to the viewer matters, a
 * CameraCenter is spawned and placed by hand; TrafficCar.listener is static and outlives a test,
 * so the tests that compare near with far clear it first. Tests of a held-up vehicle wait for
 * start to become true and only then set move to false.
 */
using System.Numerics;
using Kestrune.Engine.Audio;
using Kestrune.Engine.Mathematics;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Game.Camera;
using Kestrune.Game.Traffic;
using Kestrune.Game.Vehicles;

namespace Kestrune.Game.Tests.Traffic;

/// <summary>A traffic vehicle on its own: path following, speed, the loop's end, sounds and long waits.</summary>
public sealed class TrafficCarDrivingTests
{
    /// <summary>
    /// The loop's square has its corner at the origin and sides of 40, so its middle is (20, 0,
    /// 20).
    /// </summary>
    private static readonly Vector3 Centre = new(20f, 0f, 20f);

    private readonly HeadlessHost host = new();

    private PathSystem AddLoop() => host.Add(TrafficBuilders.RoundedSquare(Vector3.Zero, 40f)).GetComponent<PathSystem>()!;

    private TrafficCar AddCar(PathSystem? path, Vector3 at, int pathId, Template? template = null)
    {
        var obj = EngineObject.Instantiate(template ?? TrafficBuilders.BareCar(), at, Quaternion.Identity);
        var car = obj.GetComponent<TrafficCar>()!;
        car.pathSystem = path;
        car.pathId = pathId;
        return car;
    }

    [Fact]
    public void AVehicleWithoutAPathNeverStarts()
    {
        var car = AddCar(null, new Vector3(3f, 0f, 3f), 1);

        // Five seconds is far longer than the tenth of a second after which a vehicle with a path
        // starts.
        host.RunFor(5f);

        Assert.False(car.start);
        Assert.Equal(0f, car.speed);
        Assert.Equal(new Vector3(3f, 0f, 3f), car.transform.position);
    }

    // A vehicle far from the viewer gathers speed over the ticks it did not steer on, so it keeps the same pace.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StartsAfterATenthOfASecondAndReachesCruisingSpeedAfterOneAndAQuarterSeconds(bool viewerFarAway)
    {
        // The viewer is shared by all traffic: one left by an earlier test must not count here.
        TrafficCar.listener = null;
        if (viewerFarAway)
        {
            host.Spawn<CameraCenter>().transform.position = new Vector3(400f, 0f, 400f);
        }
        var path = AddLoop();
        var car = AddCar(path, path.GetPoint(0), 1);

        host.Step();
        host.RunFor(0.06f);
        // The two checks bracket the delay: not started after one step and 0.06 s, started at most
        // 0.1 s later.
        Assert.False(car.start);
        Assert.True(host.RunUntil(() => car.start, 0.1f));

        host.RunFor(1.2f);
        // Reaching 5 in about 1.25 s is a gain of about 4 a second, so roughly 4.8 is expected
        // here. The exact 5 afterwards holds because the speed stops at the Maxspeed that BareCar
        // sets.
        Assert.InRange(car.speed, 4.5f, 4.99f);
        host.RunFor(0.1f);
        Assert.Equal(5f, car.speed);
    }

    // Far from the viewer a vehicle steers every second tick: it must keep to the loop just as closely.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FollowsTheLoopRoundAndRoundWithoutLeavingIt(bool viewerFarAway)
    {
        TrafficCar.listener = null;
        var rig = viewerFarAway ? host.Spawn<CameraCenter>() : null;
        var path = AddLoop();
        var car = AddCar(path, path.GetPoint(0), 1);
        var laps = 0;
        var last = car.pathId;

        // 3000 steps make a minute, in which the vehicle covers about 300 units, or 2.4 laps.
        for (var frame = 0; frame < 3000; frame++)
        {
            if (rig is not null)
            {
                // Placed afresh before every step, so the viewer is far away whatever the rig does
                // with its own position.
                rig.transform.position = new Vector3(400f, 0f, 400f);
            }
            host.Step();
            // The rounded square lies between 20 and about 21.2 units from its centre.
            var radius = Vector3.Distance(car.transform.position, Centre);
            Assert.InRange(radius, 18.5f, 22.5f);
            // The index may advance by one sample a step at most; the lower bound of -80 is the
            // wrap from 80 to 0. A fall in the index is therefore counted as a lap.
            Assert.InRange(car.pathId - last, -path.MaxStep(), 1);
            if (car.pathId < last)
            {
                laps++;
            }
            last = car.pathId;
        }

        // About 125 units a lap at 5 units a second, for a minute.
        Assert.InRange(laps, 2, 3);
    }

    [Fact]
    public void AtTheEndOfTheLoopTheIndexPassesMaxStepBeforeWrappingToZero()
    {
        var path = AddLoop();
        // With velocity 0 the vehicle stays on the first waypoint, which is the position of
        // samples 79, 80 and 0 alike. Starting from 79 it finds each of them reached in turn, one
        // a step, and then stays at sample 1, which lies ahead of it.
        var car = AddCar(path, path.GetPoint(0), 1, TrafficBuilders.BareCar(velocity: 0f));
        Assert.True(host.RunUntil(() => car.start, 1f));
        car.pathId = path.MaxStep() - 1;

        var seen = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            host.Step();
            seen.Add(car.pathId);
        }

        Assert.Equal([80, 0, 1, 1], seen);
    }

    [Theory]
    [InlineData(55f, true)]
    [InlineData(65f, false)]
    public void WheelsTurnOnlyWhereTheCameraRigIsNearEnoughToSeeThem(float distance, bool turning)
    {
        var rig = host.Spawn<CameraCenter>();
        var path = AddLoop();
        // Filled by the template's callback when the vehicle is built, so it can be read only
        // after AddCar.
        Transform wheel = null!;
        var template = TrafficBuilders.BareCar(extra: obj =>
        {
            wheel = new GameObject("Wheel").transform;
            wheel.SetParent(obj.transform, false);
            obj.GetComponent<TrafficCar>()!.FRwheels = [wheel];
        });
        var car = AddCar(path, path.GetPoint(0), 1, template);
        // The vehicle must be rolling before the rotation is noted, or its wheels would stand
        // still even with the rig near.
        Assert.True(host.RunUntil(() => car.speed > 1f, 2f));

        // The rig rides along at a fixed offset, so the distance holds while the vehicle drives.
        var before = wheel.localRotation;
        for (var i = 0; i < 10; i++)
        {
            // Set before the step, so the vehicle then moves on by about 0.1 units, little beside
            // the 5 units that part either case from a limit of 60.
            rig.transform.position = car.transform.position + new Vector3(0f, 0f, distance);
            host.Step();
        }

        Assert.Equal(turning, QuaternionUtil.Angle(before, wheel.localRotation) > 1f);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, 3f)]
    [InlineData(0.8f, 1f)]
    [InlineData(-0.8f, 1f)]
    [InlineData(2f, -1f)]
    [InlineData(-2f, -1f)]
    [InlineData(1e-4f, -1f)]
    [InlineData(-1e-4f, -1f)]
    [InlineData(0f, 0f)]
    public void TheSensorTurnIsTheAngleToTheAimPointHeldWithinFiftyDegrees(float x, float z)
    {
        // The reference is worked out with plain trigonometry: (-1, 3) gives about -18.4 degrees
        // and passes unchanged, while (2, -1) gives about 116.6 and is held at 50. Almost straight
        // behind, the sign of x alone decides between 50 and -50, and (0, 0) gives no turn.
        var degrees = Math.Clamp(MathF.Atan2(x, z) * (180f / MathF.PI), -50f, 50f);
        var expected = QuaternionUtil.Euler(0f, degrees, 0f);

        var turn = TrafficCar.YawTowards(x, z);

        Assert.True(QuaternionUtil.Angle(expected, turn) < 1e-3f, $"{turn} for {degrees} degrees");
        // Only a quaternion of length 1 is a pure rotation, which the angle comparison alone need
        // not show.
        Assert.Equal(1f, turn.Length(), 5);
    }

    [Theory]
    [InlineData(99f, true)]
    [InlineData(101f, false)]
    public void EngineSirenAndHornAreSilencedBeyondAHundredUnitsFromTheCameraRig(float distance, bool audible)
    {
        var rig = host.Spawn<CameraCenter>();
        var path = AddLoop();
        AudioSource idle = null!, siren = null!, horn = null!;
        AlarmSignal lights = null!;
        var template = TrafficBuilders.BareCar(velocity: 0f, extra: obj =>
        {
            idle = Sound(obj, "Idle", loop: true);
            siren = Sound(obj, "Siren", loop: true);
            horn = Sound(obj, "Horn", loop: false);
            lights = obj.AddComponent<AlarmSignal>();
            var car = obj.GetComponent<TrafficCar>()!;
            car.idleSound = idle;
            car.alarmSound = siren;
            car.horn = horn;
        });
        var car = AddCar(path, path.GetPoint(0), 1, template);
        rig.transform.position = path.GetPoint(0) + new Vector3(distance, 0f, 0f);
        // Cleared so that the step below has to switch it on; siren and lights must come on at
        // both distances, before the silencing is checked.
        lights.start = false;

        host.Step();
        Assert.True(siren.isPlaying);
        Assert.True(lights.start);

        // Held up for longer than the longest horn wait: the near vehicle honks, the far one never does.
        Assert.True(host.RunUntil(() => car.start, 1f));
        car.move = false;
        host.RunFor(15f);

        Assert.Equal(audible, idle.enabled);
        Assert.Equal(audible, siren.enabled);
        Assert.Equal(audible, horn.enabled);
        Assert.Equal(audible, horn.isPlaying);
        Assert.Equal(audible, siren.isPlaying);
    }

    [Fact]
    public void AVehicleHeldUpForMinutesLeavesTheTrafficAndItsSpawnersList()
    {
        // The vehicle comes from a spawner here instead of AddCar, because its removal from
        // pathObjRef is part of what is checked.
        var spawner = host.Add(TrafficBuilders.Spawner(true, TrafficBuilders.BareCar(velocity: 0f), TrafficBuilders.RoundedSquare(Vector3.Zero, 40f)))
            .GetComponent<PathParent>()!;
        host.Steps(2);
        var vehicle = Assert.Single(spawner.pathObjRef);
        var car = vehicle.GetComponent<TrafficCar>()!;
        Assert.True(host.RunUntil(() => car.start, 1f));

        car.move = false;
        // Together with the wait below this puts the removal between 89 and 120 seconds of
        // standing still; destroy has counted more than 88 of them by now.
        host.RunFor(89f);
        Assert.Single(spawner.pathObjRef);
        Assert.True(car.destroy > 88f);

        Assert.True(host.RunUntil(() => !vehicle.IsAlive(), 31f));
        Assert.Empty(spawner.pathObjRef);
    }

    private static AudioSource Sound(GameObject obj, string name, bool loop)
    {
        var source = obj.AddComponent<AudioSource>();
        // One minute of silence: a horn that does not loop but began during the 15 seconds of
        // waiting is still playing when it is checked.
        source.clip = new AudioClip(name, new float[22050 * 60], 1, 22050);
        source.loop = loop;
        // Switched back on when the vehicle comes near the camera again.
        source.playOnAwake = loop;
        return source;
    }
}
