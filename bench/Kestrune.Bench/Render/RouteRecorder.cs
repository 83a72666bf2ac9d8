using Kestrune.Bench.Driving;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Game.Core;

namespace Kestrune.Bench.Render;

/// <summary>
/// Rides along in the desktop game: keeps the frame rate uncapped, runs the fixed route (the camera's tour of the
/// traffic, then a drive round the road loop) and records the time between presented frames.
/// </summary>
/// <remarks>
/// Runs on the main thread, in the frame tick. The frame's length is taken between presents, as the player sees it:
/// between two ticks it would also swing with what the frame did before its tick (its fixed steps, most of all).
/// </remarks>
internal sealed class RouteRecorder : Behaviour
{
    /// <summary>High enough that the window never waits for the next frame.</summary>
    public const int Uncapped = 10_000;

    public int warmUpFrames = 120;
    public int tourFrames;
    public int frameRate = Uncapped;
    public FrameSamples all = new(1);
    public FrameSamples tour = new(1);
    public FrameSamples drive = new(1);
    public FrameSamples driveReady = new(1);
    public DrawnMotion motion = new(1);

    private LoopDriver? driver;
    private int frame;

    /// <summary>The frame whose tick ran last was presented, this long after the one before.</summary>
    /// <param name="readyMs">How long the frame took until its picture was finished, the wait for the cap left out.</param>
    public void Presented(double ms, double readyMs)
    {
        if (frame <= warmUpFrames + 1)
        {
            return;
        }
        all.Add(ms);
        if (frame <= warmUpFrames + tourFrames)
        {
            tour.Add(ms);
        }
        else
        {
            drive.Add(ms);
            driveReady.Add(readyMs);
        }
    }

    protected internal override void Update()
    {
        // The HUD sets 60 fps when it starts; the measurement wants to see past that, unless a cap is asked for.
        Time.targetFrameRate = frameRate;
        frame++;

        if (frame <= warmUpFrames + tourFrames)
        {
            // The tour: no vehicle of the player's, the camera rig follows the traffic on its own.
            if (GameManager.Instance is { } game && game.currentCar.IsAlive())
            {
                game.DisableCar();
            }
            return;
        }
        driver ??= new LoopDriver(GameLoop.Require(), RoadLoop.City());
        driver.Tick();
    }

    // After the camera's own late tick, with what is about to be drawn.
    protected internal override void LateUpdate()
    {
        if (driver is not null)
        {
            motion.Sample(GameLoop.Require());
        }
    }
}
