using System.Diagnostics;
using Kestrune.Bench.Driving;
using Kestrune.Content;
using Kestrune.Engine.Runtime;

namespace Kestrune.Bench.Sim;

/// <summary>What one headless run of the city measured.</summary>
internal sealed record CityRunResult(
    int Density,
    FrameSamples Milliseconds,
    double BytesPerFrame,
    int Vehicles,
    double LoadSeconds,
    float Driven,
    double BlockedShare,
    int Placements,
    int Reversals,
    int Collections,
    int Errors,
    string? FirstError);

/// <summary>The whole city loaded headless, its traffic scaled, the player's taxi driven round a loop, one 60 Hz frame at a time.</summary>
internal static class CityRun
{
    public const float Frame = 1f / 60f;

    public static CityRunResult Run(int density, int warmUpFrames, int frames, int seed)
    {
        var load = Stopwatch.StartNew();
        var host = new HeadlessHost(seed) { ThrowOnException = false };
        // The keyboard scheme, as on the desktop: the input controller keeps what the driver sets.
        host.PlatformInfo.IsDesktopDevelopmentHost = true;
        GameContent.Load(host.Loop);
        TrafficDensity.Scale(host.Loop, density);
        var loadSeconds = load.Elapsed.TotalSeconds;

        var driver = new LoopDriver(host.Loop, RoadLoop.City());
        for (var i = 0; i < warmUpFrames; i++)
        {
            driver.Tick();
            host.Step(Frame);
        }

        // Measure from a clean heap, so a collection inside the window is one the frames caused.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var collections = GC.CollectionCount(0);
        var driven = driver.Driven;
        var blocked = driver.Blocked;
        var samples = new FrameSamples(frames);
        var bytes = 0L;
        for (var i = 0; i < frames; i++)
        {
            // The driver is the bench's stand-in for a player; only the frame itself is timed and counted.
            driver.Tick();
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            host.Step(Frame);
            var end = Stopwatch.GetTimestamp();
            bytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
            samples.Add(Stopwatch.GetElapsedTime(start, end).TotalMilliseconds);
        }

        return new CityRunResult(
            density,
            samples,
            bytes / (double)frames,
            TrafficDensity.Vehicles(host.Loop),
            loadSeconds,
            driver.Driven - driven,
            (driver.Blocked - blocked) / (double)frames,
            driver.Placements,
            driver.Reversals,
            GC.CollectionCount(0) - collections,
            host.Loop.ExceptionCount,
            host.Loop.LastException?.Message);
    }
}
