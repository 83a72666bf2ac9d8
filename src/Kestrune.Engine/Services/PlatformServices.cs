using Kestrune.Engine.Input;
using Kestrune.Engine.Testing;

namespace Kestrune.Engine.Services;

/// <summary>The services one running game reaches through its loop; the host fills them in.</summary>
public sealed class PlatformServices
{
    public IPreferences Preferences { get; set; } = new MemoryPreferences();

    public IDebugLog Log { get; set; } = new StandardErrorLog();

    public IPlatformInfo PlatformInfo { get; set; } = new FixedPlatformInfo(false);

    public IInputDevice InputDevice { get; set; } = new ScriptedInputDevice();

    // The rest default to the test doubles: harmless on any host, and headless tests reach them by a cast.
    public DeploymentSettings Settings { get; set; } = DeploymentSettings.Default;

    public IHttpClient HttpClient { get; set; } = new RecordingHttpClient();

    public IBackgroundTimerFactory Timers { get; set; } = new ManualTimerFactory();

    public IScreenCapture ScreenCapture { get; set; } = new RecordingScreenCapture();

    public IUrlOpener UrlOpener { get; set; } = new RecordingUrlOpener();

    public ILocalNotifications Notifications { get; set; } = new RecordingNotifications();

    public IAdvertProvider Adverts { get; set; } = new ScriptedAdvertProvider();
}
