using Kestrune.Engine.Audio;
using Kestrune.Engine.Input;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Engine.Services;

namespace Kestrune.Engine.Testing;

/// <summary>Runs the real loop with no window or sound on a hand-stepped clock, for tests and benchmarks.</summary>
public sealed class HeadlessHost
{
    public HeadlessHost(int seed = 0, IPreferences? preferences = null)
    {
        Services = new PlatformServices
        {
            Preferences = preferences ?? new MemoryPreferences(),
            Log = Log,
            InputDevice = Input,
            PlatformInfo = PlatformInfo,
            Settings = DeploymentSettings.Default,
            HttpClient = new RecordingHttpClient(),
            Timers = new ManualTimerFactory(),
            ScreenCapture = new RecordingScreenCapture(),
            UrlOpener = new RecordingUrlOpener(),
            Notifications = new RecordingNotifications(),
            Adverts = new ScriptedAdvertProvider(),
        };
        Loop = new GameLoop(Clock, Services, seed);
    }

    public ManualClock Clock { get; } = new();

    public RecordingLog Log { get; } = new();

    public ScriptedInputDevice Input { get; } = new();

    public FixedPlatformInfo PlatformInfo { get; } = new(false);

    public PlatformServices Services { get; }

    public GameLoop Loop { get; }

    public IPreferences Preferences => Services.Preferences;

    /// <summary>When false, an exception inside a hook is only logged, as in the game; by default a step rethrows it.</summary>
    public bool ThrowOnException { get; set; } = true;

    public TimeState Time => Loop.Time;

    /// <summary>Adds a detached root object to the scene, running its hooks.</summary>
    public GameObject Add(GameObject root) => Loop.Objects.AddRoot(root);

    /// <summary>Creates an object with one behaviour and adds it to the scene.</summary>
    public T Spawn<T>(string name = "", bool active = true) where T : Behaviour, new()
    {
        var obj = new GameObject(name.Length > 0 ? name : typeof(T).Name);
        var component = obj.AddComponent<T>();
        obj.SetActive(active);
        Add(obj);
        return component;
    }

    /// <summary>Advances the clock by one frame time and runs the frame.</summary>
    public void Step(float frameTime = 0.02f)
    {
        var before = Loop.ExceptionCount;
        Clock.Advance(frameTime);
        Loop.Frame();
        // No device here: play heads still move, so a one-shot sound ends as it would on the desktop.
        AudioEngine.For(Loop).Advance(Loop.Time.UnscaledDeltaTime);
        if (ThrowOnException && Loop.ExceptionCount != before)
        {
            throw new InvalidOperationException("A hook threw during the frame.", Loop.LastException);
        }
    }

    public void Steps(int frames, float frameTime = 0.02f)
    {
        for (var i = 0; i < frames; i++)
        {
            Step(frameTime);
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds, float frameTime = 0.02f)
    {
        var frames = (int)Math.Round(seconds / frameTime);
        Steps(frames, frameTime);
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the real-time limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, float frameTime = 0.02f)
    {
        var elapsed = 0f;
        while (!condition())
        {
            if (elapsed >= maxSeconds)
            {
                return false;
            }
            Step(frameTime);
            elapsed += frameTime;
        }
        return true;
    }
}
