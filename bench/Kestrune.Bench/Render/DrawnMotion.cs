using System.Numerics;
using Kestrune.Engine.Physics;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Engine.UI;
using Kestrune.Game.Core;

namespace Kestrune.Bench.Render;

/// <summary>
/// Watches the player's vehicle as it is drawn: counts the frames in which it stands where the frame before drew it
/// although it moves, and how far its place on the screen shifts from frame to frame while it runs straight and steady.
/// </summary>
/// <remarks>Sampled once a frame after the late tick, with the poses the renderer is about to draw; allocates nothing.</remarks>
internal sealed class DrawnMotion
{
    /// <summary>Slower than this the vehicle counts as standing.</summary>
    public const float Moving = 1f;

    /// <summary>Steady: the speed changes by less than this per second, and the heading by less than <see cref="SteadyTurn"/>.</summary>
    public const float SteadyAcceleration = 0.5f;

    public const float SteadyTurn = 2f;

    /// <summary>Speed and heading are compared over this much game time, since the simulated ones change only at fixed steps.</summary>
    public const float Window = 0.2f;

    /// <summary>Steady for this long first, so the camera's ease has settled behind the vehicle.</summary>
    public const float Settle = 0.75f;

    private readonly FrameSamples screenSteps;
    private Vector3 lastDrawn;
    private Vector2 lastScreen;
    private bool hasLast;
    private double windowStart = double.NegativeInfinity;
    private float windowSpeed;
    private float windowHeading;
    private double steadySince = double.PositiveInfinity;

    public DrawnMotion(int capacity) => screenSteps = new FrameSamples(capacity);

    /// <summary>Frames that repeated the vehicle's last drawn place while it moved.</summary>
    public int Held { get; private set; }

    /// <summary>Frames in which the vehicle moved and was drawn.</summary>
    public int MovingFrames { get; private set; }

    /// <summary>Shifts of the vehicle's screen position between two frames of steady straight driving, in pixels.</summary>
    public FrameSamples ScreenSteps => screenSteps;

    public void Sample(GameLoop loop)
    {
        var car = GameManager.Instance?.currentCar;
        var camera = Camera.main;
        var body = car.IsAlive() ? car!.GetComponent<Rigidbody>() : null;
        if (body is null || camera is null)
        {
            hasLast = false;
            windowStart = double.NegativeInfinity;
            steadySince = double.PositiveInfinity;
            return;
        }
        var speed = body.velocity.Length();
        var forward = car!.transform.forward;
        var heading = MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI);
        Vector3 drawn;
        Vector3 screen;
        using (loop.Interpolation.Drawn())
        {
            drawn = car.transform.position;
            screen = ScreenProjection.Project(camera, drawn, Screen.width, Screen.height);
        }
        double now = loop.Time.Time;
        if (double.IsNegativeInfinity(windowStart))
        {
            (windowStart, windowSpeed, windowHeading) = (now, speed, heading);
        }
        else if (now - windowStart >= Window)
        {
            var span = (float)(now - windowStart);
            var steady = MathF.Abs(speed - windowSpeed) / span < SteadyAcceleration
                && MathF.Abs(DeltaAngle(windowHeading, heading)) / span < SteadyTurn;
            steadySince = !steady ? double.PositiveInfinity : Math.Min(steadySince, windowStart);
            windowStart = now;
            windowSpeed = speed;
            windowHeading = heading;
        }
        if (hasLast && speed > Moving && loop.Time.DeltaTime > 0f)
        {
            MovingFrames++;
            if (drawn == lastDrawn)
            {
                Held++;
            }
            if (now - steadySince >= Settle && screen.Z > 0f)
            {
                screenSteps.Add(Vector2.Distance(new Vector2(screen.X, screen.Y), lastScreen));
            }
        }
        lastDrawn = drawn;
        lastScreen = new Vector2(screen.X, screen.Y);
        hasLast = true;
    }

    private static float DeltaAngle(float from, float to)
    {
        var d = (to - from) % 360f;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }
}
