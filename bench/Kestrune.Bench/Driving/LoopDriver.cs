using System.Numerics;
using Kestrune.Content.City;
using Kestrune.Content.Traffic;
using Kestrune.Engine.Mathematics;
using Kestrune.Engine.Physics;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Game.Core;
using Kestrune.Game.Missions;
using Kestrune.Game.Traffic;
using Kestrune.Game.UI;
using Kestrune.Game.Vehicles;

namespace Kestrune.Bench.Driving;

/// <summary>
/// Drives the player's vehicle round a <see cref="RoadLoop"/> the way a steady player would: keeps to the lane,
/// slows for the corners, stops at red lights and brakes for whatever stands in front.
/// </summary>
/// <remarks>
/// It taps the title screen and starts a taxi mission, then touches only what a player touches, the input controller's gas, brake and steering
/// value (keyboard scheme); it moves the vehicle onto the loop when it stands elsewhere, as the mission places it. Call <see cref="Tick"/> before
/// every frame; it allocates nothing once the vehicle is on the loop.
/// </remarks>
internal sealed class LoopDriver
{
    public const string Vehicle = "Taxi";

    private const float Standstill = 0.4f;
    private const float Hysteresis = 0.6f;
    private const float OffLoop = 12f;
    private const double MenuPause = 1.0;
    private const float SightHeight = 0.8f;

    /// <summary>Ticks of gas without moving before the driver backs off whatever it is wedged against.</summary>
    private const int StuckTicks = 180;
    private const int ReverseTicks = 90;

    private readonly GameLoop loop;
    private readonly RoadLoop road;

    private GameObject? car;
    private Rigidbody? body;
    private float wheelBase = 2.5f;
    private float rearAxle;
    private float maxSteer = 35f;
    private int index;
    private Vector3 lastPosition;
    private int step;
    private double missionAt;
    private int stuck;
    private int reversing;
    private TrafficLight[]? lights;

    public LoopDriver(GameLoop loop, RoadLoop road)
    {
        this.loop = loop;
        this.road = road;
    }

    /// <summary>Ground distance the vehicle has covered.</summary>
    public float Driven { get; private set; }

    /// <summary>Ticks spent braking for something in front, away from a red light.</summary>
    public int Blocked { get; private set; }

    /// <summary>Ticks spent at or queued before a red light.</summary>
    public int AtRed { get; private set; }

    /// <summary>How often the vehicle was put (back) on the loop.</summary>
    public int Placements { get; private set; }

    /// <summary>How often it backed away after being wedged (against a pole, a kerb or a vehicle that pushed it off the line).</summary>
    public int Reversals { get; private set; }

    public void Tick()
    {
        var game = GameManager.Instance;
        if (game is null || !game.IsAlive())
        {
            return;
        }
        // The scene's start hooks, the camera rig's among them, run in its first frame; a vehicle placed before would lose its camera.
        if (loop.Time.FrameCount == 0)
        {
            return;
        }
        if (!StartedAsAPlayer())
        {
            return;
        }
        var current = game.currentCar;
        if (!current.IsAlive())
        {
            Place(game);
            return;
        }
        if (!ReferenceEquals(current, car))
        {
            Adopt(current);
            if (Vector3.Distance(current.transform.position, road[0]) > OffLoop)
            {
                // A mission placed it elsewhere: the run starts on the loop, with the mission still going.
                Place(game);
                return;
            }
        }
        var input = game.inputController;
        if (input.Pause)
        {
            return;
        }
        var position = car!.transform.position;
        Driven += Vector2.Distance(new Vector2(position.X, position.Z), new Vector2(lastPosition.X, lastPosition.Z));
        lastPosition = position;
        Follow(input);
    }

    /// <summary>As a returning player: a tap on the title screen, and a moment later a taxi mission from the board.</summary>
    /// <remarks>The mission closes the menu and places the taxi; the pause lets the menu open first, so it does not open over the drive.</remarks>
    private bool StartedAsAPlayer()
    {
        if (step == 0)
        {
            step = 1;
            if (DB.GetString(Keys.Name, "*") == "*")
            {
                // Registered before: the tap leads to the menu, not to the registration form.
                DB.SetString(Keys.Name, "Bench");
            }
            foreach (var root in loop.Scenes.ActiveScene.RootObjects)
            {
                foreach (var title in root.GetComponentsInChildren<FirstScreen>())
                {
                    title.Tap();
                }
            }
            missionAt = loop.Time.UnscaledTime + MenuPause;
            return false;
        }
        if (step == 1)
        {
            if (loop.Time.UnscaledTime < missionAt)
            {
                return false;
            }
            step = 2;
            MissionManager.Instance?.NewMission(Vehicle, false, 0);
        }
        return true;
    }

    private void Place(GameManager game)
    {
        Placements++;
        var start = road[0] with { Y = 0.1f };
        game.EnableCar(Vehicle, start, QuaternionUtil.LookRotation(road.DirectionAt(0)));
        index = 0;
    }

    private void Adopt(GameObject current)
    {
        car = current;
        body = current.GetComponent<Rigidbody>();
        index = 0;
        lastPosition = current.transform.position;
        var physics = current.GetComponent<CarPhysics>();
        if (physics is null)
        {
            return;
        }
        var front = AxleZ(physics.frontWheels);
        rearAxle = AxleZ(physics.backWheels);
        wheelBase = MathF.Max(1f, front - rearAxle);
        maxSteer = physics.maxSteeringAngle;
    }

    private void Follow(InputController input)
    {
        var t = car!.transform;
        var position = t.TransformPoint(new Vector3(0f, 0f, rearAxle));
        index = road.Nearest(position, index);
        var forward = Forward();

        // Pure pursuit from the rear axle towards a point a speed-dependent distance ahead.
        var lookahead = Math.Clamp(4f + 0.45f * MathF.Abs(forward), 5f, 14f);
        var aim = road[index + (int)(lookahead / RoadLoop.Step)];
        var local = t.InverseTransformDirection(aim - position);
        var alpha = MathF.Atan2(local.X, local.Z);
        var steer = MathF.Atan(2f * wheelBase * MathF.Sin(alpha) / lookahead) * 180f / MathF.PI;
        input.horizontal = Math.Clamp(steer / maxSteer, -1f, 1f);

        if (reversing > 0)
        {
            // Straight back; at a standstill the brake drives in reverse.
            reversing--;
            input.horizontal = 0f;
            input.BrakeDown();
            return;
        }
        var allowed = road.SpeedAt(index + 2);
        var reach = Reach(forward);
        var red = RedAhead(t, QueueReach);
        var blocked = SomethingAhead(t, reach);
        if (red)
        {
            AtRed++;
        }
        else if (blocked)
        {
            Blocked++;
        }
        if (blocked || (red && RedAhead(t, reach)))
        {
            allowed = 0f;
        }
        stuck = allowed > 0f && MathF.Abs(forward) < Standstill ? stuck + 1 : 0;
        if (stuck > StuckTicks)
        {
            stuck = 0;
            reversing = ReverseTicks;
            Reversals++;
        }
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

    /// <summary>How far ahead a red light's stop line counts as the reason for a standstill: a short queue before it.</summary>
    private const float QueueReach = 30f;

    /// <summary>Half the width of the road the driver looks along for a crossing's light.</summary>
    private const float LightSide = CityLayout.RoadWidth * 0.5f;

    private static float Reach(float forward) => 7f + 1.2f * MathF.Max(0f, forward);

    /// <summary>
    /// A red light with its stop line ahead within <paramref name="reach"/>. A player stops at red lights; a driver that
    /// ran them would drive on past an empty stop line and wait only when a traffic vehicle stood at it, so thin
    /// traffic would read as free running and dense traffic as braking, though both meet the same lights.
    /// </summary>
    private bool RedAhead(Transform t, float reach)
    {
        var heading = t.forward with { Y = 0f };
        if (heading.LengthSquared() < 1e-4f)
        {
            return false;
        }
        heading = Vector3.Normalize(heading);
        lights ??= FindLights();
        var position = t.position;
        foreach (var light in lights)
        {
            if (!light.IsAlive())
            {
                continue;
            }
            if (StopLineAhead(position, heading, light.transform.position, reach, out var northSouth))
            {
                // Group 1 stops the north and south approaches, group 2 the east and west ones; a group in place is red.
                var group = northSouth ? light.light1 : light.light2;
                if (group.IsAlive() && group.transform.localPosition == Vector3.Zero)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Whether the stop line of the crossing at <paramref name="centre"/> lies ahead on this road within <paramref name="reach"/>, and whether it is a north or south approach.</summary>
    /// <remarks>A crossing behind, beside the road or already entered (the stop line passed) does not count.</remarks>
    internal static bool StopLineAhead(Vector3 position, Vector3 heading, Vector3 centre, float reach, out bool northSouth)
    {
        northSouth = MathF.Abs(heading.Z) >= MathF.Abs(heading.X);
        var to = (centre - position) with { Y = 0f };
        var along = Vector3.Dot(to, heading);
        var side = MathF.Abs(to.X * heading.Z - to.Z * heading.X);
        var toLine = along - TrafficPlan.StopLineDistance(centre);
        return side <= LightSide && toLine >= 0f && toLine <= reach;
    }

    private TrafficLight[] FindLights()
    {
        var found = new List<TrafficLight>();
        foreach (var root in loop.Scenes.ActiveScene.RootObjects)
        {
            found.AddRange(root.GetComponentsInChildren<TrafficLight>());
        }
        return found.ToArray();
    }

    /// <summary>A solid within stopping distance along the heading: a vehicle waiting, crossing or slower.</summary>
    private bool SomethingAhead(Transform t, float reach)
    {
        var heading = t.forward with { Y = 0f };
        if (heading.LengthSquared() < 1e-4f)
        {
            return false;
        }
        heading = Vector3.Normalize(heading);
        var origin = t.position + Vector3.UnitY * SightHeight;
        return PhysicsWorld.For(loop).Raycast(origin, heading, out _, reach, body);
    }

    private float Forward() => body.IsAlive() ? car!.transform.InverseTransformDirection(body.velocity).Z : 0f;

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
