namespace Kestrune.Engine.Services;

/// <summary>How strongly a channel's notifications interrupt, with the phone platform's values.</summary>
public enum NotificationImportance
{
    None = 0,
    Min = 1,
    Low = 2,
    Default = 3,
    High = 4,
}

public sealed record NotificationChannel(string Id, string Name, string Description, NotificationImportance Importance);

/// <summary>A notification to show at <see cref="FireTime"/> (device local time) on a registered channel.</summary>
public sealed record LocalNotification(
    string Title,
    string Text,
    DateTime FireTime,
    string ChannelId,
    string? SmallIcon = null,
    string? LargeIcon = null);

/// <summary>The device's scheduled local notifications.</summary>
public interface ILocalNotifications
{
    /// <summary>Registers a channel, or updates the one with the same id.</summary>
    void RegisterChannel(NotificationChannel channel);

    /// <summary>Schedules a notification on a registered channel; returns the platform's id for it.</summary>
    int Schedule(LocalNotification notification);

    /// <summary>Cancels every notification of the game, scheduled or already shown.</summary>
    void CancelAll();
}
