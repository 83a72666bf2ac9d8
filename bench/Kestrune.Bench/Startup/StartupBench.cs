using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Kestrune.Bench.Timing;

namespace Kestrune.Bench.Startup;

/// <summary>
/// The "startup" mode: launches the real desktop game a few times under a virtual display and reads, from its log,
/// how long after the launch its first interactive frame came and the longest frame that followed.
/// </summary>
internal static partial class StartupBench
{
    public const int DefaultLaunches = 5;
    public const double FirstInteractiveBudgetMs = 600;
    public const double LongestFrameBudgetMs = 50;

    [GeneratedRegex(@"first interactive (\d+) ms after launch")]
    private static partial Regex FirstInteractive();

    [GeneratedRegex(@"longest ([0-9.]+) ms")]
    private static partial Regex Longest();

    public static int Run(BenchArgs args)
    {
        var launches = args.Int("--launches", DefaultLaunches);
        var frames = args.Int("--frames", 180);
        var game = args.Text("--game") ?? BuiltGame();
        args.RequireEmpty();

        if (game is null || !File.Exists(game))
        {
            Console.Error.WriteLine("startup: the game is not built; run dotnet build -c Release src/Kestrune.Desktop, or pass --game PATH/kestrune.dll");
            return 1;
        }
        Console.WriteLine($"startup: {launches} launches of the game, {frames} frames each, under xvfb-run, load average {LoadAverage.Text()}");
        var firsts = new FrameSamples(launches);
        var longest = new FrameSamples(launches);
        for (var i = 0; i < launches; i++)
        {
            var profile = Directory.CreateTempSubdirectory("kestrune-startup-");
            try
            {
                var log = Launch(game, frames, profile.FullName);
                var first = FirstInteractive().Match(log);
                var most = Longest().Match(log);
                if (!first.Success)
                {
                    Console.Error.WriteLine("startup: a launch logged no first interactive frame:");
                    Console.Error.WriteLine(string.Join('\n', log.Split('\n').TakeLast(15)));
                    return 1;
                }
                firsts.Add(double.Parse(first.Groups[1].Value, CultureInfo.InvariantCulture));
                if (most.Success)
                {
                    longest.Add(double.Parse(most.Groups[1].Value, CultureInfo.InvariantCulture));
                }
                Console.WriteLine($"  launch {i + 1}: first interactive {first.Groups[1].Value} ms, longest frame after it {(most.Success ? most.Groups[1].Value : "?")} ms");
            }
            finally
            {
                profile.Delete(recursive: true);
            }
        }
        Console.WriteLine($"startup: first_interactive_ms={firsts.Median:0} longest_frame_ms={longest.Max:0.0} launches={firsts.Count}");
        Console.WriteLine($"budget: first_interactive_ms {firsts.Median:0} (median of {firsts.Count}), at most {FirstInteractiveBudgetMs}: {(firsts.Median <= FirstInteractiveBudgetMs ? "met" : "NOT met")}");
        Console.WriteLine($"budget: longest frame after the first {longest.Max:0.0} ms, at most {LongestFrameBudgetMs}: {(longest.Count > 0 && longest.Max <= LongestFrameBudgetMs ? "met" : "NOT met")}");
        Console.WriteLine($"startup: load average {LoadAverage.Text()} at the end");
        return 0;
    }

    /// <summary>The Release build of the desktop game in the repository this bench runs from.</summary>
    private static string? BuiltGame()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kestrune.slnx")))
            {
                return Path.Combine(dir.FullName, "src", "Kestrune.Desktop", "bin", "Release", "net10.0", "kestrune.dll");
            }
        }
        return null;
    }

    /// <summary>One launch, as a player's would be: the runtime, the game and its first frames; its log comes back.</summary>
    private static string Launch(string game, int frames, string profile)
    {
        var start = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", game, "--frames", $"{frames}", "--profile", profile, "--seed", "1" })
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException("xvfb-run did not start");
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        // The game writes its info lines to the log file in its folder; its standard error has the warnings only.
        var file = Path.Combine(profile, "kestrune.log");
        return output + errors.Result + (File.Exists(file) ? File.ReadAllText(file) : "");
    }
}
