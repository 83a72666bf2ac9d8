namespace Kestrune.Engine.Services;

/// <summary>A repeating timer whose callback runs on another thread, first one interval after <see cref="Start"/>.</summary>
/// <remarks>The callback must only touch thread-safe state (an atomic flag that the main thread takes).</remarks>
public interface IBackgroundTimer : IDisposable
{
    TimeSpan Interval { get; }

    bool IsRunning { get; }

    void Start();

    void Stop();
}

public interface IBackgroundTimerFactory
{
    IBackgroundTimer Create(TimeSpan interval, Action elapsed);
}
