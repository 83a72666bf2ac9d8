/*
 * Checks the summary figures of FrameSamples on the values 1 to 100, where the nearest-rank
 * percentile p is simply p.
 */
namespace Kestrune.Bench.Tests;

public sealed class FrameSamplesTests
{
    [Fact]
    public void PercentilesAreNearestRankAndSamplesPastTheCapacityAreDropped()
    {
        var samples = new FrameSamples(100);
        // Out of order, so the summary has to sort.
        for (var i = 100; i >= 1; i--)
        {
            samples.Add(i);
        }
        // The buffer is already full, so this value must leave Count, Max and Mean untouched.
        samples.Add(1000);

        Assert.Equal(100, samples.Count);
        Assert.Equal(50, samples.Median);
        Assert.Equal(95, samples.Percentile(95));
        Assert.Equal(99, samples.Percentile(99));
        Assert.Equal(100, samples.Max);
        Assert.Equal(50.5, samples.Mean);
        Assert.Equal(0, new FrameSamples(10).Median);
    }
}
