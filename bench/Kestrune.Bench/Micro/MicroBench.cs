/*
 * Runs this assembly's benchmarks through BenchmarkDotNet and turns the outcome into an exit code.
 * Run takes out its own flag, leaves the other arguments to the library's switcher and passes the
 * summaries to Report, which prints the results and decides between 0 and 1.
 */
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Kestrune.Bench.Micro;

/// <summary>The "micro" mode: the BenchmarkDotNet runner over this assembly's benchmarks, and one line per result.</summary>
internal static class MicroBench
{
    public static int Run(BenchArgs args)
    {
        // Has to come before Rest: Flag removes the option, so the switcher is not handed it.
        var smoke = args.Flag("--smoke");
        var rest = args.Rest();
        IConfig config = DefaultConfig.Instance;
        if (smoke)
        {
            // Once each, in this process: proves the benchmarks run, measures nothing worth keeping.
            config = DefaultConfig.Instance.AddJob(Job.Dry.WithToolchain(InProcessEmitToolchain.Instance));
        }
        // With no arguments the switcher would ask on the console what to run; this filter selects
        // every benchmark.
        if (rest.Length == 0)
        {
            rest = ["--filter", "*"];
        }
        var summaries = BenchmarkSwitcher.FromAssembly(typeof(MicroBench).Assembly).Run(rest, config).ToList();
        return Report(summaries);
    }

    private static int Report(List<Summary> summaries)
    {
        var ran = 0;
        var failed = 0;
        foreach (var summary in summaries)
        {
            foreach (var report in summary.Reports)
            {
                var name = report.BenchmarkCase.Descriptor.WorkloadMethod.Name;
                var parameters = report.BenchmarkCase.Parameters.DisplayInfo;
                var label = parameters.Length > 0 ? $"{name} {parameters}" : name;
                // A case without statistics counts as failed too, since it has no mean to print.
                if (!report.Success || report.ResultStatistics is null)
                {
                    failed++;
                    Console.WriteLine($"micro {label}: failed");
                    continue;
                }
                ran++;
                var bytes = report.GcStats.GetBytesAllocatedPerOperation(report.BenchmarkCase) ?? 0;
                Console.WriteLine($"micro {label}: mean={Nanoseconds(report.ResultStatistics.Mean)} alloc={bytes} B/op");
            }
        }
        Console.WriteLine($"micro: {ran} benchmarks ran, {failed} failed");
        // A run with no results also returns 1, so a filter that matches nothing does not pass as
        // success.
        return failed == 0 && ran > 0 ? 0 : 1;
    }

    /// <summary>
    /// Picks the unit by size: 1500 ns becomes 1.50 us, while 999 stays in ns.
    /// </summary>
    private static string Nanoseconds(double ns) => ns >= 1e6 ? $"{ns / 1e6:0.00} ms" : ns >= 1e3 ? $"{ns / 1e3:0.00} us" : $"{ns:0.0} ns";
}
