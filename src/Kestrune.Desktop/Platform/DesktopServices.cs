/*
 * Builds the desktop services of one run and hands them out twice: as the bundle the engine takes,
 * and as concrete types for desktop code. Create is the way in, since the constructor is private;
 * it loads settings and controls before the services that take them, and passes one log to those
 * that report. Bundle and typed properties share the same objects, except that the bundle's input
 * device is a gate wrapped around Input. Dispose then ends the services held here that need it,
 * preferences last.
 */
using System.Diagnostics;
using Kestrune.Desktop.Capture;
using Kestrune.Desktop.CommandLine;
using Kestrune.Desktop.Input;
using Kestrune.Desktop.Services;
using Kestrune.Engine.Input;
using Kestrune.Engine.Services;
using Raylib_cs;

namespace Kestrune.Desktop.Platform;

/// <summary>The real desktop implementations of the platform services, put together for one run.</summary>
internal sealed class DesktopServices : IDisposable
{
    /// <summary>
    /// Kept, like the notifications, so that Dispose can reach it; other code gets it through
    /// Services.
    /// </summary>
    private readonly NetHttpClient http;
    private readonly DesktopNotifications notifications;

    private DesktopServices(PlatformServices services, RaylibInputDevice input, DesktopScreenCapture capture, FilePreferences preferences, DesktopAdverts adverts, NetHttpClient http, DesktopNotifications notifications)
    {
        this.notifications = notifications;
        Services = services;
        Input = input;
        ScreenCapture = capture;
        Preferences = preferences;
        Adverts = adverts;
        this.http = http;
    }

    public PlatformServices Services { get; }

    /// <summary>
    /// The device itself, without the advert gate: what is read here is not held back while an
    /// advert covers the window.
    /// </summary>
    public RaylibInputDevice Input { get; }

    public DesktopScreenCapture ScreenCapture { get; }

    public FilePreferences Preferences { get; }

    public DesktopAdverts Adverts { get; }

    public static DesktopServices Create(LaunchOptions options, ConfigPaths paths, IDebugLog log)
    {
        var settings = DeploymentSettings.Load(paths.SettingsFile);
        // Only a settings file named in the options is reported as missing; otherwise the defaults
        // apply silently. A directory at that path does exist, so this message would be untrue for
        // it.
        if (options.SettingsFile is not null && !File.Exists(paths.SettingsFile) && !Directory.Exists(paths.SettingsFile))
        {
            log.Write(LogLevel.Warning, $"settings: {paths.SettingsFile} does not exist; using the defaults");
        }
        foreach (var message in settings.Messages)
        {
            log.Write(LogLevel.Warning, "settings: " + message);
        }

        var preferences = new FilePreferences(paths.PrefsFile, log, writeInBackground: true);
        // One bindings object goes to both the input device and the bundle, so the two work from
        // the same controls.
        var controls = ControlBindings.Load(Path.Combine(paths.Directory, ControlBindings.FileName), KeyTable.IsKnown, log);
        var input = new RaylibInputDevice(options.Touch, controls);
        var capture = new DesktopScreenCapture(log);
        var http = new NetHttpClient();
        // Counts seconds from here and is monotonic, so setting the system clock does not disturb
        // the adverts' timing.
        var advertClock = Stopwatch.StartNew();
        var adverts = new DesktopAdverts(settings.Adverts, () => advertClock.Elapsed.TotalSeconds, new GameAdvertPause(), log);
        var notifications = DesktopNotifications.Create(paths, log);
        var services = new PlatformServices
        {
            Preferences = preferences,
            Log = log,
            // The touch build plays as the phone: the stored control scheme is honoured.
            PlatformInfo = new FixedPlatformInfo(!options.Touch),
            // While an advert covers the window, its gate keeps the game's input from the game.
            InputDevice = new AdvertInputGate(input, adverts, static () => (Raylib.GetRenderWidth(), Raylib.GetRenderHeight())),
            Controls = controls,
            Settings = settings,
            HttpClient = http,
            Timers = new ThreadingTimerFactory(log),
            ScreenCapture = capture,
            UrlOpener = new XdgUrlOpener(log),
            Notifications = notifications,
            Adverts = adverts,
        };
        return new DesktopServices(services, input, capture, preferences, adverts, http, notifications);
    }

    public void Dispose()
    {
        // The quit's reminder may still be on its way to the scheduler.
        notifications.Dispose();
        http.Dispose();
        // After the quit's save; a write still running is waited for.
        Preferences.Dispose();
    }
}
