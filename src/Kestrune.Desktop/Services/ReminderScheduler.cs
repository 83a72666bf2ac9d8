using System.Globalization;
using Kestrune.Engine.Services;

namespace Kestrune.Desktop.Services;

/// <summary>
/// Delivers reminders through the user's service manager: a transient timer unit per reminder that runs
/// notify-send when it is due, so it fires even after the game has quit.
/// </summary>
/// <remarks>
/// Every command runs on a worker thread of its own, in the order asked, so a slow service manager never freezes a
/// frame. The first failure is logged and turns delivery off; what was asked after it is dropped.
/// </remarks>
internal sealed class ReminderScheduler : IDisposable
{
    // What "systemctl --user is-system-running" prints when the user manager can take units.
    private static readonly string[] UsableStates = ["running", "degraded", "starting", "initializing"];

    // Room at quit for the last commands, each within the runner's own limit.
    private static readonly TimeSpan QuitWait = ProcessCommandRunner.DefaultLimit * 3;

    private readonly ICommandRunner runner;
    private readonly string systemdRun;
    private readonly string systemctl;
    private readonly string notifySend;
    private readonly string keptIn;
    private readonly IDebugLog log;
    private readonly SerialWorker worker;
    private volatile bool available = true;

    private ReminderScheduler(ICommandRunner runner, string systemdRun, string systemctl, string notifySend, string keptIn, IDebugLog log)
    {
        this.runner = runner;
        this.systemdRun = systemdRun;
        this.systemctl = systemctl;
        this.notifySend = notifySend;
        this.keptIn = keptIn;
        this.log = log;
        worker = new SerialWorker("reminders", QuitWait, e => log.Write(LogLevel.Error, "notifications: a reminder command failed: " + e));
    }

    /// <summary>False once the user manager turned out unusable or refused a reminder.</summary>
    public bool Available => available;

    /// <summary>
    /// The scheduler when the three programs are on PATH, else null with why. Whether the user manager answers is
    /// asked first thing on the worker; if it does not, that is logged and the scheduler turns itself off.
    /// </summary>
    /// <param name="keptIn">The file that keeps the reminders whatever happens here, for the log lines.</param>
    public static ReminderScheduler? Find(ICommandRunner runner, Func<string, string?> findProgram, string keptIn, IDebugLog log, out string why)
    {
        var run = findProgram("systemd-run");
        var ctl = findProgram("systemctl");
        var notify = findProgram("notify-send");
        if (run is null || ctl is null || notify is null)
        {
            why = "no user scheduler and notifier (systemd-run, systemctl and notify-send) are installed";
            return null;
        }
        why = "";
        var scheduler = new ReminderScheduler(runner, run, ctl, notify, keptIn, log);
        scheduler.worker.Post(scheduler.CheckManager);
        return scheduler;
    }

    private void CheckManager()
    {
        var state = runner.Run(systemctl, ["--user", "is-system-running"]);
        var first = state.Output.Split('\n', 2)[0].Trim();
        if (Array.IndexOf(UsableStates, first) < 0)
        {
            available = false;
            log.Write(LogLevel.Info, $"notifications: the user service manager is not available ({(first.Length > 0 ? first : "exit " + state.ExitCode)}); reminders are kept in {keptIn} only");
        }
    }

    /// <summary>Asks for <paramref name="unit"/> to show the reminder at <paramref name="fireTime"/> (local time).</summary>
    public void Schedule(string unit, DateTime fireTime, string title, string text) => worker.Post(() =>
    {
        if (!available)
        {
            return;
        }
        // Measured when the command runs, so a wait in the queue does not make the reminder late.
        var seconds = Math.Max(1, (long)Math.Ceiling((fireTime - DateTime.Now).TotalSeconds));
        var result = runner.Run(systemdRun, ScheduleArguments(unit, seconds, notifySend, title, text));
        if (!result.Succeeded)
        {
            available = false;
            log.Write(LogLevel.Warning, $"notifications: the reminder could not be scheduled ({result.Output}); reminders are kept in {keptIn} only from now on");
        }
    });

    /// <summary>Stops every pending reminder unit whose name starts with <paramref name="unitPrefix"/>.</summary>
    public void StopAll(string unitPrefix) => worker.Post(() =>
    {
        if (!available)
        {
            return;
        }
        var result = runner.Run(systemctl, ["--user", "stop", unitPrefix + "*.timer", unitPrefix + "*.service"]);
        if (!result.Succeeded)
        {
            log.Write(LogLevel.Warning, $"notifications: pending reminders could not be stopped: {result.Output}");
        }
    });

    /// <summary>Waits until every command asked for so far has run; true when they all did within the limit.</summary>
    public bool Drain(TimeSpan limit) => worker.Drain(limit);

    /// <summary>Lets the commands still queued finish, within a limit, so the quit's reminder is handed over.</summary>
    public void Dispose() => worker.Dispose();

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
