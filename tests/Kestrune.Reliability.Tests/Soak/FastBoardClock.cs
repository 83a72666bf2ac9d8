using Kestrune.Engine.Runtime;
using Kestrune.Game.Core;

namespace Kestrune.Reliability.Tests.Soak;

/// <summary>The game's UTC clock run fast from the loop's game time, so the board's hour-long refills come round in a soak.</summary>
internal sealed class FastBoardClock : IDisposable
{
    private static readonly DateTime Start = new(2026, 3, 1, 8, 0, 0, DateTimeKind.Utc);

    public FastBoardClock(GameLoop loop, double factor)
    {
        TimeData.UtcNow = () => Start.AddSeconds(loop.Time.UnscaledTime * factor);
    }

    public void Dispose() => TimeData.UtcNow = static () => DateTime.UtcNow;
}
