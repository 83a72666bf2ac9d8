using System.Numerics;
using Kestrune.Content.City;

namespace Kestrune.Content.Traffic;

/// <summary>A closed traffic route: the crossings where it turns, in driving order, and the lane it keeps.</summary>
/// <remarks>
/// Between two turns the route runs straight along one road. Lane 0 lies next to the centre line, lane 1 by the
/// kerb; traffic keeps right. <paramref name="Spacing"/> is the path's vehicle spacing for the spawner.
/// </remarks>
public sealed record TrafficRoute(string Name, Vector3[] Turns, int Lane, int Spacing)
{
    /// <summary>How far before and after the corner point of two lane lines a turn begins and ends.</summary>
    public const float TurnReach = 9f;

    /// <summary>The path's waypoints and their control handles, starting just after the first turn.</summary>
    /// <remarks>
    /// Each turn gives two waypoints: one where the curve leaves the incoming lane (its handle the corner point, so
    /// the curve is tangent to both lanes) and one where it joins the outgoing lane (its handle half way to the next
    /// turn, so the straight samples are even). Starting after a turn leaves a short curve as the closing segment,
    /// the one the spawner leaves empty.
    /// </remarks>
    public (Vector3[] Waypoints, Vector3[] Handles) Waypoints()
    {
        var n = Turns.Length;
        if (n < 3)
        {
            throw new InvalidOperationException($"Route '{Name}' needs three turns or more to close a loop.");
        }
        var before = new Vector3[n];
        var after = new Vector3[n];
        var corners = new Vector3[n];
        for (var k = 0; k < n; k++)
        {
            var previous = Turns[(k + n - 1) % n];
            var here = Turns[k];
            var next = Turns[(k + 1) % n];
            var incoming = Direction(previous, here);
            var outgoing = Direction(here, next);
            corners[k] = Corner(incoming, here, outgoing);
            before[k] = corners[k] - incoming * TurnReach;
            after[k] = corners[k] + outgoing * TurnReach;
        }
        var waypoints = new Vector3[2 * n];
        var handles = new Vector3[2 * n];
        for (var k = 0; k < n; k++)
        {
            var next = (k + 1) % n;
            waypoints[2 * k] = after[k];
            handles[2 * k] = (after[k] + before[next]) * 0.5f;
            waypoints[2 * k + 1] = before[next];
            handles[2 * k + 1] = corners[next];
        }
        return (waypoints, handles);
    }

    /// <summary>Unit direction on the ground from one point to another.</summary>
    public static Vector3 Direction(Vector3 from, Vector3 to)
    {
        var d = to - from;
        d.Y = 0f;
        return Vector3.Normalize(d);
    }

    /// <summary>The right-hand side of a direction of travel: east when heading north, south when heading east.</summary>
    public static Vector3 RightOf(Vector3 direction) => new(direction.Z, 0f, -direction.X);

    /// <summary>Where the lane line coming in meets the lane line going out.</summary>
    private Vector3 Corner(Vector3 incoming, Vector3 here, Vector3 outgoing)
    {
        var offset = CityLayout.LaneCentreOffset(Lane);
        var p = here + RightOf(incoming) * offset;
        var q = here + RightOf(outgoing) * offset;
        // Solve p + s·incoming = q + u·outgoing on the ground plane.
        var cross = incoming.X * outgoing.Z - incoming.Z * outgoing.X;
        if (MathF.Abs(cross) < 1e-4f)
        {
            throw new InvalidOperationException($"Route '{Name}' goes straight on at {here}; list only the crossings where it turns.");
        }
        var w = q - p;
        var s = (w.X * outgoing.Z - w.Z * outgoing.X) / cross;
        return p + incoming * s;
    }
}
