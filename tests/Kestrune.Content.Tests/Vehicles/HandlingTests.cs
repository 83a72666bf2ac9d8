/*
 * Drives the road vehicles on a ProvingGround and measures how they rest, speed up, brake, steer,
 * reverse and back away from what they have hit. Each case builds its own ground, so no speed or
 * input carries over. A test sets the input, lets the ground run for some seconds and then judges
 * position, heading and speed; callbacks given to Cruise and BrakeToStop sample the motion on the
 * way. Several limits are shares of the vehicle's own maxSpeed, so the same test fits slow and
 * fast types.
 */
using System.Numerics;
using Kestrune.Content.Vehicles;
using Xunit.Abstractions;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Content.Tests.Vehicles;

/// <summary>Each real template on flat ground: standing, top speed, braking, full lock, reverse. The figures are printed.</summary>
public sealed class HandlingTests(ITestOutputHelper output)
{
    /// <summary>
    /// Built from the templates' own list, so a type added there is tested here and in
    /// CameraAnchorTests, which reuses this data.
    /// </summary>
    public static TheoryData<CarType> RoadTypes()
    {
        var data = new TheoryData<CarType>();
        foreach (var type in VehicleTemplates.RoadTypes)
        {
            data.Add(type);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(RoadTypes))]
    public void RestsThenReachesItsTopSpeedAndStopsStraight(CarType type)
    {
        var g = new ProvingGround();
        g.Place(type);
        var rest = g.Position;
        g.Run(3f);
        Assert.True(Vector3.Distance(rest, g.Position) < 0.01f, $"drifted {Vector3.Distance(rest, g.Position):0.000} at rest");
        Assert.True(g.Body.velocity.Length() < 0.01f);

        var max = g.Physics.maxSpeed;
        // The speed to time the run-up to. A slow vehicle gets 80% of its limit, a mark it can
        // reach: a limit of 15 gives 12.
        var mark = max > 25f ? 20f : 0.8f * max;
        var (top, timeTo) = g.FullGas(mark);
        // Within 3% below the limit and 0.2 above it: for a limit of 20, from 19.4 to 20.2.
        Assert.InRange(top, 0.97f * max, max + 0.2f);
        Assert.True(g.Upright);

        g.Input.GasUp();
        var speed = g.Body.velocity.Length();
        var nose = 0f;
        // Pitch is negative with the nose down, so the sign is turned and the deepest dip kept; a
        // raised nose leaves the value at 0.
        var distance = g.BrakeToStop(() => nose = MathF.Max(nose, -g.Pitch));
        // BrakeToStop answers NaN when the vehicle does not come to rest. The distance limit below
        // is v²/(2a) with a = 3: from 20 units/s that is 400/6, about 66.7.
        Assert.False(float.IsNaN(distance), "did not stop");
        // At least 3 units/s² on the back brakes alone.
        Assert.True(distance < speed * speed / 6f, $"took {distance:0.0} to stop from {speed:0.0}");
        Assert.True(MathF.Abs(g.Position.X) < 0.5f, $"pulled {g.Position.X:0.00} sideways");
        Assert.True(MathF.Abs(g.Heading) < 2f);
        // The weight goes onto the nose under the brakes, and shows.
        Assert.InRange(nose, 0.3f, 6f);
        output.WriteLine($"{type}: top {top:0.0} (limit {max}), 0-{mark:0.#} in {timeTo:0.0} s, stops from {speed:0.0} in {distance:0.0}, nose down {nose:0.0}°");
    }

    [Theory]
    [MemberData(nameof(RoadTypes))]
    public void TurnsAtFullLockWithoutRollingOverOrSpinning(CarType type)
    {
        var g = new ProvingGround();
        g.Place(type);
        var cruise = 0.6f * g.Physics.maxSpeed;
        // Thirty seconds to settle, so the turn starts from a steady speed and not from the
        // run-up.
        g.Cruise(cruise, 30f);
        Assert.True(g.Forward > 0.95f * cruise);

        var (turned, lowestUp, bodySlip) = Steer(g, 1f, cruise, 6f);

        // The Y part of the unit up vector is the cosine of the lean, so 0.9 allows about 25.8
        // degrees.
        Assert.True(lowestUp > 0.9f, $"leaned to {lowestUp:0.00}");
        // It leans out of the turn enough to see, on its wheels.
        var lean = MathF.Acos(lowestUp) * 180f / MathF.PI;
        Assert.True(lean > 2f, $"leaned only {lean:0.0}°");
        Assert.True(turned > 90f, $"turned only {turned:0}°");
        Assert.True(bodySlip < 25f, $"slid at {bodySlip:0}° to its heading");
        Assert.True(g.Upright);

        // Past the grip at top speed it runs wide; it does not swap ends.
        var fast = new ProvingGround();
        fast.Place(type);
        fast.Cruise(fast.Physics.maxSpeed, 40f);
        var (fastTurn, fastUp, fastSlip) = Steer(fast, 0.3f, fast.Physics.maxSpeed, 4f);
        Assert.True(fastSlip < 20f && fastUp > 0.9f, $"slid at {fastSlip:0}° at top speed");

        // Then the turning circle at walking pace.
        var c = new ProvingGround();
        c.Place(type);
        c.Cruise(4f, 4f);
        c.Input.horizontal = 1f;
        // Three seconds on full lock go unrecorded, so that the way into the turn does not widen
        // the measured circle.
        c.Cruise(4f, 3f);
        var path = new List<Vector3>();
        c.Cruise(4f, 20f, () => path.Add(c.Position with { Y = 0f }));
        var diameter = 0f;
        // The diameter is the largest distance between two recorded points. Taking every fourth
        // sample on both sides cuts the pairs to about a sixteenth. The path must cover at least
        // half the circle: 20 s at 4 units/s is about 80 units, against 41 for half of the widest
        // circle allowed.
        for (var i = 0; i < path.Count; i += 4)
        {
            for (var j = i + 4; j < path.Count; j += 4)
            {
                diameter = MathF.Max(diameter, Vector3.Distance(path[i], path[j]));
            }
        }
        Assert.InRange(diameter, 4f, 26f);
        output.WriteLine(
            $"{type}: full lock at {cruise:0.0} turns {turned:0}° in 6 s (lean {lean:0.0}°, body slip {bodySlip:0}°); " +
            $"0.3 lock at top speed slip {fastSlip:0}°, {fastTurn:0}° in 4 s; turning circle {diameter:0.0}");
    }

    /// <summary>
    /// Holds one steering input at a given speed and returns the summed turn in degrees, the lowest
    /// Y of the up vector and the largest slip angle. The steering stays set on return.
    /// </summary>
    private static (float Turned, float LowestUp, float BodySlip) Steer(ProvingGround g, float steering, float speed, float seconds)
    {
        g.Input.horizontal = steering;
        var lowestUp = 1f;
        var turned = 0f;
        var slip = 0f;
        var last = g.Heading;
        g.Cruise(speed, seconds, () =>
        {
            lowestUp = MathF.Min(lowestUp, g.Car.transform.up.Y);
            // Added up in small steps because the heading wraps; end minus start would lose whole
            // turns.
            turned += DeltaAngle(last, g.Heading);
            last = g.Heading;
            var local = g.Car.transform.InverseTransformDirection(g.Body.velocity);
            // At a crawl the direction of the velocity says little, so slip is read only above 1
            // unit/s.
            if (local.Length() > 1f)
            {
                // The angle between the nose and the direction of travel: equal sideways and
                // forward speed gives 45 degrees, and sliding straight backwards gives 180.
                slip = MathF.Max(slip, MathF.Abs(MathF.Atan2(local.X, local.Z)) * 180f / MathF.PI);
            }
        });
        return (turned, lowestUp, slip);
    }

    [Theory]
    [MemberData(nameof(RoadTypes))]
    public void ReversesSlowlyAfterHoldingTheBrake(CarType type)
    {
        var g = new ProvingGround();
        g.Place(type);
        var limit = 0.15f * g.Physics.maxSpeed;
        g.Input.BrakeDown();
        g.Run(0.45f);
        // Holding the brake at rest must not reverse at once; for the first 0.45 s the vehicle
        // stays where it is.
        Assert.True(g.Position.Z > -0.02f);

        g.Run(5f);
        Assert.True(g.Position.Z < -2f, $"moved only {g.Position.Z:0.00}");
        // Forward is negative in reverse, hence the sign. With a maxSpeed of 20 the limit is 3,
        // and 1.8 to 3.3 passes.
        Assert.InRange(-g.Forward, 0.6f * limit, limit + 0.3f);
        Assert.True(g.Physics.cameraPoint!.reverse);
        output.WriteLine($"{type}: reverses at {-g.Forward:0.0} (limit {limit:0.0})");
    }

    public static TheoryData<CarType, bool> Obstacles()
    {
        var data = new TheoryData<CarType, bool>();
        foreach (var type in VehicleTemplates.RoadTypes)
        {
            data.Add(type, false);
            data.Add(type, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void BacksOutOfAWallOrAPostItIsNosedIntoWithinThreeSecondsOfHoldingTheBrake(CarType type, bool post)
    {
        var g = new ProvingGround();
        g.Place(type);
        var nose = g.Car.GetComponent<Kestrune.Engine.Physics.BoxCollider>()!;
        // How far the collider's front lies ahead of the vehicle's origin; it places the obstacle
        // and later tells where the nose is.
        var front = nose.center.Z + nose.size.Z * 0.5f;
        // A wall across the road, or a post that meets one corner of the bumper.
        var size = post ? new Vector3(0.3f, 3f, 0.3f) : new Vector3(20f, 3f, 1f);
        // The near face stands 8 units ahead of the nose. The post is set 35% of the width off
        // centre: on a vehicle 2 wide that is 0.7, inside the side at 1.
        var at = new Vector3(post ? nose.size.X * 0.35f : 0f, 1.5f, front + 8f + size.Z * 0.5f);
        g.AddSolid(at, size);

        g.Input.GasDown();
        g.Run(6f);
        // The nose may stop short of the near face by half the obstacle's depth plus 0.5: 1 for
        // the wall, 0.65 for the post.
        Assert.True(g.Position.Z + front > at.Z - size.Z - 0.5f, $"did not reach the {(post ? "post" : "wall")}: nose at {g.Position.Z + front:0.0}");
        var wedged = g.Position;

        g.Input.GasUp();
        g.Input.BrakeDown();
        // Distance alone is not enough: the vehicle must also be moving backwards, so sliding
        // along the obstacle does not pass.
        var freed = g.RunUntil(() => Vector3.Distance(wedged, g.Position) > 1.5f && g.Forward < -0.3f, 3f);

        Assert.True(freed, $"moved only {Vector3.Distance(wedged, g.Position):0.00} in 3 s");
        Assert.True(g.Upright);
    }

    [Fact]
    public void OnTheKeyboardSPressedOverAHeldWAndWLetGoBacksOutOfTheWall()
    {
        var g = new ProvingGround();
        g.Place(CarType.Taxi);
        g.AddSolid(new Vector3(0f, 1.5f, 12f), new Vector3(20f, 3f, 1f));
        var keys = g.Host.Input;
        keys.Press(Kestrune.Engine.Input.Key.W);
        g.Run(6f);
        var wedged = g.Position;

        // As a player does: brake pressed first, gas let go a moment later.
        keys.Press(Kestrune.Engine.Input.Key.S);
        g.Run(0.2f);
        keys.Release(Kestrune.Engine.Input.Key.W);
        // The 0.2 s with both keys down counts towards the three seconds, which leaves 2.8.
        var freed = g.RunUntil(() => Vector3.Distance(wedged, g.Position) > 1.5f && g.Forward < -0.3f, 2.8f);

        Assert.True(freed, $"moved only {Vector3.Distance(wedged, g.Position):0.00} in 3 s");
    }

    [Theory]
    [InlineData(CarType.Taxi)]
    [InlineData(CarType.Police)]
    [InlineData(CarType.Bus)]
    [InlineData(CarType.Tractor)]
    public void BacksOffALampPostAfterClimbingTheKerbIntoItAtACorner(CarType type)
    {
        var g = new ProvingGround(city: true);
        // The lamp on a pavement corner of a crossing, met from the crossing, across the kerb.
        var crossing = new Vector3(-260f, 0f, -140f);
        var lamp = g.Plan!.Lamps[0];
        foreach (var l in g.Plan.Lamps)
        {
            // Keeps the lamp nearest the crossing with heights ignored; on a tie the earlier one
            // stays. The plan must hold at least one lamp.
            lamp = Vector3.DistanceSquared(l with { Y = 0f }, crossing) < Vector3.DistanceSquared(lamp with { Y = 0f }, crossing) ? l : lamp;
        }
        // The with applies to the lamp alone, before the subtraction. Both points are then at
        // height 0, so the direction is level.
        var away = Vector3.Normalize(crossing - lamp with { Y = 0f });
        g.Place(type, lamp with { Y = 0.1f } + away * 14f, Kestrune.Engine.Mathematics.QuaternionUtil.LookRotation(-away));

        g.Input.GasDown();
        g.Run(6f);
        var wedged = g.Position;
        // Measured from the vehicle's origin, not its nose, so a long vehicle stopped against the
        // post still counts as having reached it.
        Assert.True(Vector2.Distance(new Vector2(wedged.X, wedged.Z), new Vector2(lamp.X, lamp.Z)) < 9f, $"stopped at {wedged}, short of the lamp at {lamp}");

        g.Input.GasUp();
        g.Input.BrakeDown();
        var freed = g.RunUntil(() => Vector3.Distance(wedged, g.Position) > 1.5f && g.Forward < -0.3f, 3f);

        Assert.True(freed, $"moved only {Vector3.Distance(wedged, g.Position):0.00} in 3 s from {wedged}");
    }

    /// <summary>
    /// The signed turn between two headings across the seam at 180: from 179 to -179 the difference
    /// is -358, which becomes 2. One correction is enough for headings within 180 either way.
    /// </summary>
    private static float DeltaAngle(float from, float to)
    {
        var d = to - from;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }
}
