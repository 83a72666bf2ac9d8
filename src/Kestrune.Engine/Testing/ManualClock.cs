using Kestrune.Engine.Runtime;

namespace Kestrune.Engine.Testing;

/// <summary>A clock the test advances by hand.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }

    public void Advance(double seconds) => Now += seconds;
}
