using System.Numerics;
using Kestrune.Bench.Driving;
using Kestrune.Content.City;

namespace Kestrune.Bench.Tests;

/// <summary>The line the benchmark's driver follows: it must stay on the city's roads, or the figures are of a crash.</summary>
public sealed class RoadLoopTests
{
    [Fact]
    public void TheCityLoopIsClosedEvenlySampledAndOnTheRoadEverywhere()
    {
        var loop = RoadLoop.City();

        Assert.True(loop.Length > 1500f, $"the loop is only {loop.Length} m");
        for (var i = 0; i < loop.Count; i++)
        {
            var p = loop[i];
            Assert.True(CityLayout.IsOnRoad(p.X, p.Z), $"sample {i} at {p} is off the road");
            // Index Count wraps to 0, so this covers the closing step too.
            Assert.InRange(Vector3.Distance(loop[i], loop[i + 1]), 0.5f, 1.5f);
            Assert.InRange(loop.SpeedAt(i), 1f, 14f);
        }
    }

    [Fact]
    public void BetweenCrossingsItKeepsToTheRightHandKerbLaneAndSlowsOnlyForTheCorners()
    {
        var loop = RoadLoop.City();

        // Half way up the first straight, northbound on the avenue at x = -380.
        var middle = loop.Nearest(new Vector3(-380f, 0f, -20f), 0, back: 0, ahead: loop.Count);
        Assert.Equal(-380f + CityLayout.LaneCentreOffset(1), loop[middle].X, 0.01f);
        Assert.True(loop.DirectionAt(middle).Z > 0.99f);
        Assert.Equal(14f, loop.SpeedAt(middle));

        // In the first corner, the right turn at (-380, 220), the speed is what the turn allows.
        var corner = loop.Nearest(new Vector3(-380f, 0f, 220f), middle, back: 0, ahead: 400);
        Assert.InRange(loop.SpeedAt(corner), 4f, 7f);
    }
}
