/*
 * Checks the wheel and suspension model by driving a whole car on flat ground and reading back
 * body motion, ground hits, rpm and wheel poses. The constructor lets the car settle first, so the
 * car tests begin from rest at +Z heading. They then set inputs with Drive, advance the host by
 * simulated time and compare against hand-derived values or bands. The friction curve test is pure
 * arithmetic and ignores the car.
 */
using System.Numerics;
using Kestrune.Engine.Physics;
using Kestrune.Engine.Runtime;

namespace Kestrune.Engine.Tests.Physics;

public sealed class WheelCarTests
{
    private readonly HeadlessHost host = new();
    private readonly TestCar car;

    /// <summary>
    /// xUnit builds a new instance for each test case, so no car state carries over. At 0.3 m the
    /// mounts are 0.7 m up, and with 0.3 m of travel the 0.4 m wheels just reach the ground; the 2
    /// s let the springs settle.
    /// </summary>
    public WheelCarTests()
    {
        PhysicsScene.Ground(host, 1000f);
        car = new TestCar(new Vector3(0f, 0.3f, 0f), Quaternion.Identity);
        host.Add(car.Root);
        host.RunFor(2f);
    }

    [Fact]
    public void ParkedOnFlatGroundItRestsAtTheSuspensionTargetWithoutDrifting()
    {
        var before = car.Root.transform.position;
        host.RunFor(5f);
        var after = car.Root.transform.position;

        Assert.True(Vector3.Distance(before, after) < 1e-3f, $"drifted from {before} to {after}");
        Assert.True(car.Body.velocity.Length() < 1e-3f);
        // Mounts 0.4 m above the origin, the wheel centre 0.15 m below (half the travel), radius 0.4 m.
        Assert.Equal(0.15f, after.Y, 3);
        foreach (var wheel in car.Wheels)
        {
            Assert.True(wheel.GetGroundHit(out var hit));
            // Each wheel carries a quarter of the weight: 1200 * 9.81 / 4 = 2943 N, compared to
            // the whole newton.
            Assert.Equal(1200f * 9.81f / 4f, hit.force, 0);
            Assert.Equal(Vector3.UnitY, hit.normal);
            Assert.Equal(0f, wheel.rpm, 1);
        }
    }

    [Fact]
    public void MotorTorqueAcceleratesItAndTheDrivenWheelsSlipNegative()
    {
        car.Drive(1f, 0f, 0f);
        host.RunFor(3f);

        Assert.InRange(car.ForwardSpeed, 12f, 25f);
        Assert.True(Math.Abs(car.Root.transform.position.X) < 0.05f, "runs straight");
        Assert.True(car.RearLeft.GetGroundHit(out var driven));
        // Slip is negative when the tyre runs faster than the road, as under power; braking turns
        // the sign round.
        Assert.True(driven.forwardSlip < -0.05f, $"slip {driven.forwardSlip}");
        Assert.True(car.FrontLeft.GetGroundHit(out var rolling));
        Assert.True(MathF.Abs(rolling.forwardSlip) < 0.01f);
        // Rolling without slip, rpm is v / r * 60 / 2π: 15 m/s on a 0.4 m wheel gives about 358.
        // The float third argument below is a tolerance, here 2 %, not a number of decimals.
        var rollingRpm = car.ForwardSpeed / car.FrontLeft.radius * 60f / (2f * MathF.PI);
        Assert.Equal(rollingRpm, car.FrontLeft.rpm, rollingRpm * 0.02f);
        Assert.True(car.RearLeft.rpm > car.FrontLeft.rpm, "the driven wheels spin a little faster than the road");
    }

    [Fact]
    public void BrakesBringItToAStopAndHoldIt()
    {
        car.Drive(1f, 0f, 0f);
        Assert.True(host.RunUntil(() => car.ForwardSpeed >= 15f, 10f));

        car.Drive(0f, 1f, 0f);
        Assert.True(host.RunUntil(() => car.ForwardSpeed < 0.05f, 3f), $"still at {car.ForwardSpeed}");
        var stopped = car.Root.transform.position;
        Assert.True(car.RearLeft.GetGroundHit(out var braked));
        Assert.True(braked.forwardSlip >= 0f);
        // Creeping on at the 0.05 m/s allowed above would cover 0.1 m in these 2 s, ten times the
        // limit, so the brakes must really hold.
        host.RunFor(2f);

        Assert.True(Vector3.Distance(stopped, car.Root.transform.position) < 0.01f, "it creeps while braked");
    }

    [Fact]
    public void AHugeBrakeTorqueStillStopsSmoothly()
    {
        car.Drive(1f, 0f, 0f);
        host.RunFor(2f);

        // The frozen-input brake of the driving model is of this size.
        car.Drive(0f, 2f * TestCar.BrakeTorque, 0f);
        host.RunFor(3f);

        Assert.True(car.Body.velocity.Length() < 0.01f);
        Assert.True(Vector3.Dot(car.Root.transform.up, Vector3.UnitY) > 0.99f);
        Assert.False(float.IsNaN(car.Root.transform.position.X));
    }

    [Fact]
    public void SteeringRightTurnsItRightAndTheTyresSlipSideways()
    {
        car.Drive(1f, 0f, 0f);
        host.RunUntil(() => car.ForwardSpeed >= 10f, 10f);

        car.Drive(0.3f, 0f, 1f);
        host.RunFor(1.5f);

        var heading = car.Root.transform.forward;
        // The car started along +Z with +X to its right, so 0.3 means a turn of at least about 17
        // degrees.
        Assert.True(heading.X > 0.3f, $"heading {heading}");
        Assert.True(car.Root.transform.position.X > 1f);
        Assert.True(Vector3.Dot(car.Root.transform.up, Vector3.UnitY) > 0.98f, "stays upright");
        Assert.True(car.FrontLeft.GetGroundHit(out var front));
        Assert.True(MathF.Abs(front.sidewaysSlip) > 0.02f, $"slip {front.sidewaysSlip}");
        Assert.Equal(Vector3.Cross(front.normal, front.forwardDir), front.sidewaysDir);

        car.FrontLeft.GetWorldPose(out var position, out var rotation);
        var wheelForward = Vector3.Transform(Vector3.UnitZ, rotation);
        // Signed steering angle in the car's own plane, positive to the right; any part of the
        // wheel's forward along the car's up drops out.
        var steered = MathF.Atan2(Vector3.Dot(wheelForward, car.Root.transform.right), Vector3.Dot(wheelForward, car.Root.transform.forward));
        Assert.Equal(30f, steered * 180f / MathF.PI, 1f);
        Assert.InRange(Vector3.Distance(position, car.FrontLeft.transform.position), 0f, car.FrontLeft.suspensionDistance);
    }

    [Fact]
    public void AWheelInTheAirReportsNoGroundAndFallsToFullTravel()
    {
        car.Root.transform.position += new Vector3(0f, 3f, 0f);
        // One step refreshes the wheel's ground result after the jump, while the car has hardly
        // begun to fall.
        host.Step();

        Assert.False(car.RearLeft.isGrounded);
        Assert.False(car.RearLeft.GetGroundHit(out var hit));
        Assert.Null(hit.collider);
        car.RearLeft.GetWorldPose(out var position, out _);
        Assert.Equal(car.RearLeft.transform.position.Y - car.RearLeft.suspensionDistance, position.Y, 3);

        host.RunFor(3f);
        Assert.True(car.RearLeft.GetGroundHit(out hit));
        Assert.Equal("Ground", hit.collider!.gameObject.name);
    }

    /// <summary>
    /// The samples at 0.075 and 0.475 are midpoints of the rising and falling parts: 0.475 lies
    /// halfway from 0.15 to 0.8, so grip is halfway from 1 to 0.75. Past 0.8 it stays at 0.75, and
    /// negative slip counts by its size.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.075f, 0.5f)]
    [InlineData(0.15f, 1f)]
    [InlineData(0.475f, 0.875f)]
    [InlineData(0.8f, 0.75f)]
    [InlineData(3f, 0.75f)]
    [InlineData(-0.15f, 1f)]
    public void FrictionCurveRisesToTheExtremumThenFallsToTheAsymptote(float slip, float grip)
    {
        var curve = new WheelFrictionCurve { extremumSlip = 0.15f, extremumValue = 1f, asymptoteSlip = 0.8f, asymptoteValue = 0.75f, stiffness = 1f };

        Assert.Equal(grip, curve.Evaluate(slip), 4);
        // Stiffness scales the grip and leaves the slip axis alone.
        curve.stiffness = 2f;
        Assert.Equal(2f * grip, curve.Evaluate(slip), 4);
    }
}
