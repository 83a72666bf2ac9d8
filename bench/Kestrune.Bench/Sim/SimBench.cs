using System.Diagnostics;
using Kestrune.Bench.Timing;
using Kestrune.Desktop.Diagnostics;

namespace Kestrune.Bench.Sim;

/// <summary>The "sim" mode: the full city headless at each traffic density, its frame cost against the physics floor, its allocation and memory.</summary>
internal static class SimBench
{
    /// <summary>The game's frame may cost this many times the bare physics of the same bodies (thread CPU, median).</summary>
    public const double FloorRatioBudget = 1.5;

    /// <summary>On a quiet machine: thread CPU per frame, median, at x1 and with no street traffic.</summary>
    public const double QuietX1BudgetMs = 0.35;
    public const double QuietX0BudgetMs = 0.06;

    public const double PeakRssBudgetMb = 250;

    /// <summary>At x4 and x8 the taxi drives at least this share of its x1 distance, and brakes for traffic in at most this share of frames.</summary>
    public const double DrivenShareBudget = 0.7;
    public const double BrakingShareBudget = 0.4;

    /// <summary>Thread CPU per vehicle (mean frame over vehicles) at x8 against x1.</summary>
    public const double PerVehicleBudget = 1.1;

    /// <summary>The worst of the first frames after the city starts, thread CPU.</summary>
    public const double WorstStartX1BudgetMs = 50;
    public const double WorstStartX8BudgetMs = 200;

    /// <summary>One minute of play: a whole traffic-light cycle and a train's stop, so pools and lists have reached their size.</summary>
    public const int DefaultWarmUp = 3600;

    public static int Run(BenchArgs args)
    {
        var frames = args.Int("--frames", 3600);
        var warmUp = args.Int("--warmup", DefaultWarmUp, min: 0);
        var densities = args.Ints("--densities", [0, 1, 2, 4]);
        var seed = args.Int("--seed", 1, min: int.MinValue);
        var soakMinutes = args.Int("--soak-minutes", 0, min: 0);
        var anyCore = args.Flag("--any-core");
        args.RequireEmpty();

        if (!anyCore)
        {
            PinToOneCore();
        }
        var loadBefore = LoadAverage.Text();
        Console.WriteLine($"sim: {frames} frames at 60 Hz after {warmUp} warm-up frames, seed {seed}, {(anyCore ? "any core" : "pinned to one core")}, load average {loadBefore}");
        if (!ThreadCpuClock.Available)
        {
            Console.WriteLine("sim: this platform reports no thread CPU time; cpu figures read 0 and the floor ratios are not judged");
        }

        var cold = CityRun.WarmUpProcess(seed);
        Console.WriteLine($"sim: a x1 city ran {CityRun.StartFrames} frames first to compile the game's code; its first frame took {cold:0} ms thread CPU (not counted)");

        var results = new List<CityRunResult>();
        foreach (var density in densities)
        {
            var r = CityRun.Run(density, warmUp, frames, seed, (int)(soakMinutes * 60 / CityRun.Frame));
            results.Add(r);
            var ms = r.Milliseconds;
            Console.WriteLine($"sim x{density}: ms/frame median={ms.Median:0.00} p99={ms.Percentile(99):0.00} max={ms.Max:0.00} mean={ms.Mean:0.00} cpu_median={r.CpuMilliseconds.Median:0.000} cpu_mean={r.CpuMilliseconds.Mean:0.000} bytes/frame={r.BytesPerFrame:0.#} vehicles={r.Vehicles} worst_start={r.WorstStartCpu:0.0} worst_start_wall={r.WorstStartWall:0.0}");
            Console.WriteLine($"floor x{density}: cpu_median={r.FloorCpuMilliseconds.Median:0.000} cpu_mean={r.FloorCpuMilliseconds.Mean:0.000}");
            Console.WriteLine($"  x{density}: city built in {r.LoadSeconds:0.0} s, driven {r.Driven:0} m ({r.Driven / (frames * CityRun.Frame):0.0} m/s), braking for traffic {r.BlockedShare:P0} of frames, at or queued before a red light {r.AtRedShare:P0}, placed {r.Placements}x, backed off {r.Reversals}x, gen-0 collections {r.Collections}, hook errors {r.Errors}"
                + (r.FirstError is null ? "" : $" (last: {r.FirstError})"));
            Console.WriteLine($"  x{density}: warmed up {r.WarmUpFrames} frames (until the JIT was quiet); floor of {r.Floor}; peak RSS {r.PeakRssBytes / 1048576.0:0} MB; load average {LoadAverage.Text()}");
            Console.WriteLine($"soak x{density}: {r.Soak.Summary}");
        }
        var broken = Report(results);
        foreach (var r in results)
        {
            if (r.Milliseconds.Count == 0)
            {
                Console.Error.WriteLine($"sim x{r.Density}: no frames were counted; there is nothing to judge.");
                broken = true;
            }
            if (r.Errors > 0)
            {
                Console.Error.WriteLine($"sim x{r.Density}: {r.Errors} hooks threw; the figures are not of the game as it runs.");
                broken = true;
            }
            if (r.Driven < 1f)
            {
                Console.Error.WriteLine($"sim x{r.Density}: the taxi never moved; the figures are not of driving.");
                broken = true;
            }
        }
        return broken ? 1 : 0;
    }

    /// <summary>Prints the verdicts; true when a figure needed for one is missing.</summary>
    private static bool Report(List<CityRunResult> results)
    {
        var load = LoadAverage.OneMinute();
        var quiet = load < LoadAverage.Quiet;
        foreach (var r in results)
        {
            if (r.Density is 0 or 1 && ThreadCpuClock.Available)
            {
                var floor = r.FloorCpuMilliseconds.Median;
                var ratio = floor > 0 ? r.CpuMilliseconds.Median / floor : double.PositiveInfinity;
                Console.WriteLine($"budget: x{r.Density} cpu_median {r.CpuMilliseconds.Median:0.000} ms is {ratio:0.00}x its floor {floor:0.000} ms, at most {FloorRatioBudget}x: {Verdict(ratio <= FloorRatioBudget)}");
                var quietBudget = r.Density == 1 ? QuietX1BudgetMs : QuietX0BudgetMs;
                Console.WriteLine(quiet
                    ? $"budget: x{r.Density} cpu_median {r.CpuMilliseconds.Median:0.000} ms on a quiet machine (load {load:0.00}), at most {quietBudget} ms: {Verdict(r.CpuMilliseconds.Median <= quietBudget)}"
                    : $"budget: x{r.Density} cpu_median at most {quietBudget} ms on a quiet machine: not judged, load average {load:0.00} is not under {LoadAverage.Quiet}");
            }
            Console.WriteLine($"budget: x{r.Density} {r.BytesPerFrame:0.#} managed bytes per frame after the warm-up ({r.BytesPerFrame * r.Milliseconds.Count:0} in {r.Milliseconds.Count} frames), 0 wanted: {Verdict(r.BytesPerFrame == 0)}");
            if (r.Density == 4)
            {
                var mb = r.PeakRssBytes / 1048576.0;
                Console.WriteLine($"budget: x4 peak RSS {mb:0} MB, at most {PeakRssBudgetMb} MB: {Verdict(r.PeakRssBytes > 0 && mb <= PeakRssBudgetMb)}");
            }
        }
        var one = results.Find(r => r.Density == 1);
        var four = results.Find(r => r.Density == 4);
        var eight = results.Find(r => r.Density == 8);
        if (one is not null)
        {
            Console.WriteLine($"budget: x1 worst_start {one.WorstStartCpu:0.0} ms, at most {WorstStartX1BudgetMs} ms: {Verdict(one.WorstStartCpu <= WorstStartX1BudgetMs)}");
            foreach (var dense in new[] { four, eight })
            {
                if (dense is null || one.Driven <= 0f)
                {
                    continue;
                }
                // Judged on the distance a frame away from red lights: each density starts measuring where its own
                // warm-up left the taxi and the lights, so one run can wait out three reds and the next none, which
                // says nothing about the traffic.
                var share = dense.Driven / one.Driven;
                var paced = PaceAwayFromReds(dense) / PaceAwayFromReds(one);
                Console.WriteLine($"budget: x{dense.Density} taxi drives {paced:P0} of its x1 distance a frame away from red lights ({share:P0} of all its distance, {dense.AtRedShare:P0} of frames at red against {one.AtRedShare:P0}), at least {DrivenShareBudget:P0}: {Verdict(paced >= DrivenShareBudget)}; brakes in {dense.BlockedShare:P0} of frames, at most {BrakingShareBudget:P0}: {Verdict(dense.BlockedShare <= BrakingShareBudget)}");
            }
        }
        if (eight is not null)
        {
            Console.WriteLine($"budget: x8 worst_start {eight.WorstStartCpu:0.0} ms, at most {WorstStartX8BudgetMs} ms: {Verdict(eight.WorstStartCpu <= WorstStartX8BudgetMs)}");
            if (one is not null && one.Vehicles > 0 && eight.Vehicles > 0 && one.CpuMilliseconds.Mean > 0)
            {
                var x1 = one.CpuMilliseconds.Mean / one.Vehicles * 1000;
                var x8 = eight.CpuMilliseconds.Mean / eight.Vehicles * 1000;
                Console.WriteLine($"budget: cost per vehicle x8 {x8:0.00} us against x1 {x1:0.00} us (cpu_mean over vehicles), {x8 / x1:0.00}x, at most {PerVehicleBudget}x: {Verdict(x8 / x1 <= PerVehicleBudget)}");
            }
        }
        foreach (var r in results)
        {
            Console.WriteLine($"budget: x{r.Density} soak: {Verdict(r.Soak.Met)}");
        }
        if (one is not null && four is not null && one.CpuMilliseconds.Mean > 0)
        {
            var perVehicle = four.Vehicles / (double)Math.Max(1, one.Vehicles);
            Console.WriteLine($"scaling: x4 costs {four.CpuMilliseconds.Mean / one.CpuMilliseconds.Mean:0.00}x the x1 cpu_mean for {perVehicle:0.0}x the vehicles; its floor {four.FloorCpuMilliseconds.Mean / Math.Max(1e-9, one.FloorCpuMilliseconds.Mean):0.00}x");
        }
        return false;
    }

    private static string Verdict(bool met) => met ? "met" : "NOT met";

    /// <summary>The budget is for one core: the process runs on the last core it was allowed (the first takes most interrupts).</summary>
    private static void PinToOneCore()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsWindows())
        {
            return;
        }
        var process = Process.GetCurrentProcess();
        var mask = (ulong)(long)process.ProcessorAffinity;
        if (mask == 0)
        {
            return;
        }
        var last = 63 - System.Numerics.BitOperations.LeadingZeroCount(mask);
        process.ProcessorAffinity = (IntPtr)(long)(1UL << last);
    }

    /// <summary>Distance over the share of frames the taxi was not at, or queued before, a red light (every density measures as many frames).</summary>
    private static double PaceAwayFromReds(CityRunResult r) => r.Driven / Math.Max(1e-9, 1.0 - Math.Min(r.AtRedShare, 0.999));
}
