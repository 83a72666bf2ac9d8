using System.Numerics;
using Kestrune.Content.City;
using Kestrune.Content.Traffic;
using Kestrune.Engine.Physics;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Game.Camera;
using Kestrune.Game.Core;
using Kestrune.Game.Traffic;
using Xunit.Abstractions;

namespace Kestrune.Content.Tests.Traffic;

/// <summary>The whole game loaded headless, its traffic left to run with the player's vehicle parked at the kerb.</summary>
/// <remarks>
/// By default three minutes of game time; set KESTRUNE_FULL_SOAK=1 for the full ten (about 45 s of wall time
/// here, most of it the physics' trigger tracking).
/// </remarks>
public sealed class TrafficSoakTests(ITestOutputHelper output)
{
    public const string FullSoakVariable = "KESTRUNE_FULL_SOAK";

    /// <summary>Overlapping this long without parting counts as stuck inside one another.</summary>
    private const float StuckSeconds = 5f;

    private const float SampleSeconds = 0.5f;

    /// <summary>At the kerb of the west downtown avenue, northbound, where the traffic passes in the inner lane.</summary>
    private static readonly Vector3 ParkedAt = new(-260f + CityLayout.LaneCentreOffset(1), 0.6f, 160f);

    [Fact]
    public void TrafficRunsForMinutesWithoutFaultsAndFewVehiclesLeaveIt()
    {
        var minutes = Environment.GetEnvironmentVariable(FullSoakVariable) == "1" ? 10 : 3;
        var host = new HeadlessHost();
        GameContent.Load(host.Loop);
        host.Steps(3);
        var player = Park(host);
        host.Steps(10);

        var spawners = CameraCenter.Instance.pathSystems;
        var watch = new SoakWatch(spawners, player, StuckSeconds);
        var initial = watch.Count;
        for (var t = 0f; t < minutes * 60f; t += SampleSeconds)
        {
            host.RunFor(SampleSeconds);
            watch.Sample(SampleSeconds);
        }

        var left = initial - watch.Count;
        output.WriteLine($"{minutes} min of game time: {initial} vehicles at the start, {left} left the traffic, {watch.Brushes} brushes.");
        foreach (var line in watch.Departures)
        {
            output.WriteLine("  left: " + line);
        }
        Assert.True(watch.Stuck.Count == 0, "Stuck inside one another: " + string.Join("; ", watch.Stuck));
        Assert.True(left * 5 < initial, $"{left} of {initial} vehicles left the traffic.");
        Assert.True(player.IsAlive() && Vector3.Distance(player.transform.position, ParkedAt) < 2f, "The parked vehicle was pushed away.");
    }

    [Fact]
    public void TheFreeViewBehindTheMenusToursTheTrafficSpawners()
    {
        var host = new HeadlessHost();
        GameContent.Load(host.Loop);
        var rig = CameraCenter.Instance;
        Assert.Equal(["Downtown Traffic", "Avenue Traffic", "Sky Traffic", "Island Traffic", "West Traffic"], rig.pathSystems.Select(s => s.gameObject.name));

        Assert.True(host.RunUntil(() => rig.target.IsAlive(), 2f));
        Assert.Contains(rig.pathSystems, s => s.pathObjRef.Contains(rig.target!.gameObject));
    }

    /// <summary>The player's taxi when the vehicle templates are there, else a box tagged "Car" in its place.</summary>
    private static GameObject Park(HeadlessHost host)
    {
        if (host.Loop.Resources.Load("Cars/Taxi") is not null)
        {
            GameManager.Instance.EnableCar("Taxi", ParkedAt, Quaternion.Identity);
            return GameManager.Instance.currentCar!;
        }
        var box = new GameObject("Parked") { tag = "Car" };
        box.transform.position = ParkedAt;
        var body = box.AddComponent<Rigidbody>();
        body.isKinematic = true;
        box.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.5f, 4.5f);
        return host.Add(box);
    }
}

/// <summary>Watches the traffic between samples: who left, and which bodies overlap and for how long.</summary>
internal sealed class SoakWatch
{
    private readonly PathParent[] spawners;
    private readonly List<Footprint> bodies = new();
    private readonly Dictionary<GameObject, (string Spawner, Vector3 Position)> seen = new();
    private readonly Dictionary<(GameObject, GameObject), float> overlapping = new();
    private readonly HashSet<(GameObject, GameObject)> touched = new();

    private readonly float stuckSeconds;

    public SoakWatch(PathParent[] spawners, GameObject player, float stuckSeconds)
    {
        this.spawners = spawners;
        this.stuckSeconds = stuckSeconds;
        Player = player;
        Sample(0f);
    }

    public GameObject Player { get; }

    public int Count => seen.Count;

    public int Brushes { get; private set; }

    public List<string> Stuck { get; } = new();

    public List<string> Departures { get; } = new();

    public void Sample(float dt)
    {
        bodies.Clear();
        var live = new HashSet<GameObject>();
        foreach (var spawner in spawners)
        {
            foreach (var vehicle in spawner.pathObjRef)
            {
                live.Add(vehicle);
                seen[vehicle] = (spawner.gameObject.name, vehicle.transform.position);
                var body = vehicle.transform.Find(TrafficVehicleBuilder.BodyName)?.gameObject.GetComponent<BoxCollider>();
                if (body is not null)
                {
                    bodies.Add(Footprint.Of(vehicle, body));
                }
            }
        }
        var playerBox = Player.IsAlive() ? Player.GetComponentsInChildren<BoxCollider>().FirstOrDefault(b => !b.isTrigger) : null;
        if (playerBox is not null)
        {
            bodies.Add(Footprint.Of(Player, playerBox));
        }
        foreach (var vehicle in seen.Keys.ToArray())
        {
            if (!live.Contains(vehicle))
            {
                var (spawner, at) = seen[vehicle];
                Departures.Add($"{vehicle.name} of {spawner} near ({at.X:0}, {at.Z:0})");
                seen.Remove(vehicle);
            }
        }
        CheckOverlaps(dt);
    }

    private void CheckOverlaps(float dt)
    {
        var now = new HashSet<(GameObject, GameObject)>();
        for (var i = 0; i < bodies.Count; i++)
        {
            for (var j = i + 1; j < bodies.Count; j++)
            {
                if (!bodies[i].Overlaps(bodies[j]))
                {
                    continue;
                }
                var key = (bodies[i].Owner, bodies[j].Owner);
                now.Add(key);
                if (touched.Add(key))
                {
                    Brushes++;
                }
                var time = overlapping.GetValueOrDefault(key) + dt;
                overlapping[key] = time;
                if (time >= stuckSeconds && time - dt < stuckSeconds)
                {
                    var p = bodies[i].Centre;
                    Stuck.Add($"{key.Item1.name} and {key.Item2.name} at ({p.X:0}, {p.Y:0})");
                }
            }
        }
        foreach (var key in overlapping.Keys.ToArray())
        {
            if (!now.Contains(key))
            {
                overlapping.Remove(key);
            }
        }
    }
}

/// <summary>A body's box seen from above, shrunk a little so bodies that only graze do not count.</summary>
internal readonly record struct Footprint(GameObject Owner, Vector2 Centre, Vector2 Forward, float HalfWidth, float HalfLength)
{
    private const float Grace = 0.15f;

    public static Footprint Of(GameObject owner, BoxCollider box)
    {
        var t = box.transform;
        var centre = t.TransformPoint(box.center);
        var forward = t.forward;
        var f = Vector2.Normalize(new Vector2(forward.X, forward.Z));
        var size = box.size * t.lossyScale;
        return new Footprint(owner, new Vector2(centre.X, centre.Z), f, size.X * 0.5f - Grace, size.Z * 0.5f - Grace);
    }

    public bool Overlaps(Footprint other)
    {
        var d = other.Centre - Centre;
        var reach = HalfLength + HalfWidth + other.HalfLength + other.HalfWidth;
        if (d.LengthSquared() > reach * reach)
        {
            return false;
        }
        // Separating axes: the two sides of each box.
        foreach (var axis in new[] { Forward, Side(Forward), other.Forward, Side(other.Forward) })
        {
            var gap = MathF.Abs(Vector2.Dot(d, axis));
            if (gap > Extent(axis) + other.Extent(axis))
            {
                return false;
            }
        }
        return true;
    }

    private float Extent(Vector2 axis) =>
        MathF.Abs(Vector2.Dot(Forward, axis)) * HalfLength + MathF.Abs(Vector2.Dot(Side(Forward), axis)) * HalfWidth;

    private static Vector2 Side(Vector2 forward) => new(forward.Y, -forward.X);
}
