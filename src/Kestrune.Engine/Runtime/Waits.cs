namespace Kestrune.Engine.Runtime;

/// <summary>Yielded by a resumable task to wait the given seconds of game time (stands still at time scale 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded by a resumable task to wait the given seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded by a resumable task to wait until a condition holds; checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Yielded by a resumable task to wait for a task (such as a web request) to complete.</summary>
public sealed class WaitForTask(Task task)
{
    public Task Task { get; } = task;
}
