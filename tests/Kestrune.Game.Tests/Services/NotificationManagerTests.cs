/*
 * Takes the notification manager through pause, return and quit in a headless loop, and reads what
 * the recording service has kept. The constructor spawns the manager and steps one frame, so each
 * test begins after its start, with one cancellation already counted.
 */
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Services;
using Kestrune.Game.Services;

namespace Kestrune.Game.Tests.Services;

public sealed class NotificationManagerTests
{
    private readonly HeadlessHost host = new();
    private readonly RecordingNotifications notifications;

    public NotificationManagerTests()
    {
        notifications = (RecordingNotifications)host.Services.Notifications;
        host.Spawn<NotificationManager>();
        host.Step();
    }

    [Fact]
    public void Going_to_the_background_schedules_the_reminder_on_its_channel_two_hours_ahead()
    {
        // The two clock readings enclose the moment the manager takes its own time, so the
        // reminder must fall between both readings plus two hours, with no guessed tolerance.
        var before = DateTime.Now;
        host.Loop.SetApplicationPaused(true);
        var after = DateTime.Now;

        var channel = notifications.Channels[NotificationManager.ChannelId];
        Assert.Equal(new NotificationChannel("Mission", "MissionNotification", "MissionTimeisCompleted", NotificationImportance.High), channel);
        Assert.Equal(4, (int)channel.Importance);
        var reminder = Assert.Single(notifications.Pending);
        Assert.Equal("Hey Kestrune !", reminder.Title);
        Assert.Equal("Missions are ready !", reminder.Text);
        Assert.Equal("Mission", reminder.ChannelId);
        Assert.Equal("icon_0", reminder.SmallIcon);
        Assert.Equal("icon_0", reminder.LargeIcon);
        Assert.InRange(reminder.FireTime, before.AddHours(2), after.AddHours(2));
        // 119 minutes is one minute short of the earliest possible time, so nothing may show yet.
        Assert.Empty(notifications.ShownBy(before.AddMinutes(119)));
        Assert.Single(notifications.ShownBy(after.AddHours(2)));
    }

    [Fact]
    public void Start_and_every_return_cancel_all_while_a_pause_then_a_quit_leave_two()
    {
        Assert.Equal(1, notifications.CancelAllCount);

        host.Loop.SetApplicationPaused(true);
        host.Step();
        host.Loop.SetApplicationPaused(false);
        Assert.Equal(2, notifications.CancelAllCount);
        Assert.Empty(notifications.Pending);

        host.Loop.SetApplicationPaused(true);
        host.Loop.Quit();
        // Pausing and quitting each schedule a reminder and neither cancels first, so two are
        // pending and the cancel count stays at 2.
        Assert.Equal(2, notifications.Pending.Count);
        Assert.Equal(2, notifications.CancelAllCount);
    }
}
