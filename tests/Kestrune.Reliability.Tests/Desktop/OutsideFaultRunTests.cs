/*
 * Runs the real game for a fixed number of frames while one outside service is absent or failing,
 * then checks the exit code, the log and the saved files. Each test prepares its fault in a
 * temporary folder, through a planted file, a replaced PATH or a local endpoint, and starts the
 * game through GameBinary. The display fixture is shared by the class, and a test is skipped when
 * it has no display. Only the failed screenshot changes the exit code, since that output was asked
 * for.
 */
using Kestrune.Reliability.Tests.Support;

namespace Kestrune.Reliability.Tests.Desktop;

/// <summary>The built game under a virtual display with parts of the outside missing or refusing: each costs one log line.</summary>
public sealed class OutsideFaultRunTests(XDisplay display) : IClassFixture<XDisplay>, IDisposable
{
    /// <summary>
    /// Kept as text because it serves both as a command-line argument and inside the expected log
    /// line.
    /// </summary>
    private const string Frames = "60";

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The game is left to create this folder, except in tests that plant a file in it and so must
    /// create it first.
    /// </summary>
    private string Profile => Path.Combine(folder.Path, "profile");

    [SkippableFact]
    public void Without_a_sound_device_the_game_says_so_once_and_runs_silent()
    {
        Skip.If(display.Name is null, display.SkipReason);

        var run = GameBinary.Start(Profile, ["--profile", Profile, "--frames", Frames], display.Name);

        Assert.True(run.ExitCode == 0, run.ToString());
        // Whether a sound device exists is only known from the log, so this skip comes after the
        // run. The exit code has been checked by then on either kind of machine.
        Skip.If(run.Log.Contains("audio: streaming", StringComparison.Ordinal), "this machine has a sound device");
        Assert.Single(run.LogLines("audio:"));
        Assert.Contains("no sound device is available; the game runs silent", run.Log);
        Assert.Single(run.LogLines($"ran the {Frames} frames asked for"));
        Assert.Contains("quit: the store is saved", run.Log);
    }

    public static TheoryData<string, string> SchedulerFaults() => new()
    {
        { "missing", "no user scheduler and notifier (systemd-run, systemctl and notify-send) are installed" },
        { "offline", "the user service manager is not available (offline)" },
        { "refusing", "the reminder could not be scheduled (Failed to start transient timer unit: Access denied)" },
    };

    [SkippableTheory]
    [MemberData(nameof(SchedulerFaults))]
    public void A_missing_or_refusing_reminder_scheduler_is_said_once_and_the_reminder_is_kept_in_the_file(string fault, string said)
    {
        Skip.If(display.Name is null, display.SkipReason);
        var bin = Directory.CreateDirectory(Path.Combine(folder.Path, "bin")).FullName;
        // For "missing" the folder stays empty, so none of the three programs can be found.
        if (fault != "missing")
        {
            // Stand-ins on an otherwise empty PATH: the user manager is offline, or it answers but will not schedule.
            FakeProgram(bin, "systemctl", fault == "offline"
                ? "[ \"$2\" = is-system-running ] && { echo offline; exit 1; }; exit 0"
                : "[ \"$2\" = is-system-running ] && echo running; exit 0");
            // Reached in the "refusing" case, where systemctl has answered "running". The text
            // written to stderr is what the log line must repeat in brackets.
            FakeProgram(bin, "systemd-run", "echo 'Failed to start transient timer unit: Access denied' >&2; exit 1");
            FakeProgram(bin, "notify-send", "exit 0");
        }

        var run = GameBinary.Start(Profile, ["--profile", Profile, "--frames", Frames], display.Name, new Dictionary<string, string?> { ["PATH"] = bin });

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Single(run.LogLines($"ran the {Frames} frames asked for"));
        // Single both requires exactly one such line and returns it for the next check.
        var line = Assert.Single(run.LogLines("notifications:"));
        Assert.Contains(said, line);
        // The quit's reminder is still kept.
        Assert.Contains("Missions are ready !", File.ReadAllText(Path.Combine(Profile, "notifications.json")));
    }

    [SkippableFact]
    public void A_log_file_that_cannot_be_written_costs_the_log_and_nothing_else()
    {
        Skip.If(display.Name is null, display.SkipReason);
        Directory.CreateDirectory(Profile);
        // On Linux, /dev/full opens normally but fails each write as if the disk were full.
        // GameBinary does not read a log that is a link, so run.Log is empty here and the message
        // has to be looked for in stderr.
        File.CreateSymbolicLink(Path.Combine(Profile, "kestrune.log"), "/dev/full");

        var run = GameBinary.Start(Profile, ["--profile", Profile, "--frames", Frames], display.Name);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Single(run.StdErr.Split('\n'), l => l.Contains("the log file cannot be written", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(Profile, "prefs.json")), "the store was not saved\n" + run);
    }

    [SkippableFact]
    public void A_screenshot_that_cannot_be_written_is_said_once_the_game_quits_cleanly_and_exits_1()
    {
        Skip.If(display.Name is null, display.SkipReason);
        // A regular file where the folder should be: not even root can write below it.
        var blocker = Path.Combine(folder.Path, "shots");
        // The screenshot path goes through this file as if it were a folder, so creating anything
        // below it fails.
        File.WriteAllText(blocker, "");
        var shot = Path.Combine(blocker, "frame.png");

        var run = GameBinary.Start(Profile, ["--profile", Profile, "--frames", Frames, "--screenshot", shot], display.Name);

        // The file asked for was not made: a script that takes the picture must see that.
        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Single(run.LogLines($"ran the {Frames} frames asked for"));
        var line = Assert.Single(run.LogLines("screenshot:"));
        Assert.Contains("[error] screenshot: could not write " + shot, line);
        // The failed picture must not cut the shutdown short: the store is saved even though the
        // exit code is 1.
        Assert.Contains("quit: the store is saved", run.Log);
    }

    [SkippableFact]
    public void An_analytics_endpoint_that_refuses_costs_one_line_and_the_game_runs_on()
    {
        Skip.If(display.Name is null, display.SkipReason);
        using var refusing = new FaultyCollector(CollectorFault.Refusing);
        Directory.CreateDirectory(Profile);
        // Written before the start so that the game finds it at launch. With two dollar signs,
        // single braces are plain JSON and only the doubled ones insert the URL.
        File.WriteAllText(Path.Combine(Profile, "settings.json"),
            $$"""{ "analytics": { "endpoint": "{{refusing.Url}}", "trackingId": "UA-161803398-8" } }""");

        var run = GameBinary.Start(Profile, ["--profile", Profile, "--frames", Frames], display.Name);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Single(run.LogLines($"ran the {Frames} frames asked for"));
        // The search covers every error in the log, so a second one from any source fails the test
        // too.
        Assert.Contains("Connection refused", Assert.Single(run.LogLines("[error]")));
    }

    /// <summary>
    /// Writes a one-line shell script under the name of the program it replaces.
    /// </summary>
    private static void FakeProgram(string folder, string name, string body)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }
}
