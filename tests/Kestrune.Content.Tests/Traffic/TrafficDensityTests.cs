using Kestrune.Content.Traffic;
using Kestrune.Engine.Runtime;

namespace Kestrune.Content.Tests.Traffic;

/// <summary>The density knob, on the real city: the spawners must place about k times the vehicles, up to what the lanes carry.</summary>
public sealed class TrafficDensityTests
{
    [Fact]
    public void DensityMultipliesTheStreetTrafficUntilTheLanesAreFullAndZeroLeavesOnlyTheSky()
    {
        var one = VehiclesAfterStart(1);
        var two = VehiclesAfterStart(2);
        var four = VehiclesAfterStart(4);
        var eight = VehiclesAfterStart(8);
        var none = VehiclesAfterStart(0);

        Assert.True(one > 50, $"only {one} vehicles in the city");
        Assert.InRange(two / (double)one, 1.4, 2.2);
        Assert.True(four > two, $"{four} vehicles at x4, {two} at x2");
        // By x4 the busiest lanes carry all they can; asking for twice as many adds little.
        Assert.InRange(eight / (double)four, 0.9, 1.2);
        // The helicopters keep one vehicle per path.
        Assert.InRange(none, 1, 10);
    }

    private static int VehiclesAfterStart(int density)
    {
        var host = new HeadlessHost(1);
        host.PlatformInfo.IsDesktopDevelopmentHost = true;
        GameContent.Load(host.Loop);
        TrafficDensity.Scale(host.Loop, density);
        // The spawners place their vehicles in the first frame's start hooks.
        host.Step(1f / 60f);
        return TrafficDensity.Vehicles(host.Loop);
    }
}
