/*
 * Drives a car with a trigger detector past six trigger zones and moving kinematic traffic, and
 * measures the managed bytes this thread allocates meanwhile. The first count covers whole host
 * frames, the second physics steps alone, both on the same running scene. The results go to the
 * test output and nothing is asserted, so a rise in allocation does not fail the run.
 */
using System.Numerics;
using Kestrune.Engine.Physics;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Xunit.Abstractions;

namespace Kestrune.Engine.Tests.Physics;

/// <summary>Prints managed bytes allocated per step in steady driving; a figure to read, not a check.</summary>
public sealed class PhysicsAllocationDiagnostic(ITestOutputHelper output)
{
    [Fact]
    public void PrintBytesPerStepOfADrivingCarAmongTriggers()
    {
        var host = new HeadlessHost();
        PhysicsScene.Ground(host, 1000f);
        var car = new TestCar(new Vector3(0f, 0.3f, 0f), Quaternion.Identity);
        var detector = new GameObject("Detector");
        detector.transform.SetParent(car.Root.transform, false);
        var box = detector.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2f, 1f, 6f);
        host.Add(car.Root);
        var logs = new List<TriggerLog> { car.Root.AddComponent<TriggerLog>() };
        // Zones 6 m long at 12 m spacing leave 6 m gaps, so driving on brings enters and exits as
        // well as stays.
        for (var i = 0; i < 6; i++)
        {
            var zone = host.Add(PhysicsScene.Box("Zone" + i, new Vector3(3f * (i % 2), 1f, 12f * i), new Vector3(4f, 3f, 6f), trigger: true));
            logs.Add(zone.AddComponent<TriggerLog>());
        }
        var traffic = PhysicsScene.Box("Traffic", new Vector3(5f, 0.8f, 0f), new Vector3(1.8f, 1.4f, 4f), tag: "TrafficCar");
        PhysicsScene.AddBody(traffic, kinematic: true);
        traffic.AddComponent<Mover>().velocity = new Vector3(0f, 0f, 3f);
        host.Add(traffic);
        var physics = PhysicsWorld.For(host.Loop);

        car.Drive(0.4f, 0f, 0.1f);
        // Two seconds of driving keep first-run compiling and early list growth out of the counts.
        host.RunFor(2f);
        const int frames = 500;
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Steps(frames);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;

        before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            physics.Step(0.02f);
        }
        var perStep = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;

        // These totals include the warm-up, so they show that triggers fired but cannot be divided
        // by the counted frames.
        var events = 0;
        foreach (var log in logs)
        {
            events += log.Enters + log.Stays + log.Exits;
        }
        output.WriteLine($"whole frame: {perFrame:F1} B/frame; physics step alone: {perStep:F1} B/step; trigger events seen: {events}; speed {car.ForwardSpeed:F1} m/s");
    }
}
