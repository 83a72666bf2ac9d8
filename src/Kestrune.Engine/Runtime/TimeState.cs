namespace Kestrune.Engine.Runtime;

/// <summary>The loop's clocks: game time (scaled), unscaled time and real time.</summary>
public sealed class TimeState
{
    private float timeScale = 1f;

    public double Time { get; internal set; }

    public double FixedTime { get; internal set; }

    public float DeltaTime { get; internal set; }

    public double UnscaledTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    public double RealtimeSinceStartup { get; internal set; }

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The longest frame the loop accounts for; a longer stall is cut to this.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Frames per second the host aims for; -1 leaves it to the platform.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public int FrameCount { get; internal set; }

    public bool InFixedTimeStep { get; internal set; }

    /// <summary>True when the last frame had more fixed steps due than it ran.</summary>
    public bool RunningSlowly { get; internal set; }
}
