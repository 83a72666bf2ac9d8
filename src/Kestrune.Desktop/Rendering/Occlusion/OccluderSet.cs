using System.Numerics;

namespace Kestrune.Desktop.Rendering.Occlusion;

/// <summary>
/// The big opaque triangles of the static city, kept for hiding what stands behind them. Each knows the triangle
/// across each of its edges, so a wall cut in two (or two walls meeting at a corner) leaves no crack where they
/// meet; they are grouped by square of ground so a frame looks only at the squares in view.
/// </summary>
/// <remarks>Built when the static city changes, never per frame.</remarks>
internal sealed class OccluderSet
{
    /// <summary>Triangles smaller than this hide too little to pay for drawing them.</summary>
    public const float MinArea = 2f;

    /// <summary>Thin slivers (kerbs, trims, rails) hide nothing once shrunk to whole pixels.</summary>
    public const float MinHeight = 0.75f;

    /// <summary>Surfaces lying this low (roads, pavements, lots) hide nothing that stands up from them.</summary>
    public const float GroundLevel = 1f;

    public const float ClusterSize = StaticTileSet.CellSize;

    // Corners closer than this are the same point, so neighbouring triangles find each other.
    private const float Weld = 0.01f;

    /// <summary>A set with nothing in it, which hides nothing.</summary>
    public static readonly OccluderSet Empty = new();

    private Vector3[] corners = [];
    private Vector3[] normals = [];
    private int[] across = [];
    private Cluster[] clusters = [];

    /// <summary>Corners, three a triangle, wound so that the cross product of the first two edges faces the viewer.</summary>
    public ReadOnlySpan<Vector3> Corners => corners;

    /// <summary>Each triangle's unnormalised normal, towards the side it is seen from.</summary>
    public ReadOnlySpan<Vector3> Normals => normals;

    /// <summary>For edge e of triangle t (corner e to corner e+1), the triangle sharing it the other way round, or −1.</summary>
    public ReadOnlySpan<int> Across => across;

    public ReadOnlySpan<Cluster> Clusters => clusters;

    public int TriangleCount => normals.Length;

    /// <summary>Whether a triangle is worth keeping as an occluder.</summary>
    public static bool Qualifies(Vector3 a, Vector3 b, Vector3 c)
    {
        if (a.Y < GroundLevel && b.Y < GroundLevel && c.Y < GroundLevel)
        {
            return false;
        }
        var doubled = Vector3.Cross(b - a, c - a).Length();
        if (doubled < 2f * MinArea)
        {
            return false;
        }
        var longest = MathF.Max(Vector3.Distance(a, b), MathF.Max(Vector3.Distance(b, c), Vector3.Distance(c, a)));
        return doubled / longest >= MinHeight;
    }

    /// <summary>Replaces the set with these triangles (three corners each, wound to face the viewer).</summary>
    public void Build(List<Vector3> triangleCorners)
    {
        var count = triangleCorners.Count / 3;
        var order = new int[count];
        var keys = new long[count];
        for (var t = 0; t < count; t++)
        {
            var centre = (triangleCorners[3 * t] + triangleCorners[3 * t + 1] + triangleCorners[3 * t + 2]) / 3f;
            keys[t] = ClusterKey(centre);
            order[t] = t;
        }
        Array.Sort(keys, order);

        corners = new Vector3[count * 3];
        normals = new Vector3[count];
        var built = new List<Cluster>();
        for (var i = 0; i < count; i++)
        {
            var source = order[i];
            var a = triangleCorners[3 * source];
            var b = triangleCorners[3 * source + 1];
            var c = triangleCorners[3 * source + 2];
            corners[3 * i] = a;
            corners[3 * i + 1] = b;
            corners[3 * i + 2] = c;
            normals[i] = Vector3.Cross(b - a, c - a);
            var min = Vector3.Min(a, Vector3.Min(b, c));
            var max = Vector3.Max(a, Vector3.Max(b, c));
            if (i == 0 || keys[i] != keys[i - 1])
            {
                built.Add(new Cluster(min, max, i, 1));
            }
            else
            {
                var last = built[^1];
                built[^1] = new Cluster(Vector3.Min(last.Min, min), Vector3.Max(last.Max, max), last.Start, last.Count + 1);
            }
        }
        clusters = built.ToArray();
        across = FindNeighbours(corners, count);
    }

    private static int[] FindNeighbours(Vector3[] corners, int count)
    {
        var points = new long[count * 3];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = Quantise(corners[i]);
        }
        var edges = new Dictionary<(long From, long To), int>(count * 3);
        for (var t = 0; t < count; t++)
        {
            for (var e = 0; e < 3; e++)
            {
                edges.TryAdd((points[3 * t + e], points[3 * t + (e + 1) % 3]), t);
            }
        }
        var across = new int[count * 3];
        for (var t = 0; t < count; t++)
        {
            for (var e = 0; e < 3; e++)
            {
                // A consistently wound neighbour runs the shared edge the other way.
                var reversed = (points[3 * t + (e + 1) % 3], points[3 * t + e]);
                across[3 * t + e] = edges.TryGetValue(reversed, out var other) && other != t ? other : -1;
            }
        }
        return across;
    }

    /// <summary>A point on a 1 cm grid, packed 21 bits an axis (±10 km).</summary>
    private static long Quantise(Vector3 p) =>
        ((long)((int)MathF.Round(p.X / Weld) & 0x1FFFFF) << 42) | ((long)((int)MathF.Round(p.Y / Weld) & 0x1FFFFF) << 21) | (uint)((int)MathF.Round(p.Z / Weld) & 0x1FFFFF);

    private static long ClusterKey(Vector3 p)
    {
        var x = (int)MathF.Floor(p.X / ClusterSize);
        var z = (int)MathF.Floor(p.Z / ClusterSize);
        return ((long)x << 32) | (uint)z;
    }

    /// <summary>The triangles of one square of ground, with their bounds.</summary>
    internal readonly record struct Cluster(Vector3 Min, Vector3 Max, int Start, int Count);
}
