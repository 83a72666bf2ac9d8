using Kestrune.Engine.Services;

namespace Kestrune.Engine.Testing;

/// <summary>A test notification service: keeps channels, every scheduled notification and what is still pending.</summary>
public sealed class RecordingNotifications : ILocalNotifications
{
    private readonly Dictionary<string, NotificationChannel> channels = new(StringComparer.Ordinal);
    private readonly List<LocalNotification> scheduled = new();
    private readonly List<LocalNotification> pending = new();

    public IReadOnlyDictionary<string, NotificationChannel> Channels => channels;

    /// <summary>Every notification ever scheduled, in order.</summary>
    public IReadOnlyList<LocalNotification> Scheduled => scheduled;

    /// <summary>Scheduled and not cancelled since.</summary>
    public IReadOnlyList<LocalNotification> Pending => pending;

    public int CancelAllCount { get; private set; }

    public void RegisterChannel(NotificationChannel channel) => channels[channel.Id] = channel;

    /// <summary>A notification for an unregistered channel throws: the phone would silently never show it.</summary>
    public int Schedule(LocalNotification notification)
    {
        if (!channels.ContainsKey(notification.ChannelId))
        {
            throw new InvalidOperationException($"No notification channel \"{notification.ChannelId}\" is registered.");
        }
        scheduled.Add(notification);
        pending.Add(notification);
        return scheduled.Count;
    }

    public void CancelAll()
    {
        CancelAllCount++;
        pending.Clear();
    }

    /// <summary>The pending notifications that would have been shown by <paramref name="localTime"/>.</summary>
    public List<LocalNotification> ShownBy(DateTime localTime)
    {
        var shown = new List<LocalNotification>();
        foreach (var n in pending)
        {
            if (n.FireTime <= localTime)
            {
                shown.Add(n);
            }
        }
        return shown;
    }
}
