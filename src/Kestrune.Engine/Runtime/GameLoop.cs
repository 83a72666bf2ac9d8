using Kestrune.Engine.Input;
using Kestrune.Engine.Mathematics;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Scene;
using Kestrune.Engine.Services;

namespace Kestrune.Engine.Runtime;

/// <summary>A step of physics run after the physics-tick hooks; it also raises the trigger events.</summary>
public interface IFixedStepSystem
{
    void Step(float dt);
}

/// <summary>One running game: its scene, clocks, scheduler, input and services, advanced a frame at a time.</summary>
/// <remarks>Everything here runs on the main loop thread.</remarks>
public sealed class GameLoop
{
    [ThreadStatic]
    private static GameLoop? threadCurrent;
    private static GameLoop? globalCurrent;

    private readonly IClock clock;
    private readonly List<IFixedStepSystem> fixedSystems = new();
    private double lastClock;
    private double startClock;
    private double accumulator;

    /// <param name="services">Every service set; one the host left unset fails here, by name.</param>
    public GameLoop(IClock clock, PlatformServices services, int seed = 0)
    {
        services.RequireComplete();
        this.clock = clock;
        Services = services;
        Random = new GameRandom(seed);
        Scheduler = new Scheduler(this);
        Objects = new ObjectRegistry(this);
        Scenes = new SceneManager(this);
        Interpolation = new PoseInterpolation(this);
        PauseRequest = new PauseRequest(Time);
        startClock = lastClock = clock.Now;
        MakeCurrent();
    }

    /// <summary>The loop game code talks to: the one made current on this thread, else the last one created.</summary>
    public static GameLoop? Current => threadCurrent ?? globalCurrent;

    public static GameLoop Require() => Current ?? throw new InvalidOperationException("No game loop is running.");

    public TimeState Time { get; } = new();

    public PlatformServices Services { get; }

    /// <summary>Where the host stops the game from outside its rules (an advert covering it).</summary>
    public PauseRequest PauseRequest { get; }

    public GameRandom Random { get; }

    public Scheduler Scheduler { get; }

    public ObjectRegistry Objects { get; }

    public SceneManager Scenes { get; }

    public ResourceTable Resources { get; } = new();

    public InputState InputState { get; } = new();

    /// <summary>The objects drawn between their last two fixed-step poses.</summary>
    public PoseInterpolation Interpolation { get; }

    /// <summary>How far this frame stands between the last two fixed steps: the accumulator's remainder over the step.</summary>
    public float InterpolationAlpha => Math.Clamp((float)(accumulator / Time.FixedDeltaTime), 0f, 1f);

    /// <summary>Exceptions thrown by hooks and deferred calls this run; each was logged and the frame went on.</summary>
    public int ExceptionCount { get; private set; }

    public Exception? LastException { get; private set; }

    public void MakeCurrent()
    {
        threadCurrent = this;
        globalCurrent = this;
    }

    public void AddFixedStepSystem(IFixedStepSystem system) => fixedSystems.Add(system);

    public T? GetFixedStepSystem<T>() where T : class, IFixedStepSystem
    {
        foreach (var s in fixedSystems)
        {
            if (s is T match)
            {
                return match;
            }
        }
        return null;
    }

    /// <summary>Runs one frame; drawing is left to the host, after this returns.</summary>
    public void Frame()
    {
        MakeCurrent();
        var time = Time;

        // 1. Time.
        var now = clock.Now;
        var raw = Math.Max(0.0, now - lastClock);
        lastClock = now;
        var unscaled = (float)Math.Min(raw, time.MaximumDeltaTime);
        time.UnscaledDeltaTime = unscaled;
        time.DeltaTime = unscaled * time.TimeScale;
        time.UnscaledTime += unscaled;
        time.Time += time.DeltaTime;
        time.RealtimeSinceStartup = now - startClock;
        time.FrameCount++;

        // 2. Start hooks that are due.
        Objects.RunStarts();

        // 3. Fixed steps from scaled time.
        accumulator += time.DeltaTime;
        var step = (double)time.FixedDeltaTime;
        var maxSteps = (int)Math.Ceiling(time.MaximumDeltaTime / time.FixedDeltaTime) + 1;
        var steps = 0;
        while (accumulator >= step - 1e-9 && steps < maxSteps)
        {
            accumulator -= step;
            steps++;
            time.FixedTime += step;
            time.InFixedTimeStep = true;
            Interpolation.BeforeStep();
            Objects.RunFixedUpdate();
            foreach (var system in fixedSystems)
            {
                try
                {
                    system.Step(time.FixedDeltaTime);
                }
                catch (Exception ex)
                {
                    ReportException(ex);
                }
            }
            Interpolation.AfterStep();
            time.InFixedTimeStep = false;
        }
        time.RunningSlowly = accumulator >= step;
        if (time.RunningSlowly)
        {
            // Drop the backlog instead of spiralling.
            accumulator = 0;
        }

        // 4. Input for this frame.
        InputState.BeginFrame();
        try
        {
            Services.InputDevice.Sample(InputState);
        }
        catch (Exception ex)
        {
            ReportException(ex);
        }

        // 5-7. Frame ticks, deferred calls and tasks, late ticks.
        Objects.RunUpdate();
        Scheduler.RunDue();
        Objects.RunLateUpdate();

        // 8. Destruction.
        Objects.ProcessDestroys();

        try
        {
            Services.Preferences.Tick(time.RealtimeSinceStartup);
        }
        catch (Exception ex)
        {
            ReportException(ex);
        }
    }

    /// <summary>
    /// The application goes to the background or returns: hooks run, and the store is saved on pause. The host runs
    /// no frames meanwhile; on return the frame clock restarts, so the time away is not played as one long frame.
    /// </summary>
    public void SetApplicationPaused(bool paused)
    {
        MakeCurrent();
        Objects.Broadcast(paused ? static b => b.OnApplicationPause(true) : static b => b.OnApplicationPause(false));
        if (paused)
        {
            SaveStore();
        }
        else
        {
            RestartFrameClock();
        }
    }

    /// <summary>
    /// The next frame counts only the time from now: a stall before it (a load, a pause) is not a frame's delta, so
    /// it runs no burst of fixed steps. Real time (<see cref="TimeState.RealtimeSinceStartup"/>) still includes it.
    /// </summary>
    public void RestartFrameClock() => lastClock = clock.Now;

    /// <summary>The game asked to end (its quit button); the host ends the run after this frame.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>A clean quit: quit hooks, then the store is saved.</summary>
    public void Quit()
    {
        MakeCurrent();
        Objects.Broadcast(static b => b.OnApplicationQuit());
        SaveStore();
    }

    private void SaveStore()
    {
        try
        {
            Services.Preferences.Save();
        }
        catch (Exception ex)
        {
            ReportException(ex);
        }
    }

    internal void RunGuarded(Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            ReportException(ex);
        }
    }

    /// <summary>Runs a hook of one behaviour; with a static lambda nothing is allocated, unlike a method group per call.</summary>
    internal void RunGuarded(Action<Behaviour> hook, Behaviour behaviour)
    {
        try
        {
            hook(behaviour);
        }
        catch (Exception ex)
        {
            ReportException(ex);
        }
    }

    /// <summary>A failure inside an operation ends that operation; it is logged and later frames go on.</summary>
    internal void ReportException(Exception ex)
    {
        ExceptionCount++;
        LastException = ex;
        Services.Log.Write(LogLevel.Error, ex.ToString());
    }
}
