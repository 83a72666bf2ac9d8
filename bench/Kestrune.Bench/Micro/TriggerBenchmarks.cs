using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kestrune.Engine.Physics;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;

namespace Kestrune.Bench.Micro;

/// <summary>
/// The trigger pass: 100 kinematic vehicles, each with a body and a detection trigger ahead, driving through
/// 40 zones. One physics step with the triggers, against the same step with none (the baseline); the
/// difference is what finding and raising the trigger events costs.
/// </summary>
[MemoryDiagnoser]
public class TriggerBenchmarks
{
    private const int Lanes = 10;
    private const int PerLane = 10;
    private const float Spacing = 9f;
    private const float StepSeconds = 0.02f;
    private const float Speed = 8f;

    private Scene withTriggers = null!;
    private Scene withoutTriggers = null!;

    [GlobalSetup]
    public void Setup()
    {
        withTriggers = new Scene(true);
        withoutTriggers = new Scene(false);
        // Settle: every pair has entered once, so the steps measured are the steady stay-and-move ones.
        for (var i = 0; i < 100; i++)
        {
            withTriggers.Step();
            withoutTriggers.Step();
        }
    }

    [Benchmark]
    public void StepWithTriggers() => withTriggers.Step();

    [Benchmark(Baseline = true)]
    public void StepWithoutTriggers() => withoutTriggers.Step();

    private sealed class Scene
    {
        private readonly HeadlessHost host = new();
        private readonly PhysicsWorld world;
        private readonly List<Transform> vehicles = new();

        public Scene(bool triggers)
        {
            world = PhysicsWorld.For(host.Loop);
            var ground = new GameObject("Ground");
            ground.transform.position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().size = new Vector3(1000f, 1f, 1000f);
            host.Add(ground);
            for (var lane = 0; lane < Lanes; lane++)
            {
                for (var k = 0; k < PerLane; k++)
                {
                    vehicles.Add(Vehicle(new Vector3(lane * 3.5f, 0f, k * Spacing), triggers).transform);
                }
            }
            if (triggers)
            {
                for (var z = 0; z < 40; z++)
                {
                    var zone = new GameObject("Zone") { tag = "TrafficLight" };
                    zone.transform.position = new Vector3(Lanes * 1.75f, 1f, z * Spacing * PerLane / 40f);
                    var box = zone.AddComponent<BoxCollider>();
                    box.size = new Vector3(Lanes * 3.5f, 2f, 2f);
                    box.isTrigger = true;
                    host.Add(zone);
                }
            }
        }

        public void Step()
        {
            // Round the same stretch for ever, so every step sees the same kind of overlaps.
            var length = Spacing * PerLane;
            foreach (var t in vehicles)
            {
                var p = t.position;
                p.Z += Speed * StepSeconds;
                if (p.Z > length)
                {
                    p.Z -= length;
                }
                t.position = p;
            }
            world.Step(StepSeconds);
        }

        private GameObject Vehicle(Vector3 position, bool trigger)
        {
            var car = new GameObject("Car") { tag = "TrafficCar" };
            car.transform.position = position;
            var body = car.AddComponent<Rigidbody>();
            body.isKinematic = true;
            car.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.4f, 4.2f);
            car.AddComponent<StayCounter>();
            if (trigger)
            {
                var front = new GameObject("Detection") { tag = "TrafficCarTrigger" };
                front.transform.SetParent(car.transform, false);
                front.transform.localPosition = new Vector3(0f, 0.7f, 4f);
                var box = front.AddComponent<BoxCollider>();
                box.size = new Vector3(1.5f, 1f, 5f);
                box.isTrigger = true;
            }
            return host.Add(car);
        }
    }

    /// <summary>A receiver, so the events are delivered as to a traffic vehicle.</summary>
    private sealed class StayCounter : Behaviour
    {
        public int Stays;

        protected internal override void OnTriggerStay(Collider other) => Stays++;
    }
}
