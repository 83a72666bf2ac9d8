/*
 * Checks the analytics client by running it in a headless game loop and reading what reaches a
 * local collector over real HTTP. A test prepares preferences and scenes, spawns the client with
 * StartAnalytics, then lets Pump step frames until the collector's counts reach the expected
 * value. The host, HTTP client and preference store are shared with the helpers, and a test that
 * needs other settings replaces the host before it starts the client. Frames are stepped by hand
 * while the network runs in real time, so tests that rule out extra hits on the loopback call
 * Settle before counting.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Engine.Services;
using Kestrune.Game.Core;
using Kestrune.Game.Services;

namespace Kestrune.Game.Tests.Services;

/// <summary>The analytics client in a headless loop, posting to a collector on the loopback.</summary>
public sealed partial class GanalyticsTests : IDisposable
{
    private const string TrackingId = "UA-123456789-1";
    private const string Client = "0f8e2a4c-1b3d-4e5f-8a9b-0c1d2e3f4a5b";

    private readonly LoopbackCollector collector = new();
    private readonly NetHttpClient http = new(TimeSpan.FromSeconds(20));
    /// <summary>
    /// Shared by the hosts that NewHost builds, so a client ID stored under one host is still there
    /// for the next. Replacing the host therefore imitates a second launch of the game.
    /// </summary>
    private readonly MemoryPreferences store = new();
    private HeadlessHost host;

    /// <summary>
    /// Field initializers run before this body, so the collector, HTTP client and store already
    /// exist when NewHost reads them.
    /// </summary>
    public GanalyticsTests() => host = NewHost();

    public void Dispose()
    {
        collector.Dispose();
        http.Dispose();
    }

    /// <summary>
    /// Looks the factory up through the current host on each use, so it stays right after a test
    /// replaces the host.
    /// </summary>
    private ManualTimerFactory Timers => (ManualTimerFactory)host.Services.Timers;

    /// <summary>
    /// An empty endpoint stands for the collector's URL, while null is passed on as a missing
    /// endpoint. The two must stay distinct, because one test needs a client with no endpoint at
    /// all.
    /// </summary>
    private HeadlessHost NewHost(string? endpoint = "", string trackingId = TrackingId)
    {
        var h = new HeadlessHost(preferences: store);
        h.Services.HttpClient = http;
        h.Services.Settings = DeploymentSettings.Default with
        {
            AnalyticsEndpoint = endpoint == "" ? collector.Url : endpoint,
            AnalyticsTrackingId = trackingId,
        };
        return h;
    }

    /// <summary>
    /// Registers the scene and loads it at once. A test may load the same name twice, so
    /// registering a name again has to be accepted.
    /// </summary>
    private void LoadScene(string name, Action? build = null)
    {
        host.Loop.Scenes.Register(name, _ => build?.Invoke());
        host.Loop.Scenes.LoadScene(name);
    }

    /// <summary>
    /// The step after the spawn lets the client start up, so its timer, ID and first screen view
    /// exist when the caller goes on.
    /// </summary>
    private Ganalytics StartAnalytics()
    {
        var analytics = host.Spawn<Ganalytics>();
        host.Step();
        return analytics;
    }

    /// <summary>Runs frames, letting real time pass for the loopback, until the condition holds or ten seconds went by.</summary>
    private bool Pump(Func<bool> condition)
    {
        // Measures real time rather than game time, since the replies arrive on threads that the
        // stepped loop does not control. The condition is tested before the clock, so one that
        // already holds returns true without a frame.
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10))
            {
                return false;
            }
            host.Step();
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>A few more frames with real time between them, for anything that should not arrive.</summary>
    private void Settle()
    {
        // 25 rounds of 4 ms give a stray request at least about 100 ms to show up.
        for (var i = 0; i < 25; i++)
        {
            host.Step();
            Thread.Sleep(4);
        }
    }

    private string[] Bodies() => collector.Requests.Select(r => r.Body).ToArray();

    [GeneratedRegex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$")]
    private static partial Regex UuidText();

    [Fact]
    public void Screen_views_and_score_events_are_posted_with_the_exact_unescaped_bodies()
    {
        // Stored before the client starts, so the ID is known and the bodies below can be compared
        // whole.
        store.SetString(Keys.Guid, Client);
        LoadScene("Main & Side Menu");
        var analytics = StartAnalytics();
        analytics.SendScoreAnalytics("1500 + 20%");

        Assert.True(Pump(() => collector.Answered == 2));
        // The two hits may arrive in either order, so the event is sorted behind the screen view.
        var requests = collector.Requests.OrderBy(r => r.Body.Contains("t=event") ? 1 : 0).ToArray();
        // The space, "&", "+" and "%" are expected raw. Escaping the values would change the
        // bodies and fail both comparisons.
        Assert.Equal(
            $"v=1&tid={TrackingId}&cid={Client}&t=screenview&an=Kestrune&av=1.0&cd=Main & Side Menu",
            requests[0].Body);
        Assert.Equal($"v=1&tid={TrackingId}&cid={Client}&t=event&ec=SCORE&ea=1500 + 20%&ni=1", requests[1].Body);
        Assert.All(requests, r =>
        {
            Assert.Equal("POST", r.Method);
            Assert.Equal("/collect", r.Path);
            Assert.False(r.Headers.ContainsKey("Content-Type"));
        });
        Assert.Equal("Main & Side Menu", analytics.CurrentScreen);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void The_first_run_stores_a_new_client_id_and_later_runs_reuse_it()
    {
        StartAnalytics();
        var stored = store.GetString(Keys.Guid, "");
        Assert.Matches(UuidText(), stored);
        Assert.True(Pump(() => collector.Answered == 1));

        // The collector is not replaced along with the host, so its count runs on and the second
        // launch brings it to 2.
        host = NewHost();
        var again = StartAnalytics();
        Assert.True(Pump(() => collector.Answered == 2));

        Assert.Equal(stored, store.GetString(Keys.Guid, ""));
        Assert.Equal(stored, again.clientID);
        Assert.All(Bodies(), b => Assert.Contains("&cid=" + stored + "&", b));
    }

    [Fact]
    public void The_start_reports_whatever_scene_but_changes_to_the_loader_are_not_reported()
    {
        LoadScene(Ganalytics.LoaderScene);
        StartAnalytics();
        Assert.True(Pump(() => collector.Answered == 1));

        // Of these three changes only City and Garage count. With the hit from the start that
        // makes 3, and a reported change to the loader would add a fourth entry to the list below.
        LoadScene("City");
        LoadScene(Ganalytics.LoaderScene);
        LoadScene("Garage");
        Assert.True(Pump(() => collector.Answered == 3));
        Settle();

        // Each hit has its own connection, so they may arrive in any order.
        var screens = Bodies().Select(b => b[(b.IndexOf("&cd=", StringComparison.Ordinal) + 4)..]).Order(StringComparer.Ordinal);
        Assert.Equal(["City", "Garage", "loader"], screens);
    }

    [Fact]
    public void Two_timer_firings_before_a_frame_tick_give_one_screen_view()
    {
        var analytics = StartAnalytics();
        var timer = Assert.Single(Timers.Timers);
        Assert.Equal(TimeSpan.FromMinutes(5), timer.Interval);
        Assert.True(timer.IsRunning);
        Assert.True(Pump(() => collector.Answered == 1));

        // The firings come from another thread, as the real timer's do.
        var timerThread = new Thread(() =>
        {
            timer.Fire();
            timer.Fire();
        });
        timerThread.Start();
        // Joining makes sure both firings are over, with no frame in between, before the flag is
        // read.
        timerThread.Join();
        // A firing raises the flag and the session count but sends nothing itself. Two firings
        // before a frame thus bring the count to 3 yet leave one raised flag, which the next step
        // clears with a single hit, the second after the one from the start.
        Assert.True(analytics.TimeFlag);
        Assert.Equal(3, analytics.SessionCount);
        host.Step();
        Assert.False(analytics.TimeFlag);

        Assert.True(Pump(() => collector.Answered == 2));
        Settle();
        Assert.Equal(2, collector.Requests.Count);
    }

    [Theory]
    [InlineData("500 Internal Server Error", "500")]
    [InlineData("404 Not Found", "404")]
    [InlineData(null, "refused")]
    public void A_failed_hit_is_logged_with_its_error_text_and_dropped(string? status, string said)
    {
        if (status is null)
        {
            // Nothing listens on a port the collector had and gave up.
            var refused = collector.Url;
            // The URL is read first and keeps the port number, so the new host posts to a port
            // that has just been closed. Dispose of the test class disposes the collector again,
            // which its guard permits.
            collector.Dispose();
            host = NewHost(refused);
        }
        else
        {
            collector.Status = status;
        }
        StartAnalytics();

        Assert.True(Pump(() => host.Log.Errors.Any()));
        Settle();
        var error = Assert.Single(host.Log.Errors);
        Assert.Contains(said, error, StringComparison.OrdinalIgnoreCase);
        // A refused connection leaves no request and a failed status leaves one, so a retry would
        // show up as a second.
        Assert.True(collector.Requests.Count <= 1);
    }

    [Fact]
    public void An_endpoint_that_never_answers_does_not_hold_up_the_frames()
    {
        // Must be set before the client starts, because the collector looks at it once for each
        // request, right after recording it.
        collector.Hold = true;
        var analytics = StartAnalytics();
        Assert.True(Pump(() => collector.Requests.Count == 1));

        var frames = host.Time.FrameCount;
        // These frames run without sleeping. A client that waited for the reply inside a frame
        // would get stuck here.
        host.Steps(200);
        Assert.Equal(frames + 200, host.Time.FrameCount);

        // A second hit goes out while the first still waits.
        Timers.FireAll();
        Assert.True(Pump(() => collector.Requests.Count == 2));
        Assert.Equal(0, collector.Answered);
        Assert.False(analytics.TimeFlag);

        collector.Release();
        Assert.True(Pump(() => collector.Answered == 2));
        Settle();
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void A_second_instance_in_a_later_scene_deletes_itself_and_the_first_keeps_reporting()
    {
        var first = StartAnalytics();
        Ganalytics? second = null;
        LoadScene("Next", () =>
        {
            var obj = new GameObject("Analytics again");
            second = obj.AddComponent<Ganalytics>();
            host.Add(obj);
        });
        host.Step();

        Assert.True(first.IsAlive());
        Assert.False(second.IsAlive());
        Assert.Same(first, Ganalytics.Instance);
        // One timer in total shows that the second instance removed itself without starting its
        // own.
        Assert.Single(Timers.Timers);
        // One hit comes from the start and one from the change to "Next". A reporting second
        // instance would push the count past 2.
        Assert.True(Pump(() => collector.Answered == 2));
        Settle();
        Assert.Equal(2, collector.Requests.Count);
    }

    [Theory]
    [InlineData(null, TrackingId, "no endpoint")]
    [InlineData("", "", "no tracking ID")]
    public void Without_an_endpoint_or_a_tracking_id_nothing_is_sent_and_it_is_said_once(string? endpoint, string trackingId, string said)
    {
        var recording = new RecordingHttpClient();
        host = NewHost(endpoint, trackingId);
        // Has to follow NewHost, which installs the shared network client. The recording client
        // makes a send visible at once, without waiting on the loopback.
        host.Services.HttpClient = recording;
        var analytics = StartAnalytics();
        LoadScene("City");
        analytics.SendScoreAnalytics("10");
        host.Steps(5);

        Assert.Empty(recording.Exchanges);
        Assert.Empty(Timers.Timers);
        // The start, the scene change and the score each had reason to send, yet only one message
        // may mention analytics.
        Assert.Contains(said, Assert.Single(host.Log.Messages, m => m.Contains("analytics", StringComparison.Ordinal)));
    }
}
