/*
 * Pins down the scripted and recording doubles for adverts, notifications and HTTP that game tests
 * rely on. Each test drives one double by hand and checks when its callback or task completes, and
 * what its recorded lists hold afterwards.
 */
using Kestrune.Engine.Services;

namespace Kestrune.Engine.Tests.Services;

/// <summary>The doubles behave as the real services would where game tests lean on it.</summary>
public sealed class ServiceDoubleTests
{
    [Fact]
    public void A_rewarded_video_that_is_not_ready_fails_and_a_held_one_ends_when_the_test_says()
    {
        var ads = new ScriptedAdvertProvider();
        var results = new List<RewardedResult>();
        var started = new List<string>();
        ads.RewardedStarted += started.Add;

        // Not ready yet, so the callback gets Failed before the call returns and RewardedStarted
        // is not raised.
        ads.ShowRewarded("rewardedVideo", results.Add);
        Assert.Equal([RewardedResult.Failed], results);
        Assert.Empty(started);

        ads.SetRewardedReady("rewardedVideo", true);
        // With no result set, the video stays open: the callback waits for FinishRewarded, so the
        // results still hold just the earlier Failed.
        ads.NextRewardedResult = null;
        ads.ShowRewarded("rewardedVideo", results.Add);
        Assert.True(ads.IsRewardedPlaying);
        Assert.Single(results);
        ads.FinishRewarded(RewardedResult.Skipped);
        Assert.Equal([RewardedResult.Failed, RewardedResult.Skipped], results);
        Assert.Equal(["rewardedVideo"], started);
    }

    [Fact]
    public void An_interstitial_shows_once_per_successful_load()
    {
        var ads = new ScriptedAdvertProvider { InterstitialLoadSucceeds = true };
        var closed = 0;
        ads.LoadInterstitial();
        ads.ShowInterstitial(() => closed++);
        // The first show used up the load, so this one neither counts as a show nor calls back.
        ads.ShowInterstitial(() => closed++);
        Assert.Equal(1, ads.InterstitialShows);
        Assert.Equal(1, closed);
        Assert.False(ads.IsInterstitialLoaded);
    }

    [Fact]
    public void Cancelling_clears_pending_notifications_and_an_unknown_channel_is_a_fault()
    {
        var notifications = new RecordingNotifications();
        var at = new DateTime(2024, 5, 1, 12, 0, 0);
        var reminder = new LocalNotification("Hey", "Ready", at, "Mission");
        // The channel id "Mission" must be registered before a notification that names it can be
        // scheduled.
        Assert.Throws<InvalidOperationException>(() => notifications.Schedule(reminder));

        notifications.RegisterChannel(new NotificationChannel("Mission", "MissionNotification", "MissionTimeisCompleted", NotificationImportance.High));
        notifications.Schedule(reminder);
        // The due time is inclusive: nothing is shown at 11:59, and the reminder is there at 12:00
        // exactly.
        Assert.Empty(notifications.ShownBy(at.AddMinutes(-1)));
        Assert.Equal([reminder], notifications.ShownBy(at));
        notifications.CancelAll();
        Assert.Empty(notifications.Pending);
        // Cancelling empties Pending, but Scheduled keeps the record of what was asked for.
        Assert.Single(notifications.Scheduled);
    }

    [Fact]
    public async Task A_held_http_request_completes_when_the_test_answers()
    {
        // Without an automatic result the returned task stays open and its exchange waits in
        // Pending until Complete is called.
        var http = new RecordingHttpClient { AutoResult = null };
        var task = http.SendAsync(new HttpRequest("https://collect.example/collect", "POST", "v=1"u8.ToArray()));
        Assert.False(task.IsCompleted);
        var exchange = Assert.Single(http.Pending);
        Assert.Equal("v=1", exchange.BodyText);
        exchange.Complete(HttpResult.HttpError(500, "HTTP/1.1 500 Internal Server Error"));
        // The five-second limit turns a task that is not completed into a failure instead of a
        // hung run.
        Assert.True((await task.WaitAsync(TimeSpan.FromSeconds(5))).IsHttpError);
        Assert.Empty(http.Pending);
    }
}
