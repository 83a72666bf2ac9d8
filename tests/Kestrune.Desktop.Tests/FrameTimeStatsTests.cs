/*
 * Checks the percentile and capacity rules of the frame time statistics on small sets whose
 * answers can be counted by hand.
 */
using Kestrune.Desktop.Diagnostics;

namespace Kestrune.Desktop.Tests;

public sealed class FrameTimeStatsTests
{
    [Fact]
    public void Percentiles_use_the_nearest_rank()
    {
        var stats = new FrameTimeStats();
        // Added from 100 down to 1, so the right ranks come out only if the values are ordered
        // first.
        for (var i = 100; i >= 1; i--)
        {
            stats.Add(i);
        }
        Assert.Equal(50, stats.Median);
        Assert.Equal(95, stats.Percentile(95));
        Assert.Equal(100, stats.Percentile(100));
        Assert.Equal(1, stats.Percentile(0));
    }

    [Fact]
    public void Only_the_latest_frames_are_kept()
    {
        var stats = new FrameTimeStats(capacity: 4);
        foreach (var ms in new[] { 100.0, 100, 1, 2, 3, 4 })
        {
            stats.Add(ms);
        }
        // Six values went into four places: both 100s are pushed out, which leaves 4 as the
        // largest.
        Assert.Equal(4, stats.Count);
        Assert.Equal(4, stats.Percentile(100));
    }

    [Fact]
    public void No_frames_give_zero() => Assert.Equal(0, new FrameTimeStats().Median);
}
