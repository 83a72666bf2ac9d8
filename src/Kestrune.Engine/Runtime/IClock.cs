using System.Diagnostics;

namespace Kestrune.Engine.Runtime;

/// <summary>Real time in seconds since an arbitrary origin; injected so tests step it by hand.</summary>
public interface IClock
{
    double Now { get; }
}

public sealed class StopwatchClock : IClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();

    public double Now => watch.Elapsed.TotalSeconds;
}
