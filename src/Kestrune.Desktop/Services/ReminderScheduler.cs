using System.Globalization;

namespace Kestrune.Desktop.Services;

/// <summary>
/// Delivers reminders through the user's service manager: a transient timer unit per reminder that runs
/// notify-send when it is due, so it fires even after the game has quit.
/// </summary>
internal sealed class ReminderScheduler(ICommandRunner runner, string systemdRun, string systemctl, string notifySend)
{
    // What "systemctl --user is-system-running" prints when the user manager can take units.
    private static readonly string[] UsableStates = ["running", "degraded", "starting", "initializing"];

    /// <summary>The scheduler when the three programs are on PATH and the user manager answers, else null with why.</summary>
    public static ReminderScheduler? Find(ICommandRunner runner, Func<string, string?> findProgram, out string why)
    {
        var run = findProgram("systemd-run");
        var ctl = findProgram("systemctl");
        var notify = findProgram("notify-send");
        if (run is null || ctl is null || notify is null)
        {
            why = "no user scheduler and notifier (systemd-run, systemctl and notify-send) are installed";
            return null;
        }
        var state = runner.Run(ctl, ["--user", "is-system-running"]);
        var first = state.Output.Split('\n', 2)[0].Trim();
        if (Array.IndexOf(UsableStates, first) < 0)
        {
            why = $"the user service manager is not available ({(first.Length > 0 ? first : "exit " + state.ExitCode)})";
            return null;
        }
        why = "";
        return new ReminderScheduler(runner, run, ctl, notify);
    }

    /// <summary>Asks for <paramref name="unit"/> to show the reminder <paramref name="delay"/> from now; false with the error text.</summary>
    public bool Schedule(string unit, TimeSpan delay, string title, string text, out string error)
    {
        var seconds = Math.Max(1, (long)Math.Ceiling(delay.TotalSeconds));
        var result = runner.Run(systemdRun, ScheduleArguments(unit, seconds, notifySend, title, text));
        error = result.Succeeded ? "" : result.Output;
        return result.Succeeded;
    }

    /// <summary>Stops every pending reminder unit whose name starts with <paramref name="unitPrefix"/>.</summary>
    public bool StopAll(string unitPrefix, out string error)
    {
        var result = runner.Run(systemctl, ["--user", "stop", unitPrefix + "*.timer", unitPrefix + "*.service"]);
        error = result.Succeeded ? "" : result.Output;
        return result.Succeeded;
    }

    internal static string[] ScheduleArguments(string unit, long seconds, string notifySend, string title, string text) =>
    [
        "--user",
        "--quiet",
        "--collect",
        "--unit=" + unit,
        "--description=Kestrune reminder",
        "--on-active=" + seconds.ToString(CultureInfo.InvariantCulture) + "s",
        "--timer-property=AccuracySec=1s",
        notifySend,
        "--app-name=Kestrune",
        // The texts are arguments of their own: nothing in them is read as an option or by a shell.
        "--",
        title,
        text,
    ];
}
