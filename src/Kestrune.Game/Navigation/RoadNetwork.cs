namespace Kestrune.Game.Navigation;

/// <summary>
/// The drivable roads as a graph on the ground plane (world x, z): crossings and road ends joined by straight
/// stretches. Built once from the city's layout; routes are found on it with <see cref="RouteFinder"/>.
/// </summary>
public sealed class RoadNetwork
{
    private readonly Vector2[] nodes;
    private readonly int[] linkA;
    private readonly int[] linkB;
    private readonly float[] linkLength;
    private readonly int[][] linksOfNode;

    public RoadNetwork(IReadOnlyList<Vector2> nodes, IReadOnlyList<(int A, int B)> links)
    {
        this.nodes = [.. nodes];
        linkA = new int[links.Count];
        linkB = new int[links.Count];
        linkLength = new float[links.Count];
        var counts = new int[nodes.Count];
        for (var i = 0; i < links.Count; i++)
        {
            var (a, b) = links[i];
            if ((uint)a >= (uint)nodes.Count || (uint)b >= (uint)nodes.Count || a == b)
            {
                throw new ArgumentException($"link {i} joins {a} and {b}, not two of the {nodes.Count} nodes", nameof(links));
            }
            linkA[i] = a;
            linkB[i] = b;
            linkLength[i] = Vector2.Distance(nodes[a], nodes[b]);
            counts[a]++;
            counts[b]++;
        }
        linksOfNode = new int[nodes.Count][];
        for (var n = 0; n < nodes.Count; n++)
        {
            linksOfNode[n] = new int[counts[n]];
            counts[n] = 0;
        }
        for (var i = 0; i < links.Count; i++)
        {
            linksOfNode[linkA[i]][counts[linkA[i]]++] = i;
            linksOfNode[linkB[i]][counts[linkB[i]]++] = i;
        }
    }

    public int NodeCount => nodes.Length;

    public int LinkCount => linkA.Length;

    public Vector2 Node(int index) => nodes[index];

    public int LinkStart(int link) => linkA[link];

    public int LinkEnd(int link) => linkB[link];

    public float LinkLength(int link) => linkLength[link];

    public ReadOnlySpan<int> LinksOf(int node) => linksOfNode[node];

    /// <summary>The node at the other end of <paramref name="link"/> from <paramref name="node"/>.</summary>
    public int Across(int link, int node) => linkA[link] == node ? linkB[link] : linkA[link];

    /// <summary>The nearest point on any stretch to <paramref name="point"/>, the stretch, and the distance to it.</summary>
    public Vector2 Snap(Vector2 point, out int link, out float distance)
    {
        link = -1;
        distance = float.PositiveInfinity;
        var best = point;
        for (var i = 0; i < linkA.Length; i++)
        {
            var a = nodes[linkA[i]];
            var ab = nodes[linkB[i]] - a;
            var t = Math.Clamp(Vector2.Dot(point - a, ab) / ab.LengthSquared(), 0f, 1f);
            var onLink = a + ab * t;
            var d = Vector2.Distance(point, onLink);
            if (d < distance)
            {
                distance = d;
                link = i;
                best = onLink;
            }
        }
        return best;
    }
}
