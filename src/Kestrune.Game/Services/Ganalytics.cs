using System.Collections;
using System.Text;
using Kestrune.Engine.Services;
using Kestrune.Game.Core;

namespace Kestrune.Game.Services;

/// <summary>Reports screen views and score events as Measurement Protocol v1 hits, one client id per install.</summary>
/// <remarks>
/// Everything runs on the main loop thread except <see cref="SessionTimer_Elapsed"/>, which runs on the timer's
/// thread and only raises <see cref="TimeFlag"/> and counts; the frame tick takes the flag with an exchange.
/// </remarks>
public sealed class Ganalytics : Behaviour
{
    public const string LoaderScene = "loader";
    public const double SessionIntervalMilliseconds = 300_000;

    public static Ganalytics Instance = null!;

    public IBackgroundTimer? SessionTimer;

    // 1 while a timer firing waits for the frame tick; an int so both threads can exchange it.
    private int timeFlag;

    public int SessionCount = 1;
    public string? postUrl;
    public string clientID = "";
    public string AppName = "Kestrune";
    public string AppVer = "1.0";
    public string CurrentScreen = "";
    public string ANL_ID = "";

    // The run this instance belongs to; an instance left behind by an earlier run does not count as set.
    private GameLoop? loop;
    private bool duplicate;
    private bool subscribed;

    /// <summary>A timer firing is waiting for the next frame tick.</summary>
    public bool TimeFlag => Volatile.Read(ref timeFlag) != 0;

    protected override void Awake()
    {
        var current = GameLoop.Require();
        if (Instance.IsAlive() && Instance.loop == current)
        {
            duplicate = true;
            Destroy(gameObject);
            return;
        }
        Instance = this;
        loop = current;
        DontDestroyOnLoad(gameObject);

        if (DB.GetString(Keys.Guid, "").Length == 0)
        {
            DB.SetString(Keys.Guid, Guid.NewGuid().ToString("D"));
        }
        clientID = DB.GetString(Keys.Guid, "");
    }

    protected override void Start()
    {
        if (duplicate)
        {
            return;
        }
        var settings = Platform.Services.Settings;
        postUrl = settings.AnalyticsEndpoint;
        ANL_ID = settings.AnalyticsTrackingId;
        if (postUrl is null)
        {
            Debug.Log("analytics: no endpoint is set in the deployment settings; no hits are sent");
            return;
        }
        if (ANL_ID.Length == 0)
        {
            // A hit with an empty tid= is refused by the collector at best, and counted nowhere.
            postUrl = null;
            Debug.LogWarning("analytics: an endpoint is set in the deployment settings but no tracking ID; no hits are sent");
            return;
        }
        if (postUrl.StartsWith("http://", StringComparison.OrdinalIgnoreCase))
        {
            // Only a settings file that writes http:// gets here; a bare host is sent over https.
            Debug.LogWarning("analytics: hits go over plain HTTP, as the deployment settings ask");
        }

        SendScreenView();
        loop!.Scenes.ActiveSceneChanged += OnActiveSceneChanged;
        subscribed = true;
        SessionTimer = Platform.Services.Timers.Create(TimeSpan.FromMilliseconds(SessionIntervalMilliseconds), SessionTimer_Elapsed);
        SessionTimer.Start();
    }

    /// <summary>Timer thread, every 5 minutes: only the flag and the count are touched here.</summary>
    public void SessionTimer_Elapsed()
    {
        Interlocked.Exchange(ref timeFlag, 1);
        SessionCount++;
    }

    protected override void Update()
    {
        // Firings that came while the flag was still raised merge into this one screen view.
        if (Interlocked.Exchange(ref timeFlag, 0) != 0)
        {
            SendScreenView();
        }
    }

    protected override void OnDestroy()
    {
        // The timer is left running: this instance lives for the whole run.
        if (subscribed)
        {
            loop!.Scenes.ActiveSceneChanged -= OnActiveSceneChanged;
            subscribed = false;
        }
    }

    /// <summary>Sends a score event with <paramref name="score"/> as its action.</summary>
    public void SendScoreAnalytics(string score) =>
        Send("v=1&tid=" + ANL_ID + "&cid=" + clientID + "&t=event&ec=SCORE&ea=" + score + "&ni=1");

    private void OnActiveSceneChanged(SceneInstance previous, SceneInstance next)
    {
        if (next.name != LoaderScene)
        {
            SendScreenView();
        }
    }

    private void SendScreenView()
    {
        CurrentScreen = loop!.Scenes.ActiveScene.name;
        // Values go in as they are, unescaped.
        Send("v=1&tid=" + ANL_ID + "&cid=" + clientID + "&t=screenview&an=" + AppName + "&av=" + AppVer + "&cd=" + CurrentScreen);
    }

    private void Send(string body)
    {
        if (postUrl is null)
        {
            return;
        }
        StartCoroutine(Post(postUrl, Encoding.UTF8.GetBytes(body)));
    }

    /// <summary>One hit in flight; several may be at once, and a failed one is logged and dropped.</summary>
    private static IEnumerator Post(string url, byte[] body)
    {
        var request = Platform.Services.HttpClient.SendAsync(new HttpRequest(url, "POST", body));
        yield return request;
        var result = request.Result;
        if (!result.Succeeded)
        {
            Debug.LogError(result.Error);
        }
    }
}
