using System.Diagnostics;
using Kestrune.Bench.Driving;
using Kestrune.Bench.Timing;
using Kestrune.Content;
using Kestrune.Content.Traffic;
using Kestrune.Desktop.Diagnostics;
using Kestrune.Engine.Physics;
using Kestrune.Engine.Runtime;

namespace Kestrune.Bench.Sim;

/// <summary>What one headless run of the city measured.</summary>
internal sealed record CityRunResult(
    int Density,
    FrameSamples Milliseconds,
    FrameSamples CpuMilliseconds,
    FrameSamples FloorCpuMilliseconds,
    long PeakRssBytes,
    string Floor,
    double BytesPerFrame,
    int Vehicles,
    double LoadSeconds,
    float Driven,
    double BlockedShare,
    double AtRedShare,
    int Placements,
    int WarmUpFrames,
    int Reversals,
    int Collections,
    int Errors,
    string? FirstError,
    double WorstStartCpu,
    double WorstStartWall,
    SoakFigures Soak);

/// <summary>What the traffic soak saw, kept apart from the city so the city can go.</summary>
internal sealed record SoakFigures(string Summary, bool Met);

/// <summary>The whole city loaded headless, its traffic scaled, the player's taxi driven round a loop, one 60 Hz frame at a time.</summary>
internal static class CityRun
{
    public const float Frame = 1f / 60f;

    /// <summary>The warm-up goes on until the runtime has compiled nothing for this long (its tiering waits between batches)...</summary>
    public static readonly TimeSpan JitQuiet = TimeSpan.FromSeconds(2);

    /// <summary>...but for no more than this many frames past the asked-for warm-up.</summary>
    public const int MaxJitWaitFrames = 18_000;

    /// <summary>The frames after the city starts, the start hooks' frame first, whose worst is reported.</summary>
    public const int StartFrames = 600;

    /// <summary>The traffic is looked at every quarter of a second of game time, outside the timed frames.</summary>
    private const int WatchEvery = 15;

    /// <summary>
    /// A short run of the usual city that the figures leave out: the first city of a process compiles the game's code
    /// as it goes, and its first frame measures the compiler. Returns that first frame, thread CPU in milliseconds.
    /// </summary>
    public static double WarmUpProcess(int seed)
    {
        var host = new HeadlessHost(seed) { ThrowOnException = false };
        host.PlatformInfo.IsDesktopDevelopmentHost = true;
        GameContent.Load(host.Loop);
        var driver = new LoopDriver(host.Loop, RoadLoop.City());
        var first = 0.0;
        for (var i = 0; i < StartFrames; i++)
        {
            driver.Tick();
            var start = ThreadCpuClock.Nanoseconds();
            host.Step(Frame);
            if (i == 0)
            {
                first = ThreadCpuClock.Milliseconds(start, ThreadCpuClock.Nanoseconds());
            }
        }
        return first;
    }

    /// <param name="soakFrames">The traffic is watched from the start for at least this many frames, running on past the measured ones if need be.</param>
    public static CityRunResult Run(int density, int warmUpFrames, int frames, int seed, int soakFrames = 0)
    {
        // The last density's city is garbage now; give its pages back so this one's peak is its own.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        ProcessMemory.ResetPeak();
        var load = Stopwatch.StartNew();
        var host = new HeadlessHost(seed) { ThrowOnException = false };
        // The keyboard scheme, as on the desktop: the input controller keeps what the driver sets.
        host.PlatformInfo.IsDesktopDevelopmentHost = true;
        GameContent.Load(host.Loop);
        TrafficDensity.Scale(host.Loop, density);
        var loadSeconds = load.Elapsed.TotalSeconds;

        var driver = new LoopDriver(host.Loop, RoadLoop.City());
        var run = new StartWatch(host.Loop);
        var physics = PhysicsWorld.For(host.Loop);
        var floor = new PhysicsFloor(physics);
        // The floor warms up beside the game, and both until the runtime has stopped compiling: the first
        // minute of a process otherwise runs partly unoptimised code and the figures say more about the JIT.
        var warmedUp = 0;
        var compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        var quietSince = Stopwatch.GetTimestamp();
        // A short warm-up (a smoke run) asks for no wait: it measures nothing worth keeping anyway.
        var jitWait = warmUpFrames >= SimBench.DefaultWarmUp ? MaxJitWaitFrames : 0;
        while (warmedUp < warmUpFrames || (Stopwatch.GetElapsedTime(quietSince) < JitQuiet && warmedUp < warmUpFrames + jitWait))
        {
            driver.Tick();
            var steps = physics.StepCount;
            run.Step(host);
            floor.Follow();
            floor.Step(physics.StepCount - steps, host.Loop.Time.FixedDeltaTime);
            warmedUp++;
            var now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now != compiled)
            {
                quietSince = Stopwatch.GetTimestamp();
                compiled = now;
            }
        }

        // Measure from a clean heap, so a collection inside the window is one the frames caused.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var collections = GC.CollectionCount(0);
        var driven = driver.Driven;
        var blocked = driver.Blocked;
        var atRed = driver.AtRed;
        var samples = new FrameSamples(frames);
        var cpu = new FrameSamples(frames);
        var floorCpu = new FrameSamples(frames);
        var bytes = 0L;
        using var allocations = AllocationTrace.StartIfAsked();
        allocations?.Begin();
        for (var i = 0; i < frames; i++)
        {
            // The driver is the bench's stand-in for a player; only the frame itself is timed and counted.
            driver.Tick();
            var steps = physics.StepCount;
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            var cpuStart = ThreadCpuClock.Nanoseconds();
            host.Step(Frame);
            var cpuEnd = ThreadCpuClock.Nanoseconds();
            var end = Stopwatch.GetTimestamp();
            bytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
            run.Count(cpuStart, cpuEnd, start, end);
            samples.Add(Stopwatch.GetElapsedTime(start, end).TotalMilliseconds);
            cpu.Add(ThreadCpuClock.Milliseconds(cpuStart, cpuEnd));

            // The floor takes as many steps as the game did this frame, from the poses the game's bodies have now.
            floor.Follow();
            var floorStart = ThreadCpuClock.Nanoseconds();
            floor.Step(physics.StepCount - steps, host.Loop.Time.FixedDeltaTime);
            floorCpu.Add(ThreadCpuClock.Milliseconds(floorStart, ThreadCpuClock.Nanoseconds()));
        }
        allocations?.Report(Console.Out);
        var vehicles = TrafficDensity.Vehicles(host.Loop);
        var measuredDriven = driver.Driven - driven;
        var measuredBlocked = (driver.Blocked - blocked) / (double)frames;
        var measuredAtRed = (driver.AtRed - atRed) / (double)frames;
        while (run.Frames < soakFrames)
        {
            driver.Tick();
            run.Step(host);
        }

        return new CityRunResult(
            density,
            samples,
            cpu,
            floorCpu,
            ProcessMemory.PeakResidentBytes(),
            $"{floor.Bodies} moving bodies, {floor.Wheels} wheels, {floor.TriggerVolumes} trigger volumes, {floor.TriggerPairs / (double)Math.Max(1, frames):0} new trigger pairs met a frame, built {floor.Builds}x, bodies placed again {floor.Placements / (double)Math.Max(1, frames):0.0} a frame",
            bytes / (double)frames,
            vehicles,
            loadSeconds,
            measuredDriven,
            measuredBlocked,
            measuredAtRed,
            driver.Placements,
            warmedUp,
            driver.Reversals,
            GC.CollectionCount(0) - collections,
            host.Loop.ExceptionCount,
            host.Loop.LastException?.Message,
            run.WorstCpu,
            run.WorstWall,
            new SoakFigures(run.Traffic!.Summary(), run.Traffic.Met));
    }

    /// <summary>Counts the run's frames from the start: the worst of the first <see cref="StartFrames"/>, and the traffic watched every few.</summary>
    private sealed class StartWatch(GameLoop loop)
    {
        public int Frames { get; private set; }

        public double WorstCpu { get; private set; }

        public double WorstWall { get; private set; }

        public TrafficWatch? Traffic { get; private set; }

        /// <summary>One frame, timed only while it is one of the first.</summary>
        public void Step(HeadlessHost host)
        {
            var start = Stopwatch.GetTimestamp();
            var cpuStart = ThreadCpuClock.Nanoseconds();
            host.Step(Frame);
            var cpuEnd = ThreadCpuClock.Nanoseconds();
            Count(cpuStart, cpuEnd, start, Stopwatch.GetTimestamp());
        }

        public void Count(long cpuStart, long cpuEnd, long start, long end)
        {
            if (Frames < StartFrames)
            {
                WorstCpu = Math.Max(WorstCpu, ThreadCpuClock.Milliseconds(cpuStart, cpuEnd));
                WorstWall = Math.Max(WorstWall, Stopwatch.GetElapsedTime(start, end).TotalMilliseconds);
            }
            Frames++;
            // The spawners place their vehicles in the first frame.
            Traffic ??= TrafficWatch.Of(loop);
            if (Frames % WatchEvery == 1)
            {
                Traffic.Sample(Frames == 1 ? 0f : WatchEvery * Frame);
            }
        }
    }
}
