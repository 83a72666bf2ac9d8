namespace Kestrune.Game.Navigation;

/// <summary>
/// Shortest routes along a <see cref="RoadNetwork"/> between two ground points, each first taken to the nearest
/// road. Keeps its working arrays, so finding a route allocates nothing once the path list has grown.
/// </summary>
public sealed class RouteFinder
{
    private readonly RoadNetwork roads;
    private readonly float[] cost;
    private readonly int[] previous;
    private readonly bool[] settled;
    private readonly int[] reversed;

    public RouteFinder(RoadNetwork roads)
    {
        this.roads = roads;
        cost = new float[roads.NodeCount];
        previous = new int[roads.NodeCount];
        settled = new bool[roads.NodeCount];
        reversed = new int[roads.NodeCount];
    }

    public RoadNetwork Roads => roads;

    /// <summary>
    /// Fills <paramref name="path"/> with the route's corners, from the road point nearest <paramref name="from"/> to
    /// the road point nearest <paramref name="to"/>, and returns its length along the roads.
    /// </summary>
    /// <returns>The route's length, or infinity (with an empty path) when the roads do not join the two.</returns>
    public float Find(Vector2 from, Vector2 to, List<Vector2> path)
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
        Seed(roads.LinkStart(startLink), start);
        Seed(roads.LinkEnd(startLink), start);
        // Few enough nodes that picking the cheapest by a scan beats keeping a heap.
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
                var next = roads.Across(link, node);
                var through = cost[node] + roads.LinkLength(link);
                if (!settled[next] && through < cost[next])
                {
                    cost[next] = through;
                    previous[next] = node;
                }
            }
        }

        var a = roads.LinkStart(endLink);
        var b = roads.LinkEnd(endLink);
        var viaA = cost[a] + Vector2.Distance(roads.Node(a), end);
        var viaB = cost[b] + Vector2.Distance(roads.Node(b), end);
        var last = viaA <= viaB ? a : b;
        var length = MathF.Min(viaA, viaB);
        if (float.IsPositiveInfinity(length))
        {
            return length;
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
        return length;
    }

    private void Seed(int node, Vector2 start)
    {
        var d = Vector2.Distance(roads.Node(node), start);
        if (d < cost[node])
        {
            cost[node] = d;
        }
    }

    private int Cheapest()
    {
        var best = -1;
        var bestCost = float.PositiveInfinity;
        for (var n = 0; n < cost.Length; n++)
        {
            if (!settled[n] && cost[n] < bestCost)
            {
                bestCost = cost[n];
                best = n;
            }
        }
        return best;
    }
}
