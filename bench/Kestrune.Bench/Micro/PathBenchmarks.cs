using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kestrune.Content.Traffic;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Game.Traffic;

namespace Kestrune.Bench.Micro;

/// <summary>A traffic path of the city: a sample on the curve, and the nearest sample to a vehicle (a scan of the whole loop).</summary>
/// <remarks>BenchmarkDotNet wants its benchmark classes public and unsealed.</remarks>
[MemoryDiagnoser]
public class PathBenchmarks
{
    private const int Samples = 256;

    private PathSystem path = null!;
    private Vector3 probe;

    /// <summary>The shortest and the longest routes of the city.</summary>
    [Params("Downtown South", "Bridge and Island")]
    public string Route { get; set; } = "Downtown South";

    [GlobalSetup]
    public void Setup()
    {
        var host = new HeadlessHost();
        TrafficRoute? route = null;
        foreach (var r in TrafficPlan.RoadRoutes)
        {
            if (r.Name == Route)
            {
                route = r;
            }
        }
        var (waypoints, handles) = route!.Waypoints();
        var obj = new GameObject(route.Name);
        path = obj.AddComponent<PathSystem>();
        for (var i = 0; i < waypoints.Length; i++)
        {
            var waypoint = new GameObject($"Waypoint {i}");
            waypoint.transform.SetParent(obj.transform, false);
            waypoint.transform.localPosition = waypoints[i];
            var handle = new GameObject("Handle");
            handle.transform.SetParent(waypoint.transform, false);
            handle.transform.position = handles[i];
        }
        host.Add(obj);
        // Beside the road half way along the second segment, as a vehicle that has drifted.
        probe = Vector3.Lerp(waypoints[1], waypoints[2], 0.5f) + new Vector3(1.5f, 0f, 1.5f);
    }

    [Benchmark(OperationsPerInvoke = Samples)]
    public float GetPoint()
    {
        var sum = 0f;
        for (var i = 0; i < Samples; i++)
        {
            sum += path.GetPoint(i).X;
        }
        return sum;
    }

    [Benchmark]
    public int GetPathId() => path.GetPathId(probe);
}
