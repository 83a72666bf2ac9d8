using System.Numerics;
using Kestrune.Engine.Rendering;
using Kestrune.Game.Vehicles;

namespace Kestrune.Game.Traffic;

/// <summary>
/// Brake lamps that light while the vehicle brakes, and on traffic the indicators that blink while the road ahead
/// turns. The lamps are unlit quads over the tail lights, shown or hidden; nothing here touches the driving.
/// It reads both the player's vehicle and traffic, so it sits with traffic, above the vehicles.
/// </summary>
public sealed class VehicleLamps : Behaviour
{
    /// <summary>Blinks a second, as road indicators do.</summary>
    public const float BlinkHz = 1.5f;

    /// <summary>A brake lamp stays lit this long after the last slowing, so a stop reads as one.</summary>
    public const float BrakeHold = 0.4f;

    /// <summary>How far ahead along its path traffic looks for a turn, and how sharp a turn signals.</summary>
    public const float TurnLookAhead = 22f;
    public const float TurnAngle = 28f;

    // A path check every few frames is enough for a signal that blinks for seconds.
    private const int TurnCheckFrames = 8;
    private const int MaxSamplesAhead = 48;

    /// <summary>Farther than this from the viewer, traffic's lamps change only every few frames: a lamp that lights 50 ms late there is a pixel or two.</summary>
    public const float DetailDistance = 60f;
    private const int FarFrames = 4;

    public MeshRenderer? brake;
    public MeshRenderer? left;
    public MeshRenderer? right;

    /// <summary>The player's vehicle whose brake it shows; or else the traffic vehicle below.</summary>
    public CarPhysics? car;
    public TrafficCar? traffic;

    private float lastSpeed;
    private float brakeHeld;
    private float blink;
    private int turn;
    private int frame;
    private int farFrame;
    private float farTime;

    // Far lamps start on different ticks, so a frame pays for a quarter of them, not all on every fourth.
    private static int nextPhase;

    protected override void Awake() => farFrame = nextPhase++ % FarFrames;

    protected override void Update()
    {
        var dt = Time.deltaTime;
        if (traffic is not null && !traffic.NearViewer(DetailDistance))
        {
            // The skipped ticks' time is kept, so the brake hold and the blink run at the same pace.
            farTime += dt;
            if (++farFrame < FarFrames)
            {
                return;
            }
            dt = farTime;
        }
        farFrame = 0;
        farTime = 0f;
        if (IsBraking(dt))
        {
            brakeHeld = BrakeHold;
        }
        else
        {
            brakeHeld = MathF.Max(0f, brakeHeld - dt);
        }
        Show(brake, brakeHeld > 0f);

        if (traffic is null)
        {
            return;
        }
        if (frame++ % TurnCheckFrames == 0)
        {
            turn = TurnAhead(traffic);
        }
        blink = turn == 0 ? 0f : blink + dt;
        var lit = turn != 0 && (blink * BlinkHz) % 1f < 0.5f;
        Show(left, lit && turn < 0);
        Show(right, lit && turn > 0);
    }

    private bool IsBraking(float dt)
    {
        if (car is not null)
        {
            return car.Braking;
        }
        if (traffic is null)
        {
            return false;
        }
        var speed = traffic.speed;
        // Slowing faster than rolling would, or held at a standstill by a light, a train or the car in front.
        var slowing = dt > 0f && (lastSpeed - speed) / dt > 0.5f;
        lastSpeed = speed;
        return slowing || (!traffic.move && speed < 0.5f);
    }

    /// <summary>−1 when the path ahead bends left, 1 right, 0 straight on.</summary>
    public static int TurnAhead(TrafficCar traffic)
    {
        var path = traffic.pathSystem;
        if (path is null)
        {
            return 0;
        }
        var t = traffic.transform;
        var position = t.position;
        var ahead = position;
        for (var i = 0; i < MaxSamplesAhead; i++)
        {
            ahead = path.GetPoint(traffic.pathId + i);
            if (Vector3.DistanceSquared(ahead, position) >= TurnLookAhead * TurnLookAhead)
            {
                break;
            }
        }
        return TurnSide(t.forward, ahead - position);
    }

    /// <summary>Which way a direction lies from a heading on the ground: −1 left, 1 right, 0 within the turn angle.</summary>
    public static int TurnSide(Vector3 forward, Vector3 towards)
    {
        var f = new Vector2(forward.X, forward.Z);
        var d = new Vector2(towards.X, towards.Z);
        if (f.LengthSquared() < 1e-6f || d.LengthSquared() < 1e-6f)
        {
            return 0;
        }
        f = Vector2.Normalize(f);
        d = Vector2.Normalize(d);
        // Within the turn angle either side when the cosine between the two is at least the angle's; past it, the
        // y of forward × towards (x to the right of z) says which way: positive is a turn to the right.
        if (Vector2.Dot(f, d) >= TurnCos)
        {
            return 0;
        }
        var cross = f.Y * d.X - f.X * d.Y;
        return float.IsNegative(cross) ? -1 : 1;
    }

    private static readonly float TurnCos = MathF.Cos(TurnAngle * MathF.PI / 180f);

    private static void Show(MeshRenderer? lamp, bool on)
    {
        if (lamp is not null && lamp.enabled != on)
        {
            lamp.enabled = on;
        }
    }
}
