namespace Kestrune.Engine.Runtime;

/// <summary>The running loop's time for game code; inside a physics tick, frame time is the fixed step.</summary>
public static class Time
{
    private static TimeState State => GameLoop.Require().Time;

    // The state is found once per read: finding the running loop reads a thread-local, and these two are read by every
    // vehicle in every tick.
    public static float time
    {
        get
        {
            var state = State;
            return (float)(state.InFixedTimeStep ? state.FixedTime : state.Time);
        }
    }

    public static float deltaTime
    {
        get
        {
            var state = State;
            return state.InFixedTimeStep ? state.FixedDeltaTime : state.DeltaTime;
        }
    }

    public static float unscaledTime => (float)State.UnscaledTime;

    public static float unscaledDeltaTime => State.UnscaledDeltaTime;

    public static float realtimeSinceStartup => (float)State.RealtimeSinceStartup;

    public static float fixedTime => (float)State.FixedTime;

    public static float fixedDeltaTime
    {
        get => State.FixedDeltaTime;
        set => State.FixedDeltaTime = value;
    }

    public static float timeScale
    {
        get => State.TimeScale;
        set => State.TimeScale = value;
    }

    public static float maximumDeltaTime
    {
        get => State.MaximumDeltaTime;
        set => State.MaximumDeltaTime = value;
    }

    public static int targetFrameRate
    {
        get => State.TargetFrameRate;
        set => State.TargetFrameRate = value;
    }

    public static int frameCount => State.FrameCount;

    public static bool inFixedTimeStep => State.InFixedTimeStep;
}
