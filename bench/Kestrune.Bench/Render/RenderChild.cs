/*
 * Measures the drawn game's frame cost in one process, in three stages that each need the one
 * before to be over: a window that is only cleared, the game on its scripted route, and a static
 * batch drawn with the game's median triangle count. Run hands one RouteRecorder to both
 * DesktopApp callbacks: the loop ticks it as a component, and the frame-cost callback feeds it
 * present times, which it sorts into tour and drive. The figures are read and printed only after
 * the game has returned with exit code 0.
 */
using System.Diagnostics;
using Kestrune.Bench.Timing;
using Kestrune.Content;
using Kestrune.Desktop;
using Kestrune.Desktop.CommandLine;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Raylib_cs;

namespace Kestrune.Bench.Render;

/// <summary>The measuring side of the render mode, run under the virtual display: empty frames, then the game on the route.</summary>
internal static class RenderChild
{
    public const string Mode = "render-child";

    private const int DriveWarmUpFrames = 300;

    public static int Run(BenchArgs args)
    {
        var frames = args.Int("--frames", RenderBench.DefaultFrames);
        var emptyFrames = args.Int("--empty-frames", RenderBench.DefaultEmptyFrames);
        var width = args.Int("--width", 1280);
        var height = args.Int("--height", 720);
        var seed = args.Int("--seed", 1, min: int.MinValue);
        var screenshot = args.Text("--screenshot");
        var cap = args.Int("--cap", 0, min: 0);
        // An unknown look throws here, before a window is opened.
        var look = RenderLooks.Parse(args.Text("--look") ?? RenderLooks.Default);
        args.RequireEmpty();

        using var allocations = AllocationTrace.StartIfAsked();
        var empty = MeasureEmptyFrames(width, height, emptyFrames);

        var recorder = new RouteRecorder();
        // At 1000 frames and the recorder's 120 of warm-up, 880 are counted: the tour gets 880 * 2
        // / 5 = 352 and so ends at frame 472, and the drive has the other 528. The floor of 1
        // keeps the buffers from a zero or negative size when the run is no longer than the
        // warm-up.
        var counted = Math.Max(1, frames - recorder.warmUpFrames);
        recorder.tourFrames = counted * 2 / 5;
        recorder.all = new FrameSamples(counted);
        recorder.tour = new FrameSamples(counted);
        recorder.drive = new FrameSamples(counted);
        recorder.driveReady = new FrameSamples(counted);
        recorder.motion = new DrawnMotion(counted);
        // The recorder writes this into the game's target frame rate on each tick, so a cap has to
        // be set here as well as in the launch options.
        recorder.frameRate = cap > 0 ? cap : RouteRecorder.Uncapped;
        // Bytes are counted in the drive once it has run for five seconds: the mission's start builds what it needs once.
        var costs = new FrameCostRecorder(frames, recorder.warmUpFrames + 1, recorder.warmUpFrames + recorder.tourFrames + DriveWarmUpFrames, allocations);

        // A measured run is no play session: its quit must not leave a real reminder on the desktop.
        Kestrune.Testing.Processes.StandInReminderCommands.Install();
        var profile = Directory.CreateTempSubdirectory("kestrune-bench-");
        try
        {
            var options = new LaunchOptions
            {
                Width = width,
                Height = height,
                Frames = frames,
                Seed = seed,
                ProfileDirectory = profile.FullName,
                ScreenshotFile = screenshot is null ? null : Path.GetFullPath(screenshot),
                Quality = RenderLooks.Quality(look),
                // The player's cap (60 by default) would hold every look at 16.7 ms and hide what it costs.
                FrameCap = cap,
            };
            // Blocks until the game ends. The first callback sets up the loop, the second runs for
            // presented frames.
            var exit = DesktopApp.Run(options, loop =>
            {
                GameContent.Load(loop);
                var obj = new GameObject("Bench Route");
                obj.AddComponent(recorder);
                loop.Objects.AddRoot(obj);
            }, frameCost: cost =>
            {
                costs.Add(cost);
                // Relies on the frame number the recorder's Update counted in this same frame;
                // that number decides between warm-up, tour and drive.
                recorder.Presented(cost.PresentedMs, cost.ReadyMs);
            });
            // A failed run prints no figures and passes its exit code on; the finally block still
            // removes the profile.
            if (exit != 0)
            {
                Console.Error.WriteLine($"render: the game exited with {exit}");
                return exit;
            }
        }
        finally
        {
            profile.Delete(recursive: true);
        }

        allocations?.Report(Console.Out);
        // Read before the draw floor runs, so that the floor's own memory stays out of the game's
        // peak.
        var peakRss = ProcessMemory.PeakResidentBytes();
        var triangles = costs.MedianTriangles;
        var floor = DrawFloor.Measure(width, height, triangles, emptyFrames);

        var all = recorder.all;
        var motion = recorder.motion;
        var steps = motion.ScreenSteps;
        Console.WriteLine(
            $"render: ms/frame median={all.Median:0.0} p95={all.Percentile(95):0.0} p99={all.Percentile(99):0.0} fps={Fps(all):0.0} empty_fps={Fps(empty):0.0} draw_cpu_median={costs.DrawCpu.Median:0.00} bytes/frame={costs.BytesPerFrame:0.#} held={motion.Held} size={width}x{height} look={look}"
            + $" screen_step_px_median={steps.Median:0.00} screen_step_px_p95={steps.Percentile(95):0.00} screen_step_px_max={steps.Max:0.00}");
        Console.WriteLine(
            $"render motion: the taxi moved in {motion.MovingFrames} drawn frames, {motion.Held} of them drawn where the frame before drew it; "
            + $"{steps.Count} frames of steady straight driving for the screen step");
        Console.WriteLine(
            $"draw floor: cpu_median={floor.Cpu.Median:0.00} fps={Fps(floor.Frames):0.0} triangles={triangles} (the game's median, in one static batch)");
        Console.WriteLine(
            $"render memory: peak_rss_mb={peakRss / 1048576.0:0} bytes_frames={costs.BytesFrames} cap={(cap > 0 ? cap.ToString(System.Globalization.CultureInfo.InvariantCulture) : "none")} counted={all.Count}");
        // The count is one below tourFrames on a full run, because the recorder also drops the
        // first frame after the warm-up.
        Console.WriteLine(
            $"render tour: {recorder.tour.Count} frames, median={recorder.tour.Median:0.0} p95={recorder.tour.Percentile(95):0.0} fps={Fps(recorder.tour):0.0}");
        // Under a cap the median includes the wait for it; the ready figures leave that wait out
        // and still show the work.
        Console.WriteLine(
            $"render drive: {recorder.drive.Count} frames, median={recorder.drive.Median:0.0} p95={recorder.drive.Percentile(95):0.0} p99={recorder.drive.Percentile(99):0.0} fps={Fps(recorder.drive):0.0}"
            + $" ready_median={recorder.driveReady.Median:0.0} ready_p95={recorder.driveReady.Percentile(95):0.0} ready_p99={recorder.driveReady.Percentile(99):0.0}");
        // Slow figures do not fail the run: nothing is judged here.
        return 0;
    }

    /// <summary>
    /// Taken from the mean, so it need not match the printed median: frames of 10, 10 and 40 ms
    /// give 50 fps beside a median of 10 ms.
    /// </summary>
    private static double Fps(FrameSamples s) => s.Count == 0 ? 0 : 1000.0 / s.Mean;

    /// <summary>The cost of presenting a cleared window, the floor under every game frame.</summary>
    private static FrameSamples MeasureEmptyFrames(int width, int height, int frames)
    {
        // Set before InitWindow, which would otherwise log its start-up lines among the results.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Kestrune bench: empty frames");
        // Zero turns off raylib's own frame limiter, whose wait would be measured as cost.
        Raylib.SetTargetFPS(0);
        var samples = new FrameSamples(frames);
        // A few frames first, so the window is mapped and the driver warm.
        const int Settle = 30;
        var last = Stopwatch.GetTimestamp();
        for (var i = 0; i < frames + Settle; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.EndDrawing();
            var now = Stopwatch.GetTimestamp();
            if (i >= Settle)
            {
                samples.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            }
            // Moved on during the settling frames too, so the first kept sample (i = 30) spans one
            // frame and not the whole settling time.
            last = now;
        }
        // raylib holds one window at a time, so this one must be gone before the game opens its
        // own.
        Raylib.CloseWindow();
        return samples;
    }
}
