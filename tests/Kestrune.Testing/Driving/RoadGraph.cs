using System.Numerics;
using Kestrune.Content.City;
using Kestrune.Content.Traffic;

namespace Kestrune.Testing.Driving;

/// <summary>The four directions of the city's axis-aligned roads.</summary>
internal enum Heading
{
    North,
    East,
    South,
    West,
}

internal static class HeadingMath
{
    public static Vector3 Vector(this Heading h) => h switch
    {
        Heading.North => Vector3.UnitZ,
        Heading.East => Vector3.UnitX,
        Heading.South => -Vector3.UnitZ,
        _ => -Vector3.UnitX,
    };

    /// <summary>The right-hand side of travel: facing +z it is +x.</summary>
    public static Vector3 Right(this Heading h)
    {
        var d = h.Vector();
        return new Vector3(d.Z, 0f, -d.X);
    }

    public static Heading Opposite(this Heading h) => (Heading)(((int)h + 2) % 4);

    public static bool IsNorthSouth(this Heading h) => h is Heading.North or Heading.South;

    /// <summary>+1 when travel runs up the road's coordinate (north or east), −1 otherwise.</summary>
    public static float Sign(this Heading h) => h is Heading.North or Heading.East ? 1f : -1f;

    public static Heading Along(RoadAxis axis, float sign) => axis == RoadAxis.NorthSouth
        ? (sign >= 0f ? Heading.North : Heading.South)
        : (sign >= 0f ? Heading.East : Heading.West);

    public static CrossingArms Arm(this Heading h) => h switch
    {
        Heading.North => CrossingArms.North,
        Heading.East => CrossingArms.East,
        Heading.South => CrossingArms.South,
        _ => CrossingArms.West,
    };
}

/// <summary>A place on the road net to drive to: a point on a road, with the direction of travel it wants, if any.</summary>
internal readonly record struct RoadGoal(Vector3 Position, Heading? Facing);

/// <summary>
/// The crossings of the city as a graph a driver can route over: no U-turns, a cost for each turn, the roads
/// where the traffic runs the same way avoided where a quieter road will do, and the railway's level crossings
/// avoided unless nothing else reaches the goal.
/// </summary>
internal sealed class RoadGraph
{
    /// <summary>Half a road width and a little: a point this close to a centre line is on that road.</summary>
    public const float OnRoad = 8f;

    /// <summary>A turn is slow and swings wide; a straight run this much longer is as good.</summary>
    public const float TurnCost = 40f;

    /// <summary>A run behind the traffic, at its pace and through its queues at the lights, counts this many times over.</summary>
    public const float BusyFactor = 2.5f;

    private const float RailwayCost = 2000f;
    private const float RailwayZ = 470f;

    /// <summary>Closer than this to the first crossing, a vehicle is too near to turn there.</summary>
    public const float MinTurnRun = 22f;

    private readonly Crossing[] nodes = CityLayout.Crossings;
    private readonly int[,] next;
    private readonly float[,] length;
    private readonly bool[,] busy;

    public RoadGraph()
    {
        next = new int[nodes.Length, 4];
        length = new float[nodes.Length, 4];
        busy = new bool[nodes.Length, 4];
        for (var i = 0; i < nodes.Length; i++)
        {
            for (var h = 0; h < 4; h++)
            {
                next[i, h] = -1;
                var heading = (Heading)h;
                if ((nodes[i].Arms & heading.Arm()) == 0)
                {
                    continue;
                }
                var j = Neighbour(i, heading);
                next[i, h] = j;
                length[i, h] = j < 0 ? 0f : Vector3.Distance(nodes[i].Position, nodes[j].Position);
                busy[i, h] = j >= 0 && IsBusy(nodes[i].Position, nodes[j].Position, heading);
            }
        }
    }

    public Vector3 NodePosition(int node) => nodes[node].Position;

    /// <summary>The crossing whose centre is at that point, or −1.</summary>
    public int NodeAt(Vector3 p)
    {
        for (var i = 0; i < nodes.Length; i++)
        {
            if (Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(nodes[i].Position.X, nodes[i].Position.Z)) < 1f)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The road a vehicle at <paramref name="position"/> is driving along, and which way.</summary>
    public static (Road Road, Heading Heading) Locate(Vector3 position, Vector3 forward)
    {
        Road? best = null;
        var bestAlign = -1f;
        foreach (var road in CityLayout.Roads)
        {
            if (!IsOn(road, position))
            {
                continue;
            }
            var align = MathF.Abs(Vector3.Dot(forward, road.Direction));
            if (align > bestAlign)
            {
                bestAlign = align;
                best = road;
            }
        }
        best ??= CityLayout.NearestRoad(position, out _);
        return (best, HeadingMath.Along(best.Axis, Vector3.Dot(forward, best.Direction)));
    }

    /// <summary>
    /// The crossings to pass, from a vehicle on <paramref name="road"/> heading <paramref name="heading"/> to the goal;
    /// or from crossing <paramref name="fromNode"/> when given, arriving there heading <paramref name="heading"/>.
    /// An empty list means the goal lies straight ahead; null means it cannot be reached.
    /// </summary>
    public List<int>? Route(Vector3 position, Road road, Heading heading, RoadGoal goal, int fromNode = -1)
    {
        var states = nodes.Length * 4;
        var cost = new float[states];
        var parent = new int[states];
        Array.Fill(cost, float.MaxValue);
        Array.Fill(parent, -1);
        var queue = new PriorityQueue<int, float>();
        var bestTotal = float.MaxValue;
        var bestState = -2;
        var firstNode = fromNode;

        if (fromNode < 0)
        {
            var along = road.AlongOf(position);
            var ahead = AheadOnRoad(road, along, heading, out var distance);
            if (GoalOnRun(goal, road, heading, along, distance < 0f ? 1e6f : distance, -3f, out var toGoal))
            {
                return new List<int>();
            }
            if (ahead < 0)
            {
                return null;
            }
            firstNode = ahead;
            Push(ahead, heading, distance, -1);
        }
        else
        {
            Push(fromNode, heading, 0f, -1);
        }

        while (queue.TryDequeue(out var state, out var c))
        {
            if (c > cost[state] || c >= bestTotal)
            {
                continue;
            }
            var node = state / 4;
            var arriving = (Heading)(state % 4);
            for (var h = 0; h < 4; h++)
            {
                var heading2 = (Heading)h;
                if (heading2 == arriving.Opposite() || (nodes[node].Arms & heading2.Arm()) == 0)
                {
                    continue;
                }
                var turning = heading2 != arriving;
                if (turning && node == firstNode && fromNode < 0 && c < MinTurnRun)
                {
                    continue;
                }
                var turn = turning ? TurnCost : 0f;
                var edgeRoad = heading2.IsNorthSouth() ? nodes[node].NorthSouth : nodes[node].EastWest;
                var edgeLength = next[node, h] < 0 ? 0f : length[node, h];
                var alongNode = edgeRoad.AlongOf(nodes[node].Position);
                if (GoalOnRun(goal, edgeRoad, heading2, alongNode, edgeLength, 0f, out var toGoal))
                {
                    var total = c + turn + toGoal;
                    if (total < bestTotal)
                    {
                        bestTotal = total;
                        bestState = state;
                    }
                    continue;
                }
                var j = next[node, h];
                if (j < 0)
                {
                    continue;
                }
                var penalty = nodes[node].Position.Z > RailwayZ || nodes[j].Position.Z > RailwayZ ? RailwayCost : 0f;
                Push(j, heading2, c + turn + edgeLength * (busy[node, h] ? BusyFactor : 1f) + penalty, state);
            }
        }
        if (bestState < 0)
        {
            return null;
        }
        var route = new List<int>();
        for (var s = bestState; s >= 0; s = parent[s])
        {
            route.Add(s / 4);
        }
        route.Reverse();
        return route;

        void Push(int node, Heading arriving, float c, int from)
        {
            var s = node * 4 + (int)arriving;
            if (c < cost[s])
            {
                cost[s] = c;
                parent[s] = from;
                queue.Enqueue(s, c);
            }
        }
    }

    /// <summary>Whether the goal lies on this road within the run from <paramref name="along"/> heading that way.</summary>
    private static bool GoalOnRun(RoadGoal goal, Road road, Heading heading, float along, float run, float behind, out float distance)
    {
        distance = 0f;
        if (!IsOn(road, goal.Position) || (goal.Facing is { } facing && facing != heading))
        {
            return false;
        }
        if (heading.IsNorthSouth() != (road.Axis == RoadAxis.NorthSouth))
        {
            return false;
        }
        distance = (road.AlongOf(goal.Position) - along) * heading.Sign();
        return distance >= behind && distance <= run + 0.5f;
    }

    private static bool IsOn(Road road, Vector3 p)
    {
        var along = road.AlongOf(p);
        return MathF.Abs(road.AcrossOf(p)) <= OnRoad && along >= road.From - OnRoad && along <= road.To + OnRoad;
    }

    /// <summary>The next crossing on a road from a coordinate, heading one way; −1 at the road's end.</summary>
    private int AheadOnRoad(Road road, float along, Heading heading, out float distance)
    {
        var best = -1;
        distance = -1f;
        for (var i = 0; i < nodes.Length; i++)
        {
            var c = nodes[i];
            if (!ReferenceEquals(road.Axis == RoadAxis.NorthSouth ? c.NorthSouth : c.EastWest, road))
            {
                continue;
            }
            var d = (road.AlongOf(c.Position) - along) * heading.Sign();
            if (d > 0.5f && (best < 0 || d < distance))
            {
                best = i;
                distance = d;
            }
        }
        return best;
    }

    /// <summary>Whether a traffic route runs along this stretch the same way.</summary>
    private static bool IsBusy(Vector3 from, Vector3 to, Heading heading)
    {
        var mid = (from + to) * 0.5f;
        foreach (var route in TrafficPlan.RoadRoutes)
        {
            var turns = route.Turns;
            for (var k = 0; k < turns.Length; k++)
            {
                var a = turns[k];
                var b = turns[(k + 1) % turns.Length];
                if (DrivingLine.HeadingBetween(a, b, heading) != heading)
                {
                    continue;
                }
                var along = heading.Vector();
                var s = Vector3.Dot(mid - a, along);
                var across = (mid - a) - along * s;
                if (across.Length() < 1f && s > 0f && s < Vector3.Distance(a, b))
                {
                    return true;
                }
            }
        }
        return false;
    }

    private int Neighbour(int from, Heading heading)
    {
        var c = nodes[from];
        var road = heading.IsNorthSouth() ? c.NorthSouth : c.EastWest;
        return AheadOnRoad(road, road.AlongOf(c.Position), heading, out _);
    }
}
