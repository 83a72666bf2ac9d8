/*
 * Entry point of the bench program: the first word on the command line picks a mode, and the words
 * after it go to that mode's Run method in a BenchArgs. Main sets the culture before anything
 * prints, answers requests for help itself, and returns the mode's result as the exit code. A
 * BenchUsageException thrown while a mode is chosen or run ends here as a message, the usage text
 * and exit code 2.
 */
using System.Globalization;
using Kestrune.Bench.Micro;
using Kestrune.Bench.Render;
using Kestrune.Bench.Sim;
using Kestrune.Bench.Startup;

namespace Kestrune.Bench;

public static class Program
{
    /// <summary>
    /// Goes to standard output as help and to standard error after a usage error. The defaults
    /// quoted here are plain text, so when a constant changes, such as RenderBench.DefaultFrames
    /// with its 2400, this text has to change with it.
    /// </summary>
    public const string Usage =
        """
        Usage: dotnet run -c Release --project bench/Kestrune.Bench -- MODE [options]

        Modes:
          sim      the full city headless at 60 Hz, the player's taxi driven round a loop of roads;
                   per traffic density: wall ms per frame (median, p99, max, mean), thread CPU ms per
                   frame (median, mean), managed bytes per frame after the warm-up, traffic vehicles, and
                   the physics floor (the same bodies, wheel rays and triggers in a bare Jitter2 world),
                   the worst of the first 600 frames after the city starts (worst_start, thread CPU ms),
                   and a soak of the traffic from the start: standstills, overlaps, vehicles kept
            --frames N         measured frames per density (default 3600, one minute of play)
            --warmup N         frames run before measuring (default 3600: a whole light cycle)
            --densities LIST   traffic densities, vehicles per spawner relative to the game (default 0,1,2,4;
                               0 removes the street traffic)
            --seed N           random seed (default 1)
            --soak-minutes N   watch the traffic for at least N game minutes, running on past the measured
                               frames (default 0: the soak covers the warm-up and the measured frames)
            --any-core         do not pin the process to one core

          render   the desktop game at 1280x720 under a virtual display (xvfb-run), frame rate uncapped:
                   empty frames first, then the camera's tour of the traffic and a drive round the loop;
                   frame time median, p95, p99, frame rate, the empty-frame rate of the same run, the
                   drawing's thread CPU per frame, bytes per frame, and the draw floor (the same
                   triangles in one static batch); one "render:" line per look measured, ending look=...
            --frames N         game frames (default 2400; the first 120 load the city and are not counted)
            --empty-frames N   empty frames measured before the game (default 300)
            --size WxH         window size (default 1280x720)
            --cap N            cap the game at N fps (pacing; default uncapped)
            --look LOOK        flat (the low preset's plain look), medium (the default) or high
            --compare LOOK     also measure LOOK first in the same run, and judge the look's median
                               against it (at most 1.3x)
            --seed N           random seed (default 1)
            --no-xvfb          use the current DISPLAY instead of starting a virtual one
            --screenshot FILE  write the last frame to FILE (.png), to see what was measured

          micro    BenchmarkDotNet micro-benchmarks: GetPoint, GetPathId, the trigger pass, a wheel step,
                   the audio mix of 64 sources; options go to BenchmarkDotNet (for example --filter '*Mix*',
                   --job short); --smoke runs each benchmark once in this process, to check that they work

          startup  launches the real game under xvfb-run and reads when its first interactive frame came
                   after the launch (median) and the longest frame after it
            --launches N       launches (default 5)
            --frames N         frames each launch runs (default 180)
            --game FILE        the game's kestrune.dll (default: this repository's Release build)

          --help   this text
        """;

    public static int Main(string[] args)
    {
        // Figures print with a decimal point whatever the machine's locale.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        // The default above serves threads with no culture of their own; this sets the calling
        // thread. Parsing depends on it too: the render mode starts this program again and reads
        // the printed numbers back with the invariant culture, which a decimal comma would upset.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        // The length test comes first, so args[0] is not read from an empty array. Help counts
        // only as the first word; in "render --help" the option is passed on to the mode.
        if (args.Length == 0 || args[0] is "--help" or "-h" or "help")
        {
            Console.Out.WriteLine(Usage);
            // Running with no arguments is a usage error, 2; help that was asked for is a success,
            // 0.
            return args.Length == 0 ? 2 : 0;
        }
        var rest = new BenchArgs(args[1..]);
        try
        {
            // RenderChild.Mode is the word RenderBench puts first when it starts this program
            // again as its measuring side, so the usage text and the message below leave it out.
            // The match is exact: "Sim" ends in the exception.
            return args[0] switch
            {
                "sim" => SimBench.Run(rest),
                "render" => RenderBench.Run(rest),
                RenderChild.Mode => RenderChild.Run(rest),
                "micro" => MicroBench.Run(rest),
                "startup" => StartupBench.Run(rest),
                _ => throw new BenchUsageException($"unknown mode '{args[0]}'; expected sim, render, micro or startup."),
            };
        }
        catch (BenchUsageException e)
        {
            // Errors go to standard error, which keeps standard output free for results.
            Console.Error.WriteLine($"kestrune-bench: {e.Message}");
            Console.Error.WriteLine();
            Console.Error.WriteLine(Usage);
            return 2;
        }
    }
}
