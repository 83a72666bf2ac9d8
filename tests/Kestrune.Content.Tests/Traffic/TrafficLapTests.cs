/*
 * Drives one vehicle at a time round each traffic path and checks that it gets round in time and
 * stays near its line. Each case builds a bare template and its path, lets a spawner place the
 * vehicle, samples the path into points, and then steps the host until the path index has wrapped
 * and come back to its start. The distance to the sampled loop is measured all the way round.
 */
using System.Numerics;
using Kestrune.Content.Traffic;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Game.Traffic;

namespace Kestrune.Content.Tests.Traffic;

/// <summary>Every path can be driven: a lone vehicle of the quickest and of the slowest-turning kind laps it without leaving it.</summary>
public sealed class TrafficLapTests
{
    private const float MaxDeviation = 0.8f;

    public static TheoryData<string, string> PathsAndKinds()
    {
        var data = new TheoryData<string, string>();
        // Each road route is driven by both kinds, since a path that suits one may be too tight or
        // too long for the other.
        foreach (var route in TrafficPlan.RoadRoutes)
        {
            data.Add(route.Name, nameof(TrafficVehicleKind.Car));
            data.Add(route.Name, nameof(TrafficVehicleKind.Bus));
        }
        // This kind name matches no named arm in the test's switch and so reaches the default,
        // which builds the helicopter.
        data.Add("Sky Loop 1", "Helicopter");
        return data;
    }

    [Theory]
    [MemberData(nameof(PathsAndKinds))]
    public void ALoneVehicleLapsThePathOnItsLineInAboutTheTimeItsLengthTakes(string pathName, string kindName)
    {
        var host = new HeadlessHost();
        var template = kindName switch
        {
            nameof(TrafficVehicleKind.Car) => Bare(TrafficVehicleKind.Car),
            nameof(TrafficVehicleKind.Bus) => Bare(TrafficVehicleKind.Bus),
            _ => new Template("Traffic/Lap Helicopter", () => SkyTraffic.Helicopter("Helicopter", Kestrune.Engine.Rendering.Color.White, null)),
        };
        var pathObject = pathName.StartsWith("Sky", StringComparison.Ordinal)
            ? SkyTraffic.Paths().First(p => p.name == pathName)
            : PathBuilder.Path(TrafficPlan.RoadRoutes.Single(r => r.Name == pathName));
        var spawner = PathBuilder.Spawner("Lap", true, [template], [pathObject]);
        host.Add(spawner.gameObject);
        host.Steps(2);
        var car = Assert.Single(spawner.pathObjRef).GetComponent<TrafficCar>()!;
        var path = car.pathSystem!;
        var samples = new Vector3[path.MaxStep()];
        var length = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = path.GetPoint(i);
            length += i > 0 ? Vector3.Distance(samples[i], samples[i - 1]) : 0f;
        }

        // Round once: the index runs up to the end of the loop, wraps, and comes back to where it started.
        var startId = car.pathId;
        var wrapped = false;
        var worst = 0f;
        // The time at top speed plus a tenth, and 5 s for getting going: 600 units at a speed of
        // 12 would give 50 × 1.1 + 5 = 60 s.
        var limit = length / car.Maxspeed * 1.1f + 5f;
        var lapped = host.RunUntil(() =>
        {
            // Accepts the first few indices instead of 0 alone, so a step that jumps past 0 still
            // counts as wrapping.
            wrapped |= car.pathId < 5;
            worst = MathF.Max(worst, DistanceToLoop(samples, car.transform.position));
            return wrapped && car.pathId >= startId;
        }, limit);

        // Checked before the deviation, which says little about a lap that was not finished.
        Assert.True(lapped, $"{kindName} on {pathName} took longer than {limit:0} s for {length:0} units (index {car.pathId} of {samples.Length}).");
        Assert.True(worst < MaxDeviation, $"{kindName} on {pathName} strayed {worst:0.00} units from its path.");
    }

    /// <summary>A vehicle of a kind with its driving values and nothing that could hold it up.</summary>
    private static Template Bare(TrafficVehicleKind kind) => new("Traffic/Lap " + kind.Name, () =>
    {
        var obj = new GameObject(kind.Name);
        var car = obj.AddComponent<TrafficCar>();
        car.Maxspeed = kind.Maxspeed;
        car.velocity = kind.Velocity;
        car.rotSpeed = kind.RotSpeed;
        return obj;
    });

    /// <summary>
    /// Shortest distance from p to any segment of the closed loop. For a segment from (0,0,0) to
    /// (10,0,0), the point (4,0,3) gives t = 0.4 and distance 3; (-3,0,4) is clamped to t = 0 and
    /// gives 5, the distance to the end.
    /// </summary>
    private static float DistanceToLoop(Vector3[] samples, Vector3 p)
    {
        var best = float.MaxValue;
        for (var i = 0; i < samples.Length; i++)
        {
            var a = samples[i];
            // The remainder joins the last sample back to the first.
            var b = samples[(i + 1) % samples.Length];
            var ab = b - a;
            // Two equal samples make a segment of no length; t = 0 then avoids dividing by zero
            // and measures to the point itself.
            var t = ab.LengthSquared() > 0f ? Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            best = MathF.Min(best, Vector3.Distance(p, a + ab * t));
        }
        return best;
    }
}
