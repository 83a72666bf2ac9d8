using System.Diagnostics;

namespace Kestrune.Bench.Sim;

/// <summary>The "sim" mode: the full city headless at each traffic density, with the frame cost and allocation of each.</summary>
internal static class SimBench
{
    public const double FrameBudgetMs = 0.83;
    public const double ScalingBudget = 4.4;

    /// <summary>One minute of play: a whole traffic-light cycle and a train's stop, so pools and lists have reached their size.</summary>
    public const int DefaultWarmUp = 3600;

    public static int Run(BenchArgs args)
    {
        var frames = args.Int("--frames", 3600);
        var warmUp = args.Int("--warmup", DefaultWarmUp, min: 0);
        var densities = args.Ints("--densities", [1, 2, 4]);
        var seed = args.Int("--seed", 1, min: int.MinValue);
        var anyCore = args.Flag("--any-core");
        args.RequireEmpty();

        if (!anyCore)
        {
            PinToOneCore();
        }
        Console.WriteLine($"sim: {frames} frames at 60 Hz after {warmUp} warm-up frames, seed {seed}, {(anyCore ? "any core" : "pinned to one core")}");

        var results = new List<CityRunResult>();
        foreach (var density in densities)
        {
            var r = CityRun.Run(density, warmUp, frames, seed);
            results.Add(r);
            var ms = r.Milliseconds;
            Console.WriteLine($"sim x{density}: ms/frame median={ms.Median:0.00} p99={ms.Percentile(99):0.00} max={ms.Max:0.00} mean={ms.Mean:0.00} bytes/frame={r.BytesPerFrame:0.#} vehicles={r.Vehicles}");
            Console.WriteLine($"  x{density}: city built in {r.LoadSeconds:0.0} s, driven {r.Driven:0} m ({r.Driven / (frames * CityRun.Frame):0.0} m/s), braking for traffic {r.BlockedShare:P0} of frames, placed {r.Placements}x, backed off {r.Reversals}x, gen-0 collections {r.Collections}, hook errors {r.Errors}"
                + (r.FirstError is null ? "" : $" (last: {r.FirstError})"));
        }
        Report(results);
        var broken = false;
        foreach (var r in results)
        {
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

    private static void Report(List<CityRunResult> results)
    {
        var one = results.Find(r => r.Density == 1);
        if (one is not null)
        {
            var median = one.Milliseconds.Median;
            Console.WriteLine($"budget: x1 median {median:0.00} ms per frame, at most {FrameBudgetMs} ms: {Verdict(median <= FrameBudgetMs)}");
            Console.WriteLine($"budget: x1 {one.BytesPerFrame:0.#} managed bytes per frame in steady driving ({one.BytesPerFrame * one.Milliseconds.Count:0} in {one.Milliseconds.Count} frames), 0 wanted: {Verdict(one.BytesPerFrame == 0)}");
        }
        var four = results.Find(r => r.Density == 4);
        if (one is not null && four is not null)
        {
            var ratio = four.Milliseconds.Mean / one.Milliseconds.Mean;
            var perVehicle = four.Vehicles / (double)Math.Max(1, one.Vehicles);
            Console.WriteLine($"budget: x4 costs {ratio:0.00}x the x1 cost (mean ms per frame; {perVehicle:0.0}x the vehicles), at most {ScalingBudget}x: {Verdict(ratio <= ScalingBudget)}");
        }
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
}
