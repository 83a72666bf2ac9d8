/*
 * Checks how CarPhysics turns player input into wheel torque, braking, steering and sound, with a
 * simulated car on flat ground. Each test builds a DrivingRig, places a car, sets the input and
 * steps the host, then reads the wheel colliders and the car's own readings. Input set before a
 * step takes effect within that step, except in a car's first tick, which only finds the input
 * controller. Place and PlaceSettled already run that tick.
 */
using System.Numerics;
using Kestrune.Engine.Audio;
using Kestrune.Engine.Physics;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Game.Vehicles;

namespace Kestrune.Game.Tests.Vehicles;

public sealed class CarPhysicsTests
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Turns the world velocity into the car's own space, where Z points ahead, so a negative
    /// result means rolling backwards.
    /// </summary>
    private static float Forward(CarPhysics car) =>
        car.transform.InverseTransformDirection(car.GetComponent<Rigidbody>()!.velocity).Z;

    [Fact]
    public void FullGasAtRestDrivesTheBackWheelsOnlyAtTheEndOfTheTick()
    {
        var rig = new DrivingRig(host);
        var car = rig.PlaceSettled(new Vector3(0f, 0.3f, 0f));
        Assert.Equal(0f, car.rpm, 2);

        rig.Input.GasDown();
        host.Step();

        // The rig's maxHp of 600 gives 1200, scaled by the power curve at zero because the car
        // stands still. The car is only nearly at rest, hence the comparison to whole numbers.
        var expected = car.maxHp * 2f * car.powerCurve.Evaluate(0f);
        Assert.All(car.backWheels, w => Assert.Equal(expected, w.motorTorque, 0));
        Assert.All(car.frontWheels, w => Assert.Equal(0f, w.motorTorque));
        Assert.All(car.backWheels, w => Assert.Equal(0f, w.brakeTorque));
    }

    [Fact]
    public void TheFirstTickOnlyPicksUpTheInput()
    {
        var rig = new DrivingRig(host);
        rig.Input.GasDown();
        // Calls EnableCar directly because Place would already run the tick under test.
        rig.Manager.EnableCar("Taxi", new Vector3(0f, 0.3f, 0f), Quaternion.Identity);
        var car = rig.Manager.currentCar!.GetComponent<CarPhysics>()!;
        Assert.Null(car.input);

        host.Step();
        Assert.Same(rig.Input, car.input);
        // Gas was held before the car existed, so zero torque shows that this tick does not drive
        // yet.
        Assert.All(car.backWheels, w => Assert.Equal(0f, w.motorTorque));

        host.Step();
        Assert.All(car.backWheels, w => Assert.True(w.motorTorque > 0f));
    }

    [Fact]
    public void BrakeAtAStandstillReversesOnlyAfterHalfASecondAndKeepsReverseSlow()
    {
        var rig = new DrivingRig(host);
        var car = rig.PlaceSettled(new Vector3(0f, 0.3f, 0f));
        rig.Input.BrakeDown();

        // 0.48 s and then 0.52 s in total lie on either side of the half second the brake must be
        // held.
        host.RunFor(0.48f);
        Assert.All(car.backWheels, w => Assert.Equal(0f, w.motorTorque));
        Assert.False(car.cameraPoint!.reverse);

        host.RunFor(0.04f);
        Assert.True(car.reverse > 0.5f);
        Assert.True(car.cameraPoint.reverse);
        Assert.All(car.backWheels, w => Assert.True(w.motorTorque < 0f));
        Assert.All(car.frontWheels, w => Assert.Equal(0f, w.motorTorque));

        host.RunFor(6f);
        // The reverse limit is 0.15 * 25 = 3.75. The car must pass half of it backwards, 1.875,
        // and its speed must stay under 4.75.
        Assert.True(Forward(car) < -0.5f * 0.15f * car.maxSpeed);
        Assert.True(car.speed < 0.15f * car.maxSpeed + 1f, $"reversing at {car.speed}");

        // Coasting keeps the reverse state; gas clears it.
        rig.Input.BrakeUp();
        host.Step();
        Assert.True(car.cameraPoint.reverse);
        rig.Input.GasDown();
        host.Step();
        Assert.False(car.cameraPoint.reverse);
        Assert.Equal(0f, car.reverse);
    }

    [Fact]
    public void BrakeWhileRollingForwardBrakesTheBackWheelsWithoutReversing()
    {
        var rig = new DrivingRig(host);
        var car = rig.PlaceSettled(new Vector3(0f, 0.3f, 0f));
        rig.Input.GasDown();
        // RunUntil gives up after 10 s and returns false, so a car that never gets going fails
        // here.
        Assert.True(host.RunUntil(() => Forward(car) > 5f, 10f));

        rig.Input.BrakeDown();
        host.Step();

        Assert.Equal(0f, car.reverse);
        Assert.False(car.cameraPoint!.reverse);
        Assert.All(car.backWheels, w => Assert.Equal(car.brakeTorque, w.brakeTorque));
        Assert.All(car.frontWheels, w => Assert.Equal(0f, w.brakeTorque));
        Assert.All(car.frontWheels, w => Assert.Equal(0f, w.motorTorque));
        // Gas was pressed and never released, so this also shows that the brake takes precedence.
        Assert.All(car.backWheels, w => Assert.Equal(0f, w.motorTorque));

        Assert.True(host.RunUntil(() => car.speed < 0.1f, 6f), $"still at {car.speed}");
        // RunUntil stops at the first tick below 0.1, so the car must come to rest without having
        // started to roll back.
        Assert.True(Forward(car) > -0.1f);
    }

    [Fact]
    public void TheSpeedLimitCutsTheDriveAndTheCarCoastsAroundIt()
    {
        // A limit of 8 instead of the rig's 25 is reached well within the 500 ticks.
        var rig = new DrivingRig(host, tune: c => c.maxSpeed = 8f);
        var car = rig.PlaceSettled(new Vector3(0f, 0.3f, 0f));
        rig.Input.GasDown();

        var top = 0f;
        var cutSeen = false;
        for (var i = 0; i < 500; i++)
        {
            // A tick decides on the speed measured by the tick before, so the torque is judged
            // against the value read ahead of the step.
            var before = car.speed;
            host.Step();
            top = MathF.Max(top, car.speed);
            if (before > car.maxSpeed)
            {
                cutSeen = true;
                Assert.All(car.backWheels, w => Assert.Equal(0f, w.motorTorque));
            }
        }

        // Without this the torque check inside the loop could pass by never running.
        Assert.True(cutSeen);
        // The lower bound proves the car got near its limit of 8; the upper one leaves 0.6 for the
        // overshoot before the cut takes hold.
        Assert.InRange(top, 7.5f, 8.6f);
    }

    [Fact]
    public void AboveTheLimitTheSpeedIsHeldAtTheLimitUntilMeasuredAgain()
    {
        var rig = new DrivingRig(host);
        var car = rig.Place(new Vector3(0f, 0.3f, 0f));
        // Sets 28 against a limit of 25. WheelsTorque is then called without a host step, so no
        // new measurement can overwrite the result.
        car.speed = car.maxSpeed + 3f;

        car.WheelsTorque(1f);

        Assert.Equal(car.maxSpeed, car.speed);
        Assert.All(car.backWheels, w => Assert.Equal(0f, w.motorTorque));
    }

    /// <summary>
    /// The angle is 45 degrees times the input, with the sign turned by verticalAxsis. An input of
    /// 1.6 gives 72, past the angle at full input.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 45f)]
    [InlineData(true, 1f, -45f)]
    [InlineData(false, -0.5f, -22.5f)]
    [InlineData(false, 1.6f, 72f)]
    public void SteeringScalesTheFrontWheelsOnlyAndIsNotClamped(bool verticalAxsis, float value, float expected)
    {
        var rig = new DrivingRig(host, tune: c => c.verticalAxsis = verticalAxsis);
        var car = rig.Place(new Vector3(0f, 0.3f, 0f));
        rig.Input.horizontal = value;

        host.Step();

        Assert.All(car.frontWheels, w => Assert.Equal(expected, w.steerAngle, 3));
        Assert.All(car.backWheels, w => Assert.Equal(0f, w.steerAngle));
    }

    [Theory]
    [InlineData(4f)]
    [InlineData(-4f)]
    public void AWheelInTheAirCountsInTheSkidDivisorButAddsNothing(float sideways)
    {
        // Lifts the front left wheel to 3.7 above the car's origin, far beyond its radius of 0.35
        // plus 0.3 of suspension travel.
        var rig = new DrivingRig(host, tune: c => c.frontWheels[0].transform.localPosition += new Vector3(0f, 3f, 0f));
        var car = rig.PlaceSettled(new Vector3(0f, 0.3f, 0f));
        var body = car.GetComponent<Rigidbody>()!;
        var skid = car.skidSoundAudio!;

        body.velocity = new Vector3(sideways, 0f, 0f);
        host.Step();

        Assert.False(car.frontWheels[0].isGrounded);
        var sum = 0f;
        foreach (var wheel in new[] { car.backWheels[0], car.backWheels[1], car.frontWheels[1] })
        {
            Assert.True(wheel.GetGroundHit(out var hit));
            sum += hit.sidewaysSlip;
        }
        var value = car.GetSkidValue();
        // Three wheels add slip but the sum is divided by four, so the lifted wheel lowers the
        // average.
        Assert.Equal(sum / 4f, value, 5);
        Assert.Equal(MathF.Sign(sideways), MathF.Sign(value));
        // The volume takes the signed average, so a slide that gives a negative value is silent.
        Assert.Equal(Math.Clamp(value, 0f, 1f), skid.volume, 5);
    }

    [Fact]
    public void PausedInputHoldsTheCarWithTheDoubledBrakeAndLeavesTheReadingsAlone()
    {
        var rig = new DrivingRig(host);
        var car = rig.PlaceSettled(new Vector3(0f, 0.3f, 0f));
        rig.Input.GasDown();
        host.RunFor(1f);
        var speed = car.speed;

        rig.Input.Pause = true;
        rig.Input.GasDown();
        host.Step();

        // The torque is squared: 2 * 1500 * 1500 = 4,500,000, against 1500 for the ordinary brake.
        Assert.All(car.backWheels, w => Assert.Equal(2f * car.brakeTorque * car.brakeTorque, w.brakeTorque));
        Assert.All(car.backWheels, w => Assert.Equal(0f, w.motorTorque));
        Assert.All(car.frontWheels, w => Assert.Equal(0f, w.motorTorque));
        // The reading stays exactly as it was before the pause, although the brake is now acting
        // on the car.
        Assert.Equal(speed, car.speed);
    }

    [Fact]
    public void SoundsAreMadeOnceAndFollowTheCar()
    {
        var rig = new DrivingRig(host);
        var car = rig.PlaceSettled(new Vector3(0f, 0.3f, 0f));
        var engine = car.idlesoundAudio!;
        Assert.True(engine.isPlaying && engine.loop);
        Assert.Same(rig.Mixer.Car, engine.outputAudioMixerGroup);
        Assert.Equal(car.minPitch, engine.pitch, 2);
        Assert.True(car.skidSoundAudio!.isPlaying);
        Assert.False(car.hornAudio!.isPlaying);
        // The rig assigns no loopSound, so no source is made for one.
        Assert.Null(car.loopAudio);

        rig.Input.HornDown();
        host.Step();
        Assert.True(car.hornAudio.isPlaying);
        host.Steps(5);
        Assert.True(car.hornAudio.time > 0.05f, "a held horn keeps sounding instead of restarting every tick");
        rig.Input.HornUp();
        rig.Input.GasDown();
        host.RunFor(3f);
        // The pitch runs in a straight line from 0.8 to 2, so an rpm of 0.5 would give 1.4.
        Assert.Equal(car.minPitch + (car.maxPitch - car.minPitch) * car.rpm, engine.pitch, 3);
        Assert.True(engine.pitch > car.minPitch);

        // Switching the vehicle off and on again restarts its loops without stacking sources.
        car.gameObject.SetActive(false);
        car.gameObject.SetActive(true);
        Assert.Same(engine, car.idlesoundAudio);
        Assert.True(engine.isPlaying);
        // Engine, skid and horn. A fourth source would mean that enabling the car again had added
        // one.
        Assert.Equal(3, car.GetComponentsInChildren<AudioSource>().Length);
    }

    [Fact]
    public void ALoopingSoundSwitchesTheSirenLightsOnAtEachEnable()
    {
        // Tune runs while the car is being built, so the clip and the alarm are both there at the
        // first enable.
        var rig = new DrivingRig(host, tune: c =>
        {
            c.loopSound = new AudioClip("Siren", new float[22050], 1, 22050);
            c.gameObject.AddComponent<AlarmSignal>();
        });
        var car = rig.Place(new Vector3(0f, 0.3f, 0f));
        var alarm = car.GetComponent<AlarmSignal>()!;
        Assert.True(car.loopAudio!.isPlaying && car.loopAudio.loop);

        // Stops the lights first, so that start can only be true again through the second enable.
        alarm.BlinkStop();
        car.gameObject.SetActive(false);
        car.gameObject.SetActive(true);

        Assert.True(alarm.start);
        Assert.True(car.loopAudio.isPlaying);
    }

    [Fact]
    public void ATrailerRollsFreelyAndNeverReadsInput()
    {
        var rig = new DrivingRig(host, tune: c => c.isTrailer = true);
        var car = rig.Place(new Vector3(0f, 0.3f, 0f));
        // Gas and full steering are both held, so any reading of the input would show up on the
        // wheels.
        rig.Input.GasDown();
        rig.Input.horizontal = 1f;
        host.Steps(3);

        Assert.Null(car.input);
        var all = car.backWheels.Concat(car.frontWheels).ToArray();
        // Front and back wheels alike get a constant -0.01 rather than 0, whatever the input.
        Assert.All(all, w => Assert.Equal(-0.01f, w.motorTorque));
        Assert.All(all, w => Assert.Equal(0f, w.brakeTorque));
        Assert.All(all, w => Assert.Equal(0f, w.steerAngle));
    }

    [Fact]
    public void TheWheelMeshesSitOnTheWheelPoses()
    {
        var rig = new DrivingRig(host);
        var car = rig.PlaceSettled(new Vector3(0f, 0.3f, 0f));
        rig.Input.GasDown();
        // Driving and steering together move the wheel away from its rest pose, so a mesh that
        // never followed would be caught.
        rig.Input.horizontal = 0.5f;
        host.RunFor(1f);

        car.frontWheels[1].GetWorldPose(out var position, out var rotation);
        Assert.True(Vector3.Distance(position, car.frontWheelsMesh[1].position) < 1e-3f);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, car.frontWheelsMesh[1].rotation)) > 0.9999f);
    }
}
