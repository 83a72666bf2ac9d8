namespace Kestrune.Engine.Runtime;

/// <summary>The running loop's time for game code; inside a physics tick, frame time is the fixed step.</summary>
public static class Time
{
    private static TimeState State => GameLoop.Require().Time;

    public static float time => (float)(State.InFixedTimeStep ? State.FixedTime : State.Time);

    public static float deltaTime => State.InFixedTimeStep ? State.FixedDeltaTime : State.DeltaTime;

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
