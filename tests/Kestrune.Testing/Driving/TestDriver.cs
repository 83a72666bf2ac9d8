using System.Numerics;
using Kestrune.Content.City;
using Kestrune.Engine.Physics;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Game.Core;
using Kestrune.Game.Missions;
using Kestrune.Game.Vehicles;

namespace Kestrune.Testing.Driving;

/// <summary>
/// Drives the player's vehicle the way a careful player would: it looks where the navigation arrow points, finds
/// a way there along the roads, keeps to the right, slows for turns and comes to rest in the stop zone.
/// </summary>
/// <remarks>
/// It only touches what a player touches: the input controller's gas and brake, and its steering value in the
/// keyboard scheme. Call <see cref="Tick"/> before every frame.
/// </remarks>
internal sealed class TestDriver
{
    /// <summary>Below this forward speed the brake is let go, or it would turn into reverse.</summary>
    private const float Standstill = 0.4f;

    private const float Hysteresis = 0.6f;

    /// <summary>A crossing at least this far ahead can take a new plan; nearer ones are kept as planned.</summary>
    private const int ReplanLead = 15;

    /// <summary>
    /// Standing this long while pressing on, or while waiting for crossing traffic, means the vehicle is wedged:
    /// a traffic vehicle that has the player's vehicle in front of it waits, and so would the driver.
    /// </summary>
    private const float WedgedSeconds = 3f;

    /// <summary>Holding the brake this long backs off: half a second to stop, then reversing.</summary>
    private const float BackOffSeconds = 2.5f;

    /// <summary>Then standing still this long lets the traffic that waited go first.</summary>
    private const float GiveWaySeconds = 3f;

    private readonly RoadGraph graph = new();
    private readonly InputController input;

    private GameObject? car;
    private Rigidbody? body;
    private float wheelBase;
    private float rearAxle;
    private float maxSteer;
    private DrivingStyle style;
    private TrafficSense? sense;

    private DrivingLine? line;
    private Transform? plannedFor;
    private int index;
    private float wedged;
    private float backingOff;
    private float givingWay;

    private readonly Func<Transform?>? goals;

    /// <param name="goals">
    /// Where to drive, its forward the direction to arrive facing; by default the navigation waypoint the arrow
    /// points at, facing as a stop zone does.
    /// </param>
    public TestDriver(InputController input, Func<Transform?>? goals = null)
    {
        this.input = input;
        this.goals = goals;
    }

    /// <summary>Plans made, for the report.</summary>
    public int Plans { get; private set; }

    /// <summary>Why the last plan failed, or null.</summary>
    public string? Trouble { get; private set; }

    /// <summary>Set while the vehicle is stopped at a goal waiting for the scene or the next waypoint.</summary>
    public bool AtGoal { get; private set; }

    /// <summary>Times the vehicle backed off after being wedged.</summary>
    public int BackOffs { get; private set; }

    public void Tick()
    {
        var current = GameManager.Instance.currentCar;
        if (!current.IsAlive())
        {
            car = null;
            line = null;
            return;
        }
        if (!ReferenceEquals(current, car))
        {
            Adopt(current);
        }
        if (input.Pause)
        {
            return;
        }
        var target = goals is null ? NavigationManager.Instance.currentTarget : goals();
        if (!target.IsAlive())
        {
            Hold();
            return;
        }
        if (!ReferenceEquals(target, plannedFor) || line is null)
        {
            Plan(target);
        }
        if (line is null)
        {
            Hold();
            return;
        }
        Follow(line);
    }

    private void Adopt(GameObject current)
    {
        car = current;
        body = current.GetComponent<Rigidbody>();
        var physics = current.GetComponent<CarPhysics>()!;
        var front = AxleZ(physics.frontWheels);
        rearAxle = AxleZ(physics.backWheels);
        wheelBase = MathF.Max(1f, front - rearAxle);
        maxSteer = physics.maxSteeringAngle;
        var minRadius = wheelBase / MathF.Tan(maxSteer * MathF.PI / 180f);
        var cruise = MathF.Min(0.85f * physics.maxSpeed, 22f);
        style = new DrivingStyle(Math.Clamp(1.3f * minRadius, 8f, 13f), cruise, 3f, 2.5f);
        var chassis = current.GetComponent<BoxCollider>();
        var nose = chassis is null ? 2.5f : chassis.center.Z + chassis.size.Z * 0.5f;
        sense = new TrafficSense(current.transform, nose, chassis is null ? 1f : chassis.size.X * 0.5f, style.Braking);
        line = null;
        plannedFor = null;
        wedged = 0f;
        backingOff = 0f;
        givingWay = 0f;
    }

    private void Plan(Transform target)
    {
        plannedFor = target;
        Plans++;
        Trouble = null;
        var facing = goals is not null || target.GetComponent<MissionPoint>() is not null
            ? DrivingLine.HeadingBetween(Vector3.Zero, target.forward, Heading.North)
            : (Heading?)null;
        var goal = new RoadGoal(target.position, facing);
        var position = RearAxlePosition();

        // Keep the crossings just ahead as they were planned, so a new plan never asks for a turn already begun.
        if (line is not null)
        {
            var kept = new List<int>();
            var first = -1;
            for (var k = 0; k < line.Nodes.Count; k++)
            {
                if (line.NodeSample(k) > index + 2 && first < 0)
                {
                    first = k;
                }
                if (first >= 0)
                {
                    kept.Add(line.Nodes[k]);
                    if (line.NodeSample(k) >= index + ReplanLead)
                    {
                        var arriving = line.LegHeading(k);
                        var rest = graph.Route(position, RoadOf(line.Nodes[k], arriving), arriving, goal, line.Nodes[k]);
                        if (rest is not null)
                        {
                            kept.AddRange(rest.Skip(1));
                            var heading = line.LegHeading(first);
                            Use(DrivingLine.Build(graph, position, RoadOf(line.Nodes[first], heading), heading, AppendGoalNode(kept, goal), goal, style));
                            return;
                        }
                    }
                }
            }
        }

        var (road, startHeading) = RoadGraph.Locate(position, car!.transform.forward);
        var route = graph.Route(position, road, startHeading, goal);
        if (route is null)
        {
            Trouble = $"no way from {position} on {road.Name} heading {startHeading} to {target.name} at {target.position}";
            line = null;
            return;
        }
        Use(DrivingLine.Build(graph, position, road, startHeading, AppendGoalNode(route, goal), goal, style));
    }

    private void Use(DrivingLine next)
    {
        line = next;
        index = 0;
        AtGoal = false;
    }

    /// <summary>A goal at a crossing becomes the last crossing of the route, so a later plan can start from it.</summary>
    private List<int> AppendGoalNode(List<int> route, RoadGoal goal)
    {
        var node = graph.NodeAt(goal.Position);
        if (node >= 0 && (route.Count == 0 || route[^1] != node))
        {
            route.Add(node);
        }
        return route;
    }

    private Road RoadOf(int node, Heading heading)
    {
        var p = graph.NodePosition(node);
        var crossing = CityLayout.CrossingAt(p.X, p.Z)!;
        return heading.IsNorthSouth() ? crossing.NorthSouth : crossing.EastWest;
    }

    private void Follow(DrivingLine path)
    {
        // Wedged in front of a traffic vehicle that waits for the player: back off, then let it go first.
        var dt = Time.deltaTime;
        if (backingOff > 0f)
        {
            backingOff -= dt;
            input.horizontal = 0f;
            input.BrakeDown();
            return;
        }
        if (givingWay > 0f)
        {
            givingWay -= dt;
            Hold();
            return;
        }
        var standing = MathF.Abs(Forward()) < 0.3f;
        wedged = standing && (input.vertical > 0f || sense!.Yielding) ? wedged + dt : 0f;
        if (wedged > WedgedSeconds)
        {
            wedged = 0f;
            backingOff = BackOffSeconds;
            givingWay = GiveWaySeconds;
            BackOffs++;
            return;
        }

        var t = car!.transform;
        var position = RearAxlePosition();
        index = path.Nearest(position, index);
        var forward = Forward();

        // Pure pursuit from the rear axle towards a point a speed-dependent distance ahead on the line.
        var lookahead = Math.Clamp(4f + 0.45f * MathF.Abs(forward), 5f, 14f);
        var aim = path[index + (int)(lookahead / DrivingLine.Step)];
        var local = t.InverseTransformDirection(aim - position);
        var alpha = MathF.Atan2(local.X, local.Z);
        var steer = MathF.Atan(2f * wheelBase * MathF.Sin(alpha) / lookahead) * 180f / MathF.PI;
        input.horizontal = Math.Clamp(steer / maxSteer, -1f, 1f);

        // Keep to the speed allowed a little ahead, so the brakes come on in time, and behind whoever is in front.
        var allowed = path.SpeedAt(index + 2);
        AtGoal = allowed <= 0f && index >= path.GoalIndex - 3;
        allowed = MathF.Min(allowed, sense!.Limit(aim, forward));
        if (allowed <= 0f || forward > allowed + Hysteresis)
        {
            if (forward > Standstill)
            {
                input.BrakeDown();
            }
            else
            {
                input.BrakeUp();
            }
        }
        else if (forward < allowed - Hysteresis * 0.5f)
        {
            input.GasDown();
        }
        else
        {
            input.GasUp();
        }
    }

    /// <summary>Stands still: brakes a forward roll, and stops a backward one with a touch of gas.</summary>
    private void Hold()
    {
        input.horizontal = 0f;
        var forward = Forward();
        if (forward > Standstill)
        {
            input.BrakeDown();
        }
        else if (forward < -Standstill)
        {
            input.GasDown();
        }
        else
        {
            input.BrakeUp();
        }
    }

    private float Forward() => body.IsAlive() ? car!.transform.InverseTransformDirection(body.velocity).Z : 0f;

    private Vector3 RearAxlePosition() => car!.transform.TransformPoint(new Vector3(0f, 0f, rearAxle));

    private static float AxleZ(WheelCollider[] wheels)
    {
        if (wheels.Length == 0)
        {
            return 0f;
        }
        var sum = 0f;
        foreach (var wheel in wheels)
        {
            sum += wheel.transform.localPosition.Z;
        }
        return sum / wheels.Length;
    }
}
