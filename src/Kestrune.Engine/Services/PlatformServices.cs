using Kestrune.Engine.Input;

namespace Kestrune.Engine.Services;

/// <summary>
/// The services one running game reaches through its loop. Each host sets every one of them in its one
/// composition root; nothing defaults, so a host that forgets one fails at start, naming it, instead of quietly
/// running on a stand-in.
/// </summary>
public sealed class PlatformServices
{
    private IPreferences? preferences;
    private IDebugLog? log;
    private IPlatformInfo? platformInfo;
    private IInputDevice? inputDevice;
    private DeploymentSettings? settings;
    private IHttpClient? httpClient;
    private IBackgroundTimerFactory? timers;
    private IScreenCapture? screenCapture;
    private IUrlOpener? urlOpener;
    private ILocalNotifications? notifications;
    private IAdvertProvider? adverts;

    public IPreferences Preferences { get => Get(preferences, nameof(Preferences)); set => preferences = value; }

    public IDebugLog Log { get => Get(log, nameof(Log)); set => log = value; }

    public IPlatformInfo PlatformInfo { get => Get(platformInfo, nameof(PlatformInfo)); set => platformInfo = value; }

    /// <summary>The monitor's full-screen modes as "1920x1080", largest first; empty where the host has no monitor.</summary>
    public IReadOnlyList<string> DisplayModes { get; set; } = [];

    /// <summary>The player's key and pad bindings; the host loads them from its config folder.</summary>
    public ControlBindings Controls { get; set; } = new();

    public IInputDevice InputDevice { get => Get(inputDevice, nameof(InputDevice)); set => inputDevice = value; }

    public DeploymentSettings Settings { get => Get(settings, nameof(Settings)); set => settings = value; }

    public IHttpClient HttpClient { get => Get(httpClient, nameof(HttpClient)); set => httpClient = value; }

    public IBackgroundTimerFactory Timers { get => Get(timers, nameof(Timers)); set => timers = value; }

    public IScreenCapture ScreenCapture { get => Get(screenCapture, nameof(ScreenCapture)); set => screenCapture = value; }

    public IUrlOpener UrlOpener { get => Get(urlOpener, nameof(UrlOpener)); set => urlOpener = value; }

    public ILocalNotifications Notifications { get => Get(notifications, nameof(Notifications)); set => notifications = value; }

    public IAdvertProvider Adverts { get => Get(adverts, nameof(Adverts)); set => adverts = value; }

    /// <summary>The names of the services the host left unset, in declaration order.</summary>
    public IReadOnlyList<string> Missing()
    {
        var missing = new List<string>();
        Add(missing, preferences, nameof(Preferences));
        Add(missing, log, nameof(Log));
        Add(missing, platformInfo, nameof(PlatformInfo));
        Add(missing, inputDevice, nameof(InputDevice));
        Add(missing, settings, nameof(Settings));
        Add(missing, httpClient, nameof(HttpClient));
        Add(missing, timers, nameof(Timers));
        Add(missing, screenCapture, nameof(ScreenCapture));
        Add(missing, urlOpener, nameof(UrlOpener));
        Add(missing, notifications, nameof(Notifications));
        Add(missing, adverts, nameof(Adverts));
        return missing;
    }

    /// <summary>Throws, naming every unset service, unless the host set them all.</summary>
    public void RequireComplete()
    {
        var missing = Missing();
        if (missing.Count > 0)
        {
            throw new InvalidOperationException("the host did not set these platform services: " + string.Join(", ", missing));
        }
    }

    private static T Get<T>(T? service, string name) where T : class =>
        service ?? throw new InvalidOperationException($"the host did not set the {name} platform service");

    private static void Add(List<string> missing, object? service, string name)
    {
        if (service is null)
        {
            missing.Add(name);
        }
    }
}
