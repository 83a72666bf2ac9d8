using Kestrune.Engine.Services;

namespace Kestrune.Game.Services;

/// <summary>Reminds the player two hours after the game goes to the background or quits; a return cancels it.</summary>
public sealed class NotificationManager : Behaviour
{
    public const string ChannelId = "Mission";
    public const int ReminderMinutes = 120;

    private static readonly NotificationChannel Channel =
        new(ChannelId, "MissionNotification", "MissionTimeisCompleted", NotificationImportance.High);

    protected override void Start() => Platform.Services.Notifications.CancelAll();

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus)
        {
            CreateNotification();
            SendNotification();
        }
        else
        {
            Platform.Services.Notifications.CancelAll();
        }
    }

    protected override void OnApplicationQuit()
    {
        CreateNotification();
        SendNotification();
    }

    /// <summary>Registers the reminder's channel; runs before every <see cref="SendNotification"/>.</summary>
    public void CreateNotification() => Platform.Services.Notifications.RegisterChannel(Channel);

    /// <summary>Schedules the reminder for two hours from now, device local time.</summary>
    public void SendNotification()
    {
        var reminder = new LocalNotification(
            "Hey Kestrune !",
            "Missions are ready !",
            DateTime.Now.AddMinutes(ReminderMinutes),
            ChannelId,
            SmallIcon: "icon_0",
            LargeIcon: "icon_0");
        // The platform's id for it is not needed: cancelling is always all at once.
        _ = Platform.Services.Notifications.Schedule(reminder);
    }
}
