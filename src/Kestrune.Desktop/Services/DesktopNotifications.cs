using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Kestrune.Engine.Services;

namespace Kestrune.Desktop.Services;

/// <summary>
/// Local notifications on the desktop: channels and scheduled reminders are kept in notifications.json in the
/// config folder, and where the user's service manager and a notifier exist each reminder is really shown at its time.
/// </summary>
/// <remarks>
/// Main thread only; the scheduler's commands run on its own worker. A notification already on screen stays there:
/// notify-send gives no way to withdraw it.
/// </remarks>
internal sealed class DesktopNotifications : ILocalNotifications, IDisposable
{
    public const string FileName = "notifications.json";

    // Far more than any number of reminders the game keeps; the file is read whole.
    private const int MaxFileBytes = 1024 * 1024;

    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
    };

    private readonly string file;
    private readonly string unitPrefix;
    private readonly IDebugLog log;
    private readonly List<NotificationChannel> channels = new();
    private readonly List<ScheduledReminder> scheduled = new();
    private readonly ReminderScheduler? scheduler;
    private int nextId = 1;

    public DesktopNotifications(string file, ReminderScheduler? scheduler, IDebugLog log)
    {
        this.file = file;
        this.scheduler = scheduler;
        this.log = log;
        unitPrefix = UnitPrefix(file);
        Load();
    }

    /// <summary>A notification as kept in the file; <see cref="Unit"/> is the timer asked to show it, null when the file alone holds it.</summary>
    public sealed record ScheduledReminder(int Id, LocalNotification Notification, string? Unit);

    public IReadOnlyList<NotificationChannel> Channels => channels;

    public IReadOnlyList<ScheduledReminder> Scheduled => scheduled;

    public bool Delivers => scheduler is { Available: true };

    /// <summary>The run's notifications in the config folder, delivered by the user's service manager when it is there.</summary>
    public static DesktopNotifications Create(ConfigPaths paths, IDebugLog log) =>
        Create(paths, log, new ProcessCommandRunner(), ProcessCommandRunner.FindOnPath);

    public static DesktopNotifications Create(ConfigPaths paths, IDebugLog log, ICommandRunner runner, Func<string, string?> findProgram)
    {
        var file = Path.Combine(paths.Directory, FileName);
        var scheduler = ReminderScheduler.Find(runner, findProgram, file, log, out var why);
        if (scheduler is null)
        {
            log.Write(LogLevel.Info, $"notifications: {why}; reminders are kept in {file} only");
        }
        return new DesktopNotifications(file, scheduler, log);
    }

    public void RegisterChannel(NotificationChannel channel)
    {
        var i = channels.FindIndex(c => c.Id == channel.Id);
        if (i >= 0)
        {
            channels[i] = channel;
        }
        else
        {
            channels.Add(channel);
        }
        Save();
    }

    public int Schedule(LocalNotification notification)
    {
        if (!channels.Exists(c => c.Id == notification.ChannelId))
        {
            // A phone drops a notification on an unknown channel without a word; say it here.
            log.Write(LogLevel.Warning, $"notifications: no channel \"{notification.ChannelId}\" is registered; the notification is dropped");
            return 0;
        }
        var id = nextId++;
        string? unit = null;
        if (Delivers)
        {
            unit = $"{unitPrefix}{id}-{DateTime.UtcNow.Ticks:x}";
            scheduler!.Schedule(unit, notification.FireTime, notification.Title, notification.Text);
        }
        scheduled.Add(new ScheduledReminder(id, notification, unit));
        Save();
        return id;
    }

    public void CancelAll()
    {
        // Stopped by name pattern, so units from an earlier run whose entries were lost go too.
        if (Delivers)
        {
            scheduler!.StopAll(unitPrefix);
        }
        if (scheduled.Count == 0 && File.Exists(file))
        {
            return;
        }
        scheduled.Clear();
        Save();
    }

    /// <summary>Waits until the scheduler has run every command asked for so far.</summary>
    internal bool Flush(TimeSpan limit) => scheduler?.Drain(limit) ?? true;

    /// <summary>Hands the commands still queued to the scheduler's last wait.</summary>
    public void Dispose() => scheduler?.Dispose();

    /// <summary>"kestrune-reminder-" and a short hash of the file, so separate profiles keep separate reminders.</summary>
    internal static string UnitPrefix(string file)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(file)));
        return "kestrune-reminder-" + Convert.ToHexStringLower(hash.AsSpan(0, 4)) + "-";
    }

    private void Load()
    {
        try
        {
            var outcome = BoundedFile.TryRead(file, MaxFileBytes, out var content);
            if (outcome == BoundedFile.Outcome.Missing)
            {
                return;
            }
            if (outcome != BoundedFile.Outcome.Read)
            {
                throw new IOException(outcome == BoundedFile.Outcome.TooLarge ? $"it is larger than {MaxFileBytes} bytes" : "it is not a regular file");
            }
            // A hand edit may have left a byte order mark.
            var json = content.AsSpan().StartsWith("\uFEFF"u8) ? content.AsSpan(3) : content;
            var data = JsonSerializer.Deserialize<FileData>(json, Json)
                ?? throw new JsonException("the file holds null");
            nextId = Math.Max(1, data.NextId);
            foreach (var c in data.Channels ?? [])
            {
                channels.Add(new NotificationChannel(c.Id, c.Name, c.Description, (NotificationImportance)c.Importance));
            }
            foreach (var n in data.Notifications ?? [])
            {
                var local = new LocalNotification(n.Title, n.Text, n.FireTime.LocalDateTime, n.Channel, n.SmallIcon, n.LargeIcon);
                scheduled.Add(new ScheduledReminder(n.Id, local, n.Unit));
                nextId = Math.Max(nextId, n.Id + 1);
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or ArgumentNullException)
        {
            channels.Clear();
            scheduled.Clear();
            log.Write(LogLevel.Warning, $"notifications: {file} cannot be read ({e.Message}); starting with none");
        }
    }

    private void Save()
    {
        var data = new FileData
        {
            NextId = nextId,
            Channels = channels.ConvertAll(c => new ChannelData(c.Id, c.Name, c.Description, (int)c.Importance)),
            Notifications = scheduled.ConvertAll(s => new NotificationData(
                s.Id, s.Notification.Title, s.Notification.Text, new DateTimeOffset(s.Notification.FireTime),
                s.Notification.ChannelId, s.Notification.SmallIcon, s.Notification.LargeIcon, s.Unit)),
        };
        var temp = file + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, data, Json);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, $"notifications: {file} cannot be written: {e.Message}");
        }
    }

    private sealed class FileData
    {
        // Ids go on rising after a cancel, as a phone's do.
        public int NextId { get; set; }

        public List<ChannelData>? Channels { get; set; }

        public List<NotificationData>? Notifications { get; set; }
    }

    private sealed record ChannelData(string Id, string Name, string Description, int Importance);

    private sealed record NotificationData(
        int Id, string Title, string Text, DateTimeOffset FireTime, string Channel, string? SmallIcon, string? LargeIcon, string? Unit);
}
