using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kestrune.Content.Scene;
using Kestrune.Content.Vehicles;
using Kestrune.Engine.Physics;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Game.Core;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Bench.Micro;

/// <summary>A wheel step: one physics step of the real taxi, its four wheels on the ground, driving a steady circle.</summary>
[MemoryDiagnoser]
public class WheelBenchmarks
{
    private const float Frame = 1f / 60f;
    private const float Step = 0.02f;

    private PhysicsWorld world = null!;

    [GlobalSetup]
    public void Setup()
    {
        var host = new HeadlessHost();
        host.Preferences.SetString(Keys.ControlType, nameof(ControlType.Pc));
        var systems = SystemsBuilder.Build(host.Loop);
        VehicleTemplates.Register(host.Loop);
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(2000f, 1f, 2000f);
        host.Add(ground);
        host.Step(Frame);
        systems.GameManager.EnableCar(nameof(CarType.Taxi), Vector3.Zero, Quaternion.Identity);
        systems.Input.GasDown();
        systems.Input.horizontal = 1f;
        // Up to speed on the circle; the frame ticks set the torques and steering that the steps then apply.
        host.RunFor(5f, Frame);
        world = PhysicsWorld.For(host.Loop);
    }

    [Benchmark]
    public void TaxiStep() => world.Step(Step);
}
