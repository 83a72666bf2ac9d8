using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Kestrune.Bench.Timing;

namespace Kestrune.Bench.Startup;

/// <summary>
/// The "startup" mode: launches the real desktop game a few times under a virtual display and reads, from its log,
/// how long after the launch its first interactive frame came (the title drawn, answering input), when the city
/// behind it was all built, and the longest frame that followed the first. A launch whose city was not ready
/// before its frames ran out fails the frame budget: its longest frame would not cover the whole build.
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

    [GeneratedRegex(@"the city is ready (\d+) ms after launch")]
    private static partial Regex CityReady();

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
        var ready = new FrameSamples(launches);
        var unready = 0;
        for (var i = 0; i < launches; i++)
        {
            var profile = Directory.CreateTempSubdirectory("kestrune-startup-");
            try
            {
                var log = Launch(game, frames, profile.FullName);
                var first = FirstInteractive().Match(log);
                var most = Longest().Match(log);
                var city = CityReady().Match(log);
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
                if (city.Success)
                {
                    ready.Add(double.Parse(city.Groups[1].Value, CultureInfo.InvariantCulture));
                }
                else
                {
                    unready++;
                }
                Console.WriteLine($"  launch {i + 1}: first interactive {first.Groups[1].Value} ms, city ready {(city.Success ? city.Groups[1].Value : "not within the frames")} ms, longest frame after the first {(most.Success ? most.Groups[1].Value : "?")} ms");
            }
            finally
            {
                profile.Delete(recursive: true);
            }
        }
        Console.WriteLine($"startup: first_interactive_ms={firsts.Median:0} city_ready_ms={(ready.Count > 0 ? ready.Median.ToString("0", CultureInfo.InvariantCulture) : "none")} longest_frame_ms={longest.Max:0.0} launches={firsts.Count}");
        Console.WriteLine($"budget: first_interactive_ms {firsts.Median:0} (median of {firsts.Count}), at most {FirstInteractiveBudgetMs}: {(firsts.Median <= FirstInteractiveBudgetMs ? "met" : "NOT met")}");
        var framesMet = longest.Count > 0 && unready == 0 && longest.Max <= LongestFrameBudgetMs;
        Console.WriteLine($"budget: longest frame after the first {longest.Max:0.0} ms, at most {LongestFrameBudgetMs}{(unready > 0 ? $", {unready} launches ended before the city was ready" : "")}: {(framesMet ? "met" : "NOT met")}");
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
