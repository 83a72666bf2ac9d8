using System.Numerics;
using Kestrune.Engine.Physics;
using Kestrune.Engine.Scene;
using Xunit.Abstractions;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Content.Tests.Vehicles;

/// <summary>Diagnostic: managed bytes allocated per frame while a real vehicle drives steadily through a trigger zone.</summary>
/// <remarks>
/// The scene without a vehicle is measured first; what the vehicle adds is the difference. The siren lights schedule
/// a deferred call per phase, which the scheduler allocates; that shows on the police car.
/// </remarks>
public sealed class DrivingAllocationTests(ITestOutputHelper output)
{
    private const int Frames = 600;

    [Theory]
    [InlineData(CarType.Taxi)]
    [InlineData(CarType.Truck)]
    [InlineData(CarType.Police)]
    public void SteadyDrivingAllocationPerFrame(CarType type)
    {
        var g = new ProvingGround();
        var zone = new GameObject("Zone") { tag = "TrafficLight" };
        zone.transform.position = new Vector3(0f, 1f, 300f);
        var box = zone.AddComponent<BoxCollider>();
        box.size = new Vector3(60f, 4f, 600f);
        box.isTrigger = true;
        g.Host.Add(zone);
        g.Run(2f);
        var scene = Measure(g);

        g.Place(type);
        g.Input.GasDown();
        g.Input.horizontal = 0.05f;
        // Past the first time at the speed limit, so every branch of the tick has run once.
        g.Run(10f);
        // Two windows: a first run through a code path can still allocate once (tiered compilation), the second is steady.
        var first = Measure(g);
        var driving = Measure(g);

        output.WriteLine(
            $"{type}: scene alone {scene} bytes, driving {first} then {driving} bytes per {Frames} frames; " +
            $"the vehicle adds {(driving - scene) / (double)Frames:0.00} bytes per frame at {g.Physics.speed:0.0} units/s");
    }

    private static long Measure(ProvingGround g)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        g.Run(Frames * ProvingGround.Frame);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
