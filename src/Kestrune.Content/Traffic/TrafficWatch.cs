using System.Numerics;
using Kestrune.Engine.Physics;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Game.Traffic;

namespace Kestrune.Content.Traffic;

/// <summary>
/// Watches the street traffic over a long run, a sample at a time: how long each vehicle stands still away from red
/// lights and closed barriers, which bodies overlap and for how long, and how many vehicles are left.
/// </summary>
/// <remarks>
/// For soaks and benchmarks, outside the frame: call <see cref="Sample"/> every few frames with the game time
/// since the last call. Bodies are compared as their boxes seen from above, shrunk a little so bodies that only
/// graze do not count. It allocates only while the traffic grows to a new peak.
/// </remarks>
public sealed class TrafficWatch
{
    /// <summary>Longest a vehicle may stand still away from a red light or a closed barrier.</summary>
    public const float StandstillLimit = 120f;

    /// <summary>Longest two vehicles may overlap.</summary>
    public const float OverlapLimit = 1f;

    /// <summary>Share of the vehicles placed at the start that must still be in the traffic.</summary>
    public const double KeptShare = 0.9;

    private const float StillDistance = 0.02f;
    private const float Grace = 0.15f;

    private readonly PathParent[] spawners;
    private readonly Dictionary<TrafficCar, Standing> standing = new();
    private readonly Dictionary<(TrafficCar, TrafficCar), (float Time, int Stamp)> overlaps = new();
    private readonly List<Footprint> bodies = new();
    private readonly List<(TrafficCar, TrafficCar)> ended = new();
    private int stamp;

    public TrafficWatch(IEnumerable<PathParent> spawners)
    {
        var streets = new List<PathParent>();
        foreach (var spawner in spawners)
        {
            if (!spawner.oneVehicle && spawner.isActiveAndEnabled)
            {
                streets.Add(spawner);
            }
        }
        this.spawners = streets.ToArray();
    }

    /// <summary>Vehicles in the traffic at the first sample.</summary>
    public int Target { get; private set; } = -1;

    public int Count { get; private set; }

    public int Fewest { get; private set; } = int.MaxValue;

    /// <summary>Game time watched.</summary>
    public float Watched { get; private set; }

    public float LongestStandstill { get; private set; }

    public string? LongestStandstillAt { get; private set; }

    /// <summary>Vehicles that stood still longer than <see cref="StandstillLimit"/> away from lights and barriers.</summary>
    public int OverStandstillLimit { get; private set; }

    public float LongestOverlap { get; private set; }

    public string? LongestOverlapAt { get; private set; }

    /// <summary>Pairs of vehicles that overlapped longer than <see cref="OverlapLimit"/>.</summary>
    public int OverOverlapLimit { get; private set; }

    public bool CountKept => Target <= 0 || Count >= KeptShare * Target;

    public bool Met => OverStandstillLimit == 0 && OverOverlapLimit == 0 && CountKept;

    /// <summary>All street spawners of the loop's scene.</summary>
    public static TrafficWatch Of(GameLoop loop)
    {
        var found = new List<PathParent>();
        foreach (var root in loop.Scenes.ActiveScene.RootObjects)
        {
            found.AddRange(root.GetComponentsInChildren<PathParent>());
        }
        return new TrafficWatch(found);
    }

    public void Sample(float dt)
    {
        Watched += dt;
        stamp++;
        bodies.Clear();
        var count = 0;
        foreach (var spawner in spawners)
        {
            foreach (var obj in spawner.pathObjRef)
            {
                var car = obj.IsAlive() ? obj.GetComponent<TrafficCar>() : null;
                if (car is null || car.HasLeft)
                {
                    continue;
                }
                count++;
                Watch(car, dt);
                if (Body(car) is { } body)
                {
                    bodies.Add(Footprint.Of(car, body));
                }
            }
        }
        Count = count;
        Fewest = Math.Min(Fewest, count);
        if (Target < 0)
        {
            Target = count;
        }
        FindOverlaps(dt);
    }

    /// <summary>One line of figures and verdicts.</summary>
    public string Summary() =>
        $"{Watched / 60f:0.#} game minutes, vehicles {Target} at the start, {Count} at the end (fewest {Fewest}): {Verdict(CountKept)}; "
        + $"longest standstill away from lights and barriers {LongestStandstill:0} s{At(LongestStandstillAt)}, {OverStandstillLimit} over {StandstillLimit:0} s: {Verdict(OverStandstillLimit == 0)}; "
        + $"longest overlap {LongestOverlap:0.0} s{At(LongestOverlapAt)}, {OverOverlapLimit} over {OverlapLimit:0} s: {Verdict(OverOverlapLimit == 0)}";

    private static string At(string? where) => where is null ? "" : $" ({where})";

    private static string Verdict(bool met) => met ? "met" : "NOT met";

    private void Watch(TrafficCar car, float dt)
    {
        var position = car.transform.position;
        if (!standing.TryGetValue(car, out var s))
        {
            standing[car] = new Standing(position, 0f, false);
            return;
        }
        var still = Vector3.DistanceSquared(position, s.Position) < StillDistance * StillDistance;
        // A red light or a lowered barrier may hold a vehicle as long as it lasts.
        var excused = car.trafficlight || car.terrain;
        var time = !still ? 0f : excused ? s.Time : s.Time + dt;
        var counted = s.Counted;
        if (time > LongestStandstill)
        {
            LongestStandstill = time;
            LongestStandstillAt = $"{Describe(car)}";
        }
        if (time > StandstillLimit && !counted)
        {
            OverStandstillLimit++;
            counted = true;
        }
        standing[car] = new Standing(position, time, counted && still);
    }

    private void FindOverlaps(float dt)
    {
        bodies.Sort(Footprint.ByLeftEdge);
        for (var i = 0; i < bodies.Count; i++)
        {
            var a = bodies[i];
            for (var j = i + 1; j < bodies.Count && bodies[j].Left <= a.Right; j++)
            {
                var b = bodies[j];
                if (!a.Overlaps(b))
                {
                    continue;
                }
                var key = a.Car.GetHashCode() < b.Car.GetHashCode() ? (a.Car, b.Car) : (b.Car, a.Car);
                var (time, _) = overlaps.GetValueOrDefault(key);
                var now = time + dt;
                overlaps[key] = (now, stamp);
                if (now > LongestOverlap)
                {
                    LongestOverlap = now;
                    LongestOverlapAt = $"{Describe(a.Car)} and {Describe(b.Car)}";
                }
                if (now > OverlapLimit && time <= OverlapLimit)
                {
                    OverOverlapLimit++;
                }
            }
        }
        ended.Clear();
        foreach (var (key, value) in overlaps)
        {
            if (value.Stamp != stamp)
            {
                ended.Add(key);
            }
        }
        foreach (var key in ended)
        {
            overlaps.Remove(key);
        }
    }

    private static string Describe(TrafficCar car)
    {
        var p = car.transform.position;
        var route = car.pathSystem.IsAlive() ? car.pathSystem.gameObject.name : "no path";
        return $"{car.gameObject.name} of {route} at ({p.X:0}, {p.Z:0})";
    }

    private static BoxCollider? Body(TrafficCar car) =>
        car.transform.Find(TrafficVehicleBuilder.BodyName)?.gameObject.GetComponent<BoxCollider>();

    private readonly record struct Standing(Vector3 Position, float Time, bool Counted);

    /// <summary>A body's box seen from above, shrunk by the grace on every side.</summary>
    private readonly record struct Footprint(TrafficCar Car, Vector2 Centre, Vector2 Forward, float HalfWidth, float HalfLength)
    {
        public static readonly IComparer<Footprint> ByLeftEdge = Comparer<Footprint>.Create((a, b) => a.Left.CompareTo(b.Left));

        private float Reach => HalfWidth + HalfLength;

        public float Left => Centre.X - Reach;

        public float Right => Centre.X + Reach;

        public static Footprint Of(TrafficCar car, BoxCollider box)
        {
            var t = box.transform;
            var centre = t.TransformPoint(box.center);
            var forward = t.forward;
            var f = new Vector2(forward.X, forward.Z);
            f = f.LengthSquared() > 1e-8f ? Vector2.Normalize(f) : Vector2.UnitY;
            var size = box.size * t.lossyScale;
            return new Footprint(car, new Vector2(centre.X, centre.Z), f, size.X * 0.5f - Grace, size.Z * 0.5f - Grace);
        }

        /// <summary>Separating axes: the two sides of each box.</summary>
        public bool Overlaps(Footprint other)
        {
            var d = other.Centre - Centre;
            var reach = Reach + other.Reach;
            if (d.LengthSquared() > reach * reach)
            {
                return false;
            }
            return !Separates(Forward, d, other) && !Separates(Side(Forward), d, other)
                && !Separates(other.Forward, d, other) && !Separates(Side(other.Forward), d, other);
        }

        private bool Separates(Vector2 axis, Vector2 d, Footprint other) =>
            MathF.Abs(Vector2.Dot(d, axis)) > Extent(axis) + other.Extent(axis);

        private float Extent(Vector2 axis) =>
            MathF.Abs(Vector2.Dot(Forward, axis)) * HalfLength + MathF.Abs(Vector2.Dot(Side(Forward), axis)) * HalfWidth;

        private static Vector2 Side(Vector2 forward) => new(forward.Y, -forward.X);
    }
}
