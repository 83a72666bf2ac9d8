using System.Diagnostics;
using Kestrune.Bench.Driving;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Game.Core;

namespace Kestrune.Bench.Render;

/// <summary>
/// Rides along in the desktop game: keeps the frame rate uncapped, runs the fixed route (the camera's tour of the
/// traffic, then a drive round the road loop) and records the time between frames.
/// </summary>
/// <remarks>Runs on the main thread, in the frame tick; the time between two ticks is one whole frame, drawing and presenting included.</remarks>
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
    public DrawnMotion motion = new(1);

    private LoopDriver? driver;
    private long last;
    private int frame;

    protected internal override void Update()
    {
        // The HUD sets 60 fps when it starts; the measurement wants to see past that, unless a cap is asked for.
        Time.targetFrameRate = frameRate;
        var now = Stopwatch.GetTimestamp();
        if (frame > warmUpFrames)
        {
            var ms = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            all.Add(ms);
            (frame <= warmUpFrames + tourFrames ? tour : drive).Add(ms);
        }
        last = now;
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
