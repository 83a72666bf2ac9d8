namespace Kestrune.Game.Navigation;

/// <summary>
/// Shortest routes along a <see cref="RoadNetwork"/> between two ground points, each first taken to the nearest
/// road. Keeps its working arrays, so finding a route allocates nothing once the path list has grown.
/// </summary>
public sealed class RouteFinder
{
    /// <summary>
    /// What turning round on the road costs, in metres of driving: a vehicle turns back only when going on and round
    /// is longer by more than this.
    /// </summary>
    public const float TurnBackCost = 150f;

    private readonly RoadNetwork roads;
    private readonly float[] cost;
    private readonly int[] previous;
    private readonly int[] arrivedBy;
    private readonly bool[] settled;
    private readonly int[] reversed;

    // The nodes still to settle, by cost and then by index, so the node taken is the one a scan from the lowest
    // index would take; an entry whose node was reached more cheaply since is skipped.
    private readonly PriorityQueue<int, (float Cost, int Node)> open;

    public RouteFinder(RoadNetwork roads)
    {
        this.roads = roads;
        cost = new float[roads.NodeCount];
        previous = new int[roads.NodeCount];
        arrivedBy = new int[roads.NodeCount];
        settled = new bool[roads.NodeCount];
        reversed = new int[roads.NodeCount];
        // A node is queued only when its cost falls: at most once per link end, and once for each of the two seeds.
        open = new PriorityQueue<int, (float, int)>(2 * roads.LinkCount + 2);
    }

    public RoadNetwork Roads => roads;

    /// <summary>
    /// Fills <paramref name="path"/> with the route's corners, from the road point nearest <paramref name="from"/> to
    /// the road point nearest <paramref name="to"/>, and returns its length along the roads.
    /// </summary>
    /// <param name="heading">The way the vehicle faces on the ground; with it, a route that starts behind it costs a turn back.</param>
    /// <returns>The route's length, or infinity (with an empty path) when the roads do not join the two.</returns>
    public float Find(Vector2 from, Vector2 to, List<Vector2> path, Vector2 heading = default)
    {
        path.Clear();
        if (roads.LinkCount == 0)
        {
            return float.PositiveInfinity;
        }
        var start = roads.Snap(from, out var startLink, out _);
        var end = roads.Snap(to, out var endLink, out _);
        if (startLink == endLink)
        {
            path.Add(start);
            path.Add(end);
            return Vector2.Distance(start, end);
        }

        Array.Fill(cost, float.PositiveInfinity);
        Array.Fill(previous, -1);
        Array.Clear(settled);
        open.Clear();
        Seed(roads.LinkStart(startLink), startLink, start, heading);
        Seed(roads.LinkEnd(startLink), startLink, start, heading);
        while (true)
        {
            var node = Cheapest();
            if (node < 0)
            {
                break;
            }
            settled[node] = true;
            foreach (var link in roads.LinksOf(node))
            {
                // No turning round at a node: back the way it was reached is a turn back, weighed only at the start.
                if (link == arrivedBy[node])
                {
                    continue;
                }
                var next = roads.Across(link, node);
                var through = cost[node] + roads.LinkLength(link);
                if (!settled[next] && through < cost[next])
                {
                    cost[next] = through;
                    previous[next] = node;
                    arrivedBy[next] = link;
                    open.Enqueue(next, (through, next));
                }
            }
        }

        var a = roads.LinkStart(endLink);
        var b = roads.LinkEnd(endLink);
        var viaA = cost[a] + Vector2.Distance(roads.Node(a), end);
        var viaB = cost[b] + Vector2.Distance(roads.Node(b), end);
        var last = viaA <= viaB ? a : b;
        if (float.IsPositiveInfinity(MathF.Min(viaA, viaB)))
        {
            return float.PositiveInfinity;
        }
        var count = 0;
        for (var n = last; n >= 0; n = previous[n])
        {
            reversed[count++] = n;
        }
        path.Add(start);
        for (var i = count - 1; i >= 0; i--)
        {
            path.Add(roads.Node(reversed[i]));
        }
        path.Add(end);
        // The length driven, without what a turn back was weighed at.
        var length = 0f;
        for (var i = 1; i < path.Count; i++)
        {
            length += Vector2.Distance(path[i - 1], path[i]);
        }
        return length;
    }

    private void Seed(int node, int link, Vector2 start, Vector2 heading)
    {
        var towards = roads.Node(node) - start;
        var d = towards.Length();
        if (heading != Vector2.Zero && Vector2.Dot(towards, heading) < 0f)
        {
            d += TurnBackCost;
        }
        if (d < cost[node])
        {
            cost[node] = d;
            arrivedBy[node] = link;
            open.Enqueue(node, (d, node));
        }
    }

    /// <summary>The unsettled node of least cost, the lower index on a tie; -1 when none is reachable.</summary>
    private int Cheapest()
    {
        while (open.TryDequeue(out var node, out var entry))
        {
            if (!settled[node] && entry.Cost == cost[node])
            {
                return node;
            }
        }
        return -1;
    }
}
