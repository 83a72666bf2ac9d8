/*
 * Starts the game as a separate process through GameProcess and judges it by its exit code, its
 * output streams, the log it leaves in its profile directory and, in one test, a screenshot. xUnit
 * builds a new instance for each test, so each one gets its own temporary profile, which Dispose
 * deletes afterwards. The tests that open a window are skipped when the tools for it are missing.
 * Those with window: false need no display and cover the command line and the failure to open one.
 */
using System.Diagnostics;

namespace Kestrune.Desktop.Tests;

/// <summary>The real game in a real window under a virtual X display, looked at from outside.</summary>
public sealed class WindowTests : IDisposable
{
    private readonly string profile = Directory.CreateTempSubdirectory("kestrune-window-").FullName;

    public void Dispose() => Directory.Delete(profile, recursive: true);

    /// <summary>
    /// Read again at each use, so it can be polled while the game is running. A log that does not
    /// exist yet reads as empty text, which would satisfy a DoesNotContain check by itself, so each
    /// test also asks for a line that must be there.
    /// </summary>
    private string Log => File.Exists(Path.Combine(profile, "kestrune.log")) ? File.ReadAllText(Path.Combine(profile, "kestrune.log")) : "";

    [SkippableFact]
    public void Three_hundred_frames_draw_the_city_and_quit_cleanly()
    {
        var reason = GameProcess.WindowSkipReason();
        Skip.If(reason is not null, reason);
        var shot = Path.Combine(profile, "shots", "out.png");

        var result = GameProcess.Run(["--profile", profile, "--frames", "300", "--screenshot", shot, "--seed", "7"], window: true);

        // Assert.True is used in place of Assert.Equal so that a failure shows what the game wrote
        // to stderr.
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.StdErr}");
        Assert.DoesNotContain("[error]", Log);
        Assert.Contains("ran the 300 frames asked for", Log);
        Assert.Contains("frame time median", Log);

        var image = PngImage.Load(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // Groups below 2% of the picture are left out. The next check reads the first group as the
        // largest, so it relies on that order: a window filled with a single colour has a share
        // near 1 and fails the 0.9 limit.
        var clusters = image.ColourClusters(minShare: 0.02);
        Assert.True(clusters[0].Share < 0.9, $"one colour covers {clusters[0].Share:P0} of the picture");
        Assert.True(clusters.Count >= 2, $"only {clusters.Count} colour groups of 2% or more: sky and ground at least were expected");
    }

    [SkippableFact]
    public void The_touch_build_runs_full_screen_at_another_size()
    {
        var reason = GameProcess.WindowSkipReason();
        Skip.If(reason is not null, reason);

        var result = GameProcess.Run(["--profile", profile, "--frames", "20", "--touch", "--fullscreen", "--size", "800x600"], window: true);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.StdErr}");
        Assert.DoesNotContain("[error]", Log);
        Assert.Contains("touch", Log);
    }

    [SkippableFact]
    public void A_termination_signal_quits_through_the_game_and_saves()
    {
        Skip.If(GameProcess.XvfbRun is null, "xvfb-run is needed to find the game's own process");
        var pidFile = Path.Combine(profile, "game.pid");

        // Record the game's own pid, which sits below xvfb-run's shell.
        var result = GameProcess.Run(["--profile", profile], window: true, driver: $"echo $$ > '{pidFile}'; exec \"$@\"", whileRunning: _ =>
        {
            // The "audio:" line is taken as the sign that start-up has got far enough. After 60
            // seconds the loop gives up without failing and the signal is sent anyway, so the
            // asserts after the run decide.
            var deadline = Stopwatch.StartNew();
            while (!Log.Contains("audio:") && deadline.Elapsed < TimeSpan.FromSeconds(60))
            {
                Thread.Sleep(100);
            }
            Thread.Sleep(500);
            // The shell wrote its own pid and then replaced itself with the game through exec,
            // which keeps the pid, so this number is the game's. Trim removes the newline that
            // echo adds.
            var pid = int.Parse(File.ReadAllText(pidFile).Trim());
            Process.Start("kill", ["-TERM", pid.ToString()])!.WaitForExit();
        });

        // A process killed by an unhandled SIGTERM does not report 0 (a shell shows 143, which is
        // 128 + 15), so 0 means that the game caught the signal and ended by itself.
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.StdErr}");
        Assert.Contains("quit: the store is saved", Log);
        Assert.DoesNotContain("[error]", Log);
    }

    [SkippableFact]
    public void Escape_goes_to_the_game_and_does_not_close_the_window()
    {
        Skip.If(GameProcess.XvfbRun is null || GameProcess.Xdotool is null, "xvfb-run and xdotool are needed to press a key in the window");

        // Held for 200 ms: a press and release inside one frame would not be seen.
        const string PressEscape =
            """
            "$@" & game=$!
            window=$(xdotool search --sync --name '^Kestrune$' | head -n 1)
            sleep 1
            xdotool windowfocus --sync "$window"
            xdotool keydown Escape; sleep 0.2; xdotool keyup Escape
            wait "$game"
            """;
        // The frame limit ends the run without a second key press. Had Escape closed the window,
        // the game would have stopped early and the line about 240 frames would be missing. The
        // final wait in the script hands the game's exit code on.
        var result = GameProcess.Run(["--profile", profile, "--frames", "240"], window: true, driver: PressEscape);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.StdErr}");
        Assert.Contains("ran the 240 frames asked for", Log);
        Assert.DoesNotContain("the window was closed", Log);
    }

    [Fact]
    public void Without_a_display_it_says_so_and_exits_1()
    {
        // Two different failures are told apart: no DISPLAY value at all, and below it a display
        // that is named but cannot be opened, whose name must appear in the message.
        var unset = GameProcess.Run(["--profile", profile], window: false, new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.Equal(1, unset.ExitCode);
        Assert.Contains("no X display", unset.StdErr);

        var unreachable = GameProcess.Run(["--profile", profile], window: false, new Dictionary<string, string?> { ["DISPLAY"] = ":4321" });
        Assert.Equal(1, unreachable.ExitCode);
        Assert.Contains("cannot open the X display ':4321'", unreachable.StdErr);
    }

    [Fact]
    public void A_bad_option_prints_the_problem_and_the_usage_and_exits_2()
    {
        var result = GameProcess.Run(["--frames", "many"], window: false);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("--frames: 'many'", result.StdErr);
        Assert.Contains("Usage: kestrune", result.StdErr);
    }

    [Fact]
    public void Help_prints_the_usage_and_exits_0()
    {
        // DISPLAY is taken away to show that the help is answered before a display is needed; the
        // same environment without the option ends with exit code 1.
        var result = GameProcess.Run(["--help"], window: false, new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.Equal(0, result.ExitCode);
        Assert.Contains("Usage: kestrune", result.StdOut);
    }

    [Fact]
    public void Version_prints_the_built_version_and_exits_0()
    {
        var result = GameProcess.Run(["--version"], window: false, new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.Equal(0, result.ExitCode);
        // Three numeric parts must be followed directly by the newline, so a version such as
        // 1.2.3-dev would fail.
        Assert.Matches(@"^kestrune [0-9]+\.[0-9]+\.[0-9]+\n$", result.StdOut);
        Assert.Equal("", result.StdErr);
    }
}
