/*
 * Measures rendering by starting this program again as a child process, under xvfb-run unless told
 * otherwise, and judging the text the child prints. Run reads the options and calls Measure once
 * for the look under test, and once before that for a look to compare with, if one is given.
 * Measure builds the command line, RunChild collects both output streams, and Figure picks numbers
 * out of the printed "key=value" lines for Verdict. The two sides share nothing but those lines,
 * so their prefixes and keys must match what the child writes.
 */
using System.Diagnostics;
using System.Reflection;

namespace Kestrune.Bench.Render;

/// <summary>The "render" mode: starts the measuring side under a virtual display and reports what it measured.</summary>
/// <remarks>
/// The measuring side is this program again, in a child process, so the virtual display lives exactly as long as the
/// run; the game's own log (renderer string, frame summary) comes back on the child's standard error.
/// </remarks>
internal static class RenderBench
{
    /// <summary>
    /// This default and the next are repeated as text in Program.Usage.
    /// </summary>
    public const int DefaultFrames = 2400;
    public const int DefaultEmptyFrames = 300;
    /// <summary>
    /// One frame at 60 fps, about 16.7 ms.
    /// </summary>
    public const double MedianBudgetMs = 1000.0 / 60.0;
    public const double P95BudgetMs = 20.0;
    public const double DrawCpuBudgetMs = 1.5;

    /// <summary>With the frame rate capped at 60: the drive's p95 frame time.</summary>
    public const double PacingP95BudgetMs = 17.5;

    /// <summary>The most the medium frame may cost against the flat one measured in the same run.</summary>
    public const double LookRatioBudget = 1.3;

    /// <summary>
    /// Returns 1 when the display is missing, a measuring run fails or no frames were counted, and
    /// 0 otherwise. Bad options throw BenchUsageException, which Main turns into exit code 2.
    /// </summary>
    public static int Run(BenchArgs args)
    {
        var frames = args.Int("--frames", DefaultFrames);
        var emptyFrames = args.Int("--empty-frames", DefaultEmptyFrames);
        // The lowest int is allowed as the minimum, so a negative seed is accepted.
        var seed = args.Int("--seed", 1, min: int.MinValue);
        var (width, height) = ParseSize(args.Text("--size") ?? "1280x720");
        var look = RenderLooks.Parse(args.Text("--look") ?? RenderLooks.Default);
        var compare = args.Text("--compare") is { } c ? RenderLooks.Parse(c) : null;
        var noXvfb = args.Flag("--no-xvfb");
        var screenshot = args.Text("--screenshot");
        var cap = args.Int("--cap", 0, min: 0);
        // Comes after the options have been read; a new option has to be read above this line.
        args.RequireEmpty();
        if (noXvfb && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("render: --no-xvfb needs a display, and DISPLAY is not set.");
            return 1;
        }

        Console.WriteLine($"render: {frames} game frames at {width}x{height} after {emptyFrames} empty frames, seed {seed}, look {look}{(compare is null ? "" : $" against {compare}")}, {(cap > 0 ? $"capped at {cap} fps" : "uncapped")}, {(noXvfb ? "current display" : "under xvfb-run")}, load average {Timing.LoadAverage.Text()}");
        var run = new RunSettings(frames, emptyFrames, width, height, seed, noXvfb, cap);
        // The look compared against goes first, so the one judged is not the one that warmed the machine.
        Measured? baseline = null;
        // The assignment sits inside the condition: with no look to compare, the && stops early,
        // nothing runs and baseline stays null. Past this block, a null baseline therefore means
        // "not asked for", not "failed". No screenshot is taken of this run.
        if (compare is not null && (baseline = Measure(run, compare, null)) is null)
        {
            return 1;
        }
        var measured = Measure(run, look, screenshot);
        if (measured is null)
        {
            return 1;
        }
        Console.WriteLine($"render: load average {Timing.LoadAverage.Text()} at the end");
        // Only the look under test gets budget lines; the baseline just has to have counted
        // frames, or the ratio below would have nothing to stand on.
        if (!Verdict(measured, cap) || (baseline is not null && !Counted(baseline)))
        {
            return 1;
        }
        if (baseline is not null)
        {
            // Medians of 12.0 and 10.0 ms give 1.20, which is met; 14.0 against 10.0 gives 1.40,
            // which is not.
            var ratio = Figure(measured.Summary, "median=") / Figure(baseline.Summary, "median=");
            Console.WriteLine($"budget: {look} median {ratio:0.00}x the {compare} median, at most {LookRatioBudget:0.0}x: {(ratio <= LookRatioBudget ? "met" : "NOT met")}");
        }
        // A budget that is not met shows only in the printed lines and leaves the exit code at 0.
        return 0;
    }

    /// <summary>
    /// Shared by both runs of a comparison, so they differ only in look and screenshot.
    /// </summary>
    private sealed record RunSettings(int Frames, int EmptyFrames, int Width, int Height, int Seed, bool NoXvfb, int Cap);

    /// <summary>What one measuring run printed: its summary line and all its lines.</summary>
    private sealed record Measured(string Summary, List<string> Output);

    /// <summary>One measuring run of one look, or null when it failed.</summary>
    private static Measured? Measure(RunSettings run, string look, string? screenshot)
    {
        // The words that start this program come first, then the mode word, since Main picks the
        // mode from the first argument.
        var child = new List<string>(SelfCommand())
        {
            RenderChild.Mode, "--frames", $"{run.Frames}", "--empty-frames", $"{run.EmptyFrames}",
            "--width", $"{run.Width}", "--height", $"{run.Height}", "--seed", $"{run.Seed}", "--look", look,
            "--cap", $"{run.Cap}",
        };
        if (screenshot is not null)
        {
            child.AddRange(["--screenshot", Path.GetFullPath(screenshot)]);
        }
        string program;
        // On the current display the first word of the command is the program to start and the
        // rest are its arguments. Otherwise xvfb-run is the program, and the whole command follows
        // its own options.
        if (run.NoXvfb)
        {
            program = child[0];
            child.RemoveAt(0);
        }
        else
        {
            program = "xvfb-run";
            // Depth 24 as a desktop has; -a picks a free display number.
            child.InsertRange(0, ["-a", "-s", $"-screen 0 {run.Width}x{run.Height}x24"]);
        }

        var result = RunChild(program, child);
        if (result.Exit != 0)
        {
            Console.Error.WriteLine($"render: the measuring run of the {look} look failed (exit {result.Exit}).");
            foreach (var line in result.Errors.TakeLast(20))
            {
                Console.Error.WriteLine("  " + line);
            }
            return null;
        }
        foreach (var line in result.Errors)
        {
            // The game's log: the driver it drew with and its own frame summary.
            if (line.Contains("> Renderer", StringComparison.Ordinal) || line.Contains("> Version", StringComparison.Ordinal)
                || line.Contains("frame time median", StringComparison.Ordinal) || line.Contains("managed allocation", StringComparison.Ordinal)
                || line.Contains("render: ", StringComparison.Ordinal) || line.Contains("graphics quality", StringComparison.Ordinal)
                || line.Contains("first interactive", StringComparison.Ordinal))
            {
                Console.WriteLine("  game log: " + Trim(line));
            }
        }
        // The first line with this prefix feeds the budgets. All output is printed before the
        // check for null, so it can still be read when the summary is missing.
        var summary = result.Output.Find(l => l.StartsWith("render: ms/frame", StringComparison.Ordinal));
        foreach (var line in result.Output)
        {
            Console.WriteLine(line);
        }
        if (summary is null)
        {
            Console.Error.WriteLine($"render: the measuring run of the {look} look printed no summary.");
            return null;
        }
        return new Measured(summary, result.Output);
    }

    /// <summary>
    /// A missing memory line becomes an empty string, Figure then gives NaN, and NaN &gt; 0 is
    /// false: no line counts as no frames.
    /// </summary>
    private static bool Counted(Measured m) =>
        Figure(m.Output.Find(l => l.StartsWith("render memory:", StringComparison.Ordinal)) ?? "", "counted=") > 0;

    /// <summary>Prints the verdicts; false when the run counted no frames, since then there is nothing to judge.</summary>
    private static bool Verdict(Measured m, int cap)
    {
        if (!Counted(m))
        {
            Console.Error.WriteLine("render: no frames were counted; nothing was measured.");
            Console.WriteLine("budget: frames counted: NOT met (none)");
            return false;
        }
        var summary = m.Summary;
        var median = Figure(summary, "median=");
        var p95 = Figure(summary, "p95=");
        var drawCpu = Figure(summary, "draw_cpu_median=");
        var bytes = Figure(summary, "bytes/frame=");
        // A capped run is judged on pacing alone, since the cap itself sets how long a frame
        // lasts. The drive has its own line; without it the summary of the run stands in.
        if (cap > 0)
        {
            var drive = m.Output.Find(l => l.StartsWith("render drive:", StringComparison.Ordinal)) ?? summary;
            var driveP95 = Figure(drive, "p95=");
            Console.WriteLine($"budget: pacing at {cap} fps, drive p95 {driveP95:0.0} ms, at most {PacingP95BudgetMs} ms: {Met(driveP95 <= PacingP95BudgetMs)}");
        }
        else
        {
            Console.WriteLine($"budget: median {median:0.0} ms per frame, at most {MedianBudgetMs:0.0} ms (60 fps): {Met(median <= MedianBudgetMs)}");
            Console.WriteLine($"budget: p95 {p95:0.0} ms per frame, at most {P95BudgetMs:0} ms: {Met(p95 <= P95BudgetMs)}");
        }
        Console.WriteLine($"budget: draw_cpu_median {drawCpu:0.00} ms, at most {DrawCpuBudgetMs} ms: {Met(drawCpu <= DrawCpuBudgetMs)}");
        var memory = m.Output.Find(l => l.StartsWith("render memory:", StringComparison.Ordinal)) ?? "";
        var bytesFrames = Figure(memory, "bytes_frames=");
        // A missing bytes_frames figure is NaN, fails this test and is reported as not judged
        // rather than as zero bytes.
        Console.WriteLine(bytesFrames > 0
            ? $"budget: {bytes:0.#} managed bytes per frame in steady driving ({bytesFrames:0} frames), 0 wanted: {Met(bytes == 0)}"
            : "budget: managed bytes per frame in steady driving: not judged, the run was too short to reach it");
        return true;
    }

    private static string Met(bool met) => met ? "met" : "NOT met";

    /// <summary>The number after "key=" in a summary line; NaN when the key is missing.</summary>
    private static double Figure(string line, string key)
    {
        // Finds the first match, even inside a longer key: "median=" also occurs in
        // "draw_cpu_median=", so the plain median must come earlier in the line. Comparisons with
        // the NaN of a missing key are false, which makes its budget "NOT met".
        var at = line.IndexOf(key, StringComparison.Ordinal);
        if (at < 0)
        {
            return double.NaN;
        }
        var start = at + key.Length;
        var end = line.IndexOf(' ', start);
        // The value runs to the next space or the end of the line: "median=12.5 p95=14.0" gives
        // 12.5 for "median=". A unit joined to the number would throw a FormatException.
        return double.Parse(end < 0 ? line[start..] : line[start..end], System.Globalization.CultureInfo.InvariantCulture);
    }

    // The log's time stamp and level stay out of the report.
    private static string Trim(string line)
    {
        var i = line.IndexOf("raylib: ", StringComparison.Ordinal);
        // A line without the marker is kept whole apart from white space at its ends.
        return i >= 0 ? line[(i + "raylib: ".Length)..].Trim() : line.Trim();
    }

    private static (int Width, int Height) ParseSize(string text)
    {
        var x = text.IndexOfAny(['x', 'X']);
        // For "1280x720" x is 4, which leaves 1280 and 720. Testing x > 0 rejects both a missing
        // separator (-1) and an empty width; sizes below 320x240 are refused as well.
        if (x > 0 && int.TryParse(text[..x], out var w) && int.TryParse(text[(x + 1)..], out var h) && w >= 320 && h >= 240)
        {
            return (w, h);
        }
        throw new BenchUsageException($"--size: '{text}' is not WIDTHxHEIGHT, for example 1280x720.");
    }

    /// <summary>How to start this program again: the host and the assembly, or the native launcher alone.</summary>
    private static string[] SelfCommand()
    {
        var host = Environment.ProcessPath ?? "dotnet";
        var assembly = Assembly.GetEntryAssembly()!.Location;
        // When the dotnet host runs the program, the process path names only the host, so the
        // assembly must follow it. A native launcher already stands for the program.
        return Path.GetFileNameWithoutExtension(host) == "dotnet" ? [host, assembly] : [host];
    }

    private sealed record ChildResult(int Exit, List<string> Output, List<string> Errors);

    private static ChildResult RunChild(string program, List<string> arguments)
    {
        // Redirecting the streams requires UseShellExecute to be false. ArgumentList passes each
        // entry as one argument, so the "-screen 0 ..." value keeps its spaces.
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }
        var output = new List<string>();
        var errors = new List<string>();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            // Null data marks the end of the stream, not an empty line.
            if (e.Data is not null)
            {
                // The handlers run on other threads than the caller.
                lock (output)
                {
                    output.Add(e.Data);
                }
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (errors)
                {
                    errors.Add(e.Data);
                }
            }
        };
        try
        {
            process.Start();
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            // Start throws this when the program cannot be found or run. It is reported like a
            // failed child, with 127, the shell's code for a command not found, so Measure needs
            // no separate case.
            errors.Add($"cannot start {program}: {e.Message}" + (program == "xvfb-run" ? " (install the xvfb package, or pass --no-xvfb on a desktop)" : ""));
            return new ChildResult(127, output, errors);
        }
        // Both streams must be drained while the child runs: a full pipe would block it, and the
        // wait below would not end.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // This overload, without a timeout, also waits for the redirected streams to end, so both
        // lists are complete when they are returned.
        process.WaitForExit();
        return new ChildResult(process.ExitCode, output, errors);
    }
}
