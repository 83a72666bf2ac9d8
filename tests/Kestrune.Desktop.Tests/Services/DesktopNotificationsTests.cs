/*
 * Checks how reminders are written to a file and handed to the user's systemd as timers, and what
 * remains when that is missing, refuses or is slow. FakeRunner takes the place of real commands
 * and records them, while the file in a temporary folder is real, so creating a second instance
 * shows what was stored. Commands run on a worker thread; tests call Flush before looking at what
 * ran. The last test uses the real process runner instead.
 */
using Kestrune.Desktop.Services;
using Kestrune.Engine.Services;

namespace Kestrune.Desktop.Tests.Services;

public sealed class DesktopNotificationsTests : IDisposable
{
    private static readonly NotificationChannel Channel = new("Mission", "MissionNotification", "MissionTimeisCompleted", NotificationImportance.High);

    /// <summary>
    /// Only the path is made here; the folder need not exist, which is why Dispose checks for it.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kestrune-notify-" + Guid.NewGuid().ToString("N"));
    private readonly RecordingLog log = new();
    private readonly FakeRunner runner = new();

    public void Dispose()
    {
        // Opens the gate first, so that a worker still waiting after a failed test is let go.
        runner.Gate.Set();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private ConfigPaths Paths => new(folder);

    /// <summary>
    /// This name hides System.IO.File inside the class, so the tests below write that type out in
    /// full.
    /// </summary>
    private string File => Path.Combine(folder, DesktopNotifications.FileName);

    /// <summary>
    /// An upper limit for Flush, not a delay: it returns true as soon as the queue is done.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

    /// <summary>Answers like a running user service manager unless told to fail, and keeps every command and the thread it came on.</summary>
    private sealed class FakeRunner : ICommandRunner
    {
        public List<(string Program, string[] Arguments)> Commands { get; } = new();

        public List<int> Threads { get; } = new();

        public string State { get; set; } = "running";

        public bool SchedulingFails { get; set; }

        /// <summary>Held, every command waits here, as behind a slow user service manager.</summary>
        public ManualResetEventSlim Gate { get; } = new(initialState: true);

        public CommandResult Run(string program, IReadOnlyList<string> arguments)
        {
            // Waits before recording, so a command held at the gate does not yet appear in
            // Commands.
            Gate.Wait();
            // Commands arrive on a worker thread, and the lock keeps both lists in step: entry n
            // of Threads belongs to entry n of Commands.
            lock (Commands)
            {
                Commands.Add((program, arguments.ToArray()));
                Threads.Add(Environment.CurrentManagedThreadId);
            }
            if (arguments.Contains("is-system-running"))
            {
                // Any state but running comes with exit code 1 and the state as output, which is
                // how the tests make the service manager look absent.
                return new CommandResult(State == "running" ? 0 : 1, State + "\n");
            }
            return SchedulingFails && program.EndsWith("systemd-run", StringComparison.Ordinal)
                ? new CommandResult(1, "Failed to connect to bus: No medium found")
                : new CommandResult(0, "");
        }
    }

    /// <summary>
    /// Finds every program; a test passes its own function to make one missing.
    /// </summary>
    private static string? AllPrograms(string name) => "/usr/bin/" + name;

    private DesktopNotifications Create(Func<string, string?>? find = null) =>
        DesktopNotifications.Create(Paths, log, runner, find ?? AllPrograms);

    private static LocalNotification Reminder(DateTime at) =>
        new("Hey Kestrune !", "-Missions are ready !", at, "Mission", "icon_0", "icon_0");

    [Fact]
    public void A_reminder_is_kept_in_the_file_handed_to_the_user_scheduler_and_cancel_all_stops_and_clears_it()
    {
        var notifications = Create();
        Assert.True(notifications.Delivers);
        notifications.RegisterChannel(Channel);
        var at = DateTime.Now.AddMinutes(120);
        var id = notifications.Schedule(Reminder(at));
        Assert.True(notifications.Flush(Wait));

        var (program, arguments) = runner.Commands[^1];
        Assert.Equal("/usr/bin/systemd-run", program);
        var unit = Assert.Single(notifications.Scheduled).Unit!;
        Assert.StartsWith(DesktopNotifications.UnitPrefix(File), unit);
        // Cuts off the option name in front and the last character behind, leaving the bare
        // number.
        var seconds = long.Parse(arguments.Single(a => a.StartsWith("--on-active=", StringComparison.Ordinal))["--on-active=".Length..^1]);
        // 120 minutes are 7200 seconds; up to ten may pass between taking the time and building
        // the command.
        Assert.InRange(seconds, 7190, 7200);
        Assert.Equal(["--user", "--quiet", "--collect", "--unit=" + unit], arguments[..4]);
        // The command and its texts come last, one argument each, after the notifier's end of options.
        Assert.Equal(["/usr/bin/notify-send", "--app-name=Kestrune", "--", "Hey Kestrune !", "-Missions are ready !"], arguments[^5..]);

        // A new instance on the same folder knows only what the file holds, so this checks id,
        // unit and every text after a round trip.
        var reread = Create();
        Assert.Equal([Channel], reread.Channels);
        var kept = Assert.Single(reread.Scheduled);
        Assert.Equal((id, unit), (kept.Id, kept.Unit));
        Assert.Equal(Reminder(at), kept.Notification);

        reread.CancelAll();
        Assert.True(reread.Flush(Wait));
        var prefix = DesktopNotifications.UnitPrefix(File);
        Assert.Equal("/usr/bin/systemctl", runner.Commands[^1].Program);
        // The wildcards stop all units with this file's prefix, both waiting timers and services
        // already started.
        Assert.Equal(["--user", "stop", prefix + "*.timer", prefix + "*.service"], runner.Commands[^1].Arguments);
        var afterCancel = Create();
        Assert.Empty(afterCancel.Scheduled);
        Assert.Equal([Channel], afterCancel.Channels);
        // Ids go on rising after a cancel, even in an instance that starts with an empty list.
        Assert.True(afterCancel.Schedule(Reminder(at)) > id);
        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
    }

    [Theory]
    [InlineData("notify-send", "running")]
    [InlineData(null, "offline")]
    public void Without_a_scheduler_the_file_alone_keeps_reminders_and_it_is_said_once(string? missing, string state)
    {
        runner.State = state;
        // In the first case the notifier is missing while the manager runs; in the second every
        // program is found, but the manager answers offline.
        var notifications = Create(name => name == missing ? null : AllPrograms(name));
        notifications.RegisterChannel(Channel);
        notifications.Schedule(Reminder(DateTime.Now.AddHours(2)));
        notifications.Schedule(Reminder(DateTime.Now.AddHours(3)));
        notifications.CancelAll();
        notifications.Schedule(Reminder(DateTime.Now.AddHours(4)));
        Assert.True(notifications.Flush(Wait));

        Assert.False(notifications.Delivers);
        // At most the state was asked for; nothing was scheduled or stopped.
        Assert.DoesNotContain(runner.Commands, c => !c.Arguments.Contains("is-system-running"));
        var said = Assert.Single(log.Messages);
        Assert.Contains(File, said);
        // CancelAll removed the first two reminders, so only the one added after it is read back.
        Assert.Single(Create(name => null).Scheduled);
    }

    [Fact]
    public void A_scheduler_that_refuses_is_said_once_and_the_file_goes_on_alone()
    {
        runner.SchedulingFails = true;
        var notifications = Create();
        notifications.RegisterChannel(Channel);
        notifications.Schedule(Reminder(DateTime.Now.AddHours(2)));
        notifications.Schedule(Reminder(DateTime.Now.AddHours(2)));
        Assert.True(notifications.Flush(Wait));
        notifications.Schedule(Reminder(DateTime.Now.AddHours(3)));
        Assert.True(notifications.Flush(Wait));

        Assert.False(notifications.Delivers);
        // Three reminders led to one attempt: after the first refusal neither the one already
        // queued nor the later one is tried.
        Assert.Single(runner.Commands, c => c.Program.EndsWith("systemd-run", StringComparison.Ordinal));
        Assert.Contains("No medium found", Assert.Single(log.Lines, l => l.Level == LogLevel.Warning).Message);
        Assert.Null(notifications.Scheduled[^1].Unit);
        // The refusal costs delivery only; all three reminders are still kept.
        Assert.Equal(3, notifications.Scheduled.Count);
    }

    [Fact]
    public void Commands_run_off_the_calling_thread_in_the_order_asked_while_the_service_manager_is_slow()
    {
        // Shut before Create, so that even the first question about the manager's state is held
        // up.
        runner.Gate.Reset();
        var notifications = Create();
        notifications.RegisterChannel(Channel);
        var caller = -1;

        // A frame asks while every command is stuck behind the slow manager: none of it may wait for the answers.
        var frame = new Thread(() =>
        {
            caller = Environment.CurrentManagedThreadId;
            notifications.Schedule(Reminder(DateTime.Now.AddHours(2)));
            notifications.CancelAll();
            notifications.Schedule(Reminder(DateTime.Now.AddHours(3)));
        });
        frame.Start();
        // The gate is still shut here, so the thread can only finish if none of its three calls
        // waits for a command.
        Assert.True(frame.Join(TimeSpan.FromSeconds(5)), "asking waited for the commands");
        Assert.Empty(runner.Commands);

        runner.Gate.Set();
        Assert.True(notifications.Flush(Wait));

        // The state check comes first, then schedule, cancel and schedule as asked. Were the
        // cancel to run last, it would stop the new reminder too.
        Assert.Equal(["systemctl", "systemd-run", "systemctl", "systemd-run"], runner.Commands.Select(c => Path.GetFileName(c.Program)));
        Assert.Equal(["--user", "is-system-running"], runner.Commands[0].Arguments);
        Assert.Equal("stop", runner.Commands[2].Arguments[1]);
        Assert.Equal("Hey Kestrune !", runner.Commands[3].Arguments[^2]);
        Assert.DoesNotContain(caller, runner.Threads);
        // One thread for all commands is what keeps them in order.
        Assert.Single(runner.Threads.Distinct());
        notifications.Dispose();
    }

    [Theory]
    [InlineData("damaged")]
    [InlineData("a link to an endless device")]
    public void A_damaged_file_is_reported_and_the_game_starts_with_no_notifications(string kind)
    {
        Directory.CreateDirectory(folder);
        if (kind == "damaged")
        {
            // JSON that breaks off in the middle, as after an interrupted write.
            System.IO.File.WriteAllText(File, "{\"channels\": [");
        }
        else
        {
            // Reading /dev/zero never reaches an end, so the test would hang if the whole file
            // were read without a limit.
            System.IO.File.CreateSymbolicLink(File, "/dev/zero");
        }
        var notifications = Create();

        Assert.Empty(notifications.Scheduled);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(File, StringComparison.Ordinal));
        // No channel is registered in this test, and Schedule answers 0 instead of throwing.
        Assert.Equal(0, notifications.Schedule(Reminder(DateTime.Now)));
    }

    [Fact]
    public void Commands_get_their_arguments_verbatim_and_one_that_hangs_is_stopped()
    {
        var printf = ProcessCommandRunner.FindOnPath("printf");
        var sleep = ProcessCommandRunner.FindOnPath("sleep");
        Assert.NotNull(printf);
        Assert.NotNull(sleep);
        // 300 ms is far below the 30 seconds that sleep is asked for, so the limit must cut it
        // short.
        var runner = new ProcessCommandRunner(TimeSpan.FromMilliseconds(300));

        // printf repeats its format for each argument, so the bars show where one ends. The dollar
        // sign, semicolon and backquotes come back unchanged, which proves that no shell expands
        // them.
        var echoed = runner.Run(printf, ["%s|", "two words", "$HOME;`id`"]);
        Assert.Equal(new CommandResult(0, "two words|$HOME;`id`|"), echoed);

        var hung = runner.Run(sleep, ["30"]);
        Assert.False(hung.Succeeded);
        Assert.Contains("did not finish", hung.Output);
        // A program that cannot be started gives exit code -1 rather than an exception.
        Assert.Equal(-1, runner.Run("/nonexistent/program", []).ExitCode);
    }
}
