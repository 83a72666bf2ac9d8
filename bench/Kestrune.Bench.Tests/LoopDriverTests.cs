using System.Numerics;
using Kestrune.Bench.Driving;

namespace Kestrune.Bench.Tests;

/// <summary>The driver stops at a red light only for the stop line it is about to cross, so it neither runs reds nor halts for other roads' lights.</summary>
public sealed class LoopDriverTests
{
    // A main crossing of the loop; its stop lines are 12 units from the centre.
    private static readonly Vector3 Crossing = new(-20f, 0f, -260f);

    [Theory]
    [InlineData(-22f, -230f, 0f, -1f, 20f, true, true)] // southbound, line 18 ahead
    [InlineData(-22f, -230f, 0f, -1f, 10f, false, true)] // the line is beyond the reach
    [InlineData(-22f, -250f, 0f, -1f, 20f, false, true)] // past the line, inside the crossing
    [InlineData(-18f, -290f, 0f, -1f, 40f, false, true)] // the crossing is behind
    [InlineData(-40f, -230f, 0f, -1f, 20f, false, true)] // a parallel road beside it
    [InlineData(-50f, -262f, 1f, 0f, 20f, true, false)] // eastbound: the east-west group
    public void OnlyTheStopLineAheadOnTheSameRoadCounts(float x, float z, float hx, float hz, float reach, bool ahead, bool northSouth)
    {
        var found = LoopDriver.StopLineAhead(new Vector3(x, 0f, z), new Vector3(hx, 0f, hz), Crossing, reach, out var group);

        Assert.Equal(ahead, found);
        Assert.Equal(northSouth, group);
    }
}
