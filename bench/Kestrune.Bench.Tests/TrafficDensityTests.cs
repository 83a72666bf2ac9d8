using Kestrune.Bench.Sim;
using Kestrune.Content;
using Kestrune.Engine.Runtime;

namespace Kestrune.Bench.Tests;

/// <summary>The density knob of the benchmark, on the real city: the spawners must place about k times the vehicles.</summary>
public sealed class TrafficDensityTests
{
    [Fact]
    public void DoubleDensityPlacesAboutTwiceTheVehiclesAndZeroLeavesOnlyTheSky()
    {
        var one = VehiclesAfterStart(1);
        var two = VehiclesAfterStart(2);
        var none = VehiclesAfterStart(0);

        Assert.True(one > 50, $"only {one} vehicles in the city");
        Assert.InRange(two / (double)one, 1.6, 2.4);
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
