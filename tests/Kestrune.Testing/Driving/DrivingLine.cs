using System.Numerics;
using Kestrune.Content.City;

namespace Kestrune.Testing.Driving;

/// <summary>How a vehicle takes the road: its lane, its turning radius and the speeds it keeps.</summary>
internal readonly record struct DrivingStyle(float TurnRadius, float Cruise, float LateralAcceleration, float Braking)
{
    /// <summary>The inner lane of the right-hand half: clear of the kerb, with room to swing into a right turn.</summary>
    public const float LaneOffset = CityLayout.LaneWidth * 0.5f;

    /// <summary>The kerb lane, where the stops are.</summary>
    public const float KerbOffset = CityLayout.LaneWidth * 1.5f;
}

/// <summary>
/// The line a driver follows through a list of crossings: lane offsets, quarter-circle turns, a move into the kerb
/// lane before a stop, sampled every metre with the highest speed allowed at each sample.
/// </summary>
internal sealed class DrivingLine
{
    public const float Step = 1f;

    private const float KerbMergeStart = 45f;
    private const float KerbMergeEnd = 18f;
    private const float StartMerge = 20f;
    private const float Extension = 40f;

    private readonly List<Vector3> points = new();
    private readonly List<float> speeds = new();
    private readonly List<int> nodeSamples = new();
    private readonly List<Heading> headings = new();

    private DrivingLine(IReadOnlyList<int> nodes, RoadGoal goal)
    {
        Nodes = nodes;
        Goal = goal;
    }

    /// <summary>The crossings passed, in order.</summary>
    public IReadOnlyList<int> Nodes { get; }

    public RoadGoal Goal { get; }

    public int Count => points.Count;

    /// <summary>The sample at the goal; speeds from there on are zero when the goal is a stop.</summary>
    public int GoalIndex { get; private set; }

    public Vector3 this[int index] => points[Math.Clamp(index, 0, points.Count - 1)];

    public float SpeedAt(int index) => speeds[Math.Clamp(index, 0, speeds.Count - 1)];

    /// <summary>The heading of leg <paramref name="k"/>: leg k ends at <see cref="Nodes"/>[k], the last leg at the goal.</summary>
    public Heading LegHeading(int k) => headings[Math.Clamp(k, 0, headings.Count - 1)];

    /// <summary>The sample where the turn at <see cref="Nodes"/>[k] begins (or the crossing, when going straight).</summary>
    public int NodeSample(int k) => nodeSamples[k];

    /// <summary>The heading from one route point to the next, both on one straight road.</summary>
    public static Heading HeadingBetween(Vector3 from, Vector3 to, Heading fallback)
    {
        var d = to - from;
        if (MathF.Abs(d.X) < 0.5f && MathF.Abs(d.Z) < 0.5f)
        {
            return fallback;
        }
        return MathF.Abs(d.X) > MathF.Abs(d.Z) ? (d.X > 0f ? Heading.East : Heading.West) : (d.Z > 0f ? Heading.North : Heading.South);
    }

    public static DrivingLine Build(
        RoadGraph graph, Vector3 start, Road startRoad, Heading startHeading, IReadOnlyList<int> nodes, RoadGoal goal, DrivingStyle style)
    {
        var line = new DrivingLine(nodes, goal);
        var o = DrivingStyle.LaneOffset;
        var stop = goal.Facing is not null;

        // Route points on the centre lines: where the vehicle is, the crossings, the goal.
        var routePoints = new List<Vector3> { startRoad.PointAt(startRoad.AlongOf(start)) };
        foreach (var n in nodes)
        {
            routePoints.Add(graph.NodePosition(n));
        }
        routePoints.Add(ProjectOnRoad(goal.Position, routePoints[^1]));
        var heading = startHeading;
        for (var i = 0; i + 1 < routePoints.Count; i++)
        {
            heading = HeadingBetween(routePoints[i], routePoints[i + 1], heading);
            line.headings.Add(heading);
        }
        var headings = line.headings;

        // Offset lines meet at the corners; each turn is a quarter circle inside its corner.
        line.Add(start, style.Cruise);
        var cursor = routePoints[0] + headings[0].Right() * o;
        for (var k = 0; k < nodes.Count; k++)
        {
            var inHeading = headings[k];
            var outHeading = headings[k + 1];
            var node = routePoints[k + 1];
            if (inHeading == outHeading || inHeading == outHeading.Opposite())
            {
                var through = node + inHeading.Right() * o;
                line.nodeSamples.Add(line.Count + (int)(Vector3.Distance(cursor, through) / Step));
                line.Straight(cursor, through, style.Cruise);
                cursor = through;
                continue;
            }
            var a = inHeading.Vector();
            var b = outHeading.Vector();
            var corner = node + inHeading.Right() * o + outHeading.Right() * o;
            var r = style.TurnRadius;
            line.Straight(cursor, corner - a * r, style.Cruise);
            line.nodeSamples.Add(line.Count);
            line.Arc(corner - a * r + b * r, a, b, r, MathF.Sqrt(style.LateralAcceleration * r));
            cursor = corner + b * r;
        }

        // Level with the goal in the driving lane; a stop then moves the last straight into the kerb lane.
        var last = headings[^1];
        var finalStart = line.Count;
        line.Straight(cursor, routePoints[^1] + last.Right() * o, style.Cruise);
        line.GoalIndex = line.Count - 1;
        line.Straight(line.points[^1], line.points[^1] + last.Vector() * Extension, stop ? 0f : style.Cruise);
        if (stop)
        {
            line.speeds[line.GoalIndex] = 0f;
            line.MergeToKerb(finalStart, last, o);
        }
        line.MergeFromStart(start, headings[0]);
        line.LimitForBraking(style.Braking);
        return line;
    }

    /// <summary>The nearest sample to <paramref name="p"/> among those near <paramref name="around"/>.</summary>
    public int Nearest(Vector3 p, int around, int back = 5, int ahead = 60)
    {
        var best = Math.Clamp(around, 0, points.Count - 1);
        var bestD = float.MaxValue;
        var from = Math.Max(0, around - back);
        var to = Math.Min(points.Count - 1, around + ahead);
        for (var i = from; i <= to; i++)
        {
            var d = Vector3.DistanceSquared(Flat(points[i]), Flat(p));
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>Ground distance from a point to the line near a sample.</summary>
    public float DistanceTo(Vector3 p, int index) => Vector3.Distance(Flat(this[index]), Flat(p));

    private void Add(Vector3 p, float speed)
    {
        points.Add(p with { Y = 0f });
        speeds.Add(speed);
    }

    private void Straight(Vector3 from, Vector3 to, float speed)
    {
        var length = Vector3.Distance(Flat(from), Flat(to));
        var n = Math.Max(1, (int)MathF.Ceiling(length / Step));
        for (var i = 1; i <= n; i++)
        {
            Add(Vector3.Lerp(from, to, i / (float)n), speed);
        }
    }

    private void Arc(Vector3 centre, Vector3 a, Vector3 b, float r, float speed)
    {
        var n = Math.Max(4, (int)MathF.Ceiling(MathF.PI * 0.5f * r / Step));
        for (var i = 1; i <= n; i++)
        {
            var t = i / (float)n * MathF.PI * 0.5f;
            Add(centre + (-b * MathF.Cos(t) + a * MathF.Sin(t)) * r, speed);
        }
    }

    /// <summary>On the last straight, moves from the driving lane into the kerb lane before the stop, and stays there.</summary>
    private void MergeToKerb(int from, Heading heading, float laneOffset)
    {
        var right = heading.Right();
        var goal = points[GoalIndex];
        for (var i = from; i < points.Count; i++)
        {
            var toGoal = Vector3.Dot(goal - points[i], heading.Vector());
            var share = toGoal >= KerbMergeStart ? 0f : toGoal <= KerbMergeEnd ? 1f : (KerbMergeStart - toGoal) / (KerbMergeStart - KerbMergeEnd);
            points[i] += right * ((DrivingStyle.KerbOffset - laneOffset) * share);
        }
    }

    /// <summary>From wherever the vehicle stands, across to the driving lane over the first metres.</summary>
    private void MergeFromStart(Vector3 start, Heading heading)
    {
        var right = heading.Right();
        var across = Vector3.Dot(start - points[Math.Min(1, points.Count - 1)], right);
        for (var i = 1; i < points.Count; i++)
        {
            var s = Vector3.Dot(points[i] - start, heading.Vector());
            if (s >= StartMerge || (nodeSamples.Count > 0 && i >= nodeSamples[0]))
            {
                break;
            }
            points[i] += right * (across * (1f - MathF.Max(0f, s) / StartMerge));
        }
    }

    /// <summary>Lowers each speed so that the vehicle can brake in time for every slower sample ahead.</summary>
    private void LimitForBraking(float braking)
    {
        for (var i = speeds.Count - 2; i >= 0; i--)
        {
            var ds = Vector3.Distance(points[i], points[i + 1]);
            speeds[i] = MathF.Min(speeds[i], MathF.Sqrt(speeds[i + 1] * speeds[i + 1] + 2f * braking * ds));
        }
    }

    /// <summary>The goal moved onto the centre line of the road it shares with the last route point.</summary>
    private static Vector3 ProjectOnRoad(Vector3 goal, Vector3 last)
    {
        var d = goal - last;
        return MathF.Abs(d.X) > MathF.Abs(d.Z) ? new Vector3(goal.X, 0f, last.Z) : new Vector3(last.X, 0f, goal.Z);
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };
}
