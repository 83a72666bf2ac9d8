using System.Numerics;
using Kestrune.Content.City;

namespace Kestrune.Content.Traffic;

/// <summary>The traffic of the city as plain data: the routes of each spawner, the lit crossings and the sky loops.</summary>
/// <remarks>
/// The routes are laid so that the only places where north–south and east–west traffic meet are the lit
/// crossings: elsewhere a route shares roads only with traffic going its way or the other way on the far half.
/// Left turns are made only where nothing comes the other way, or under a light.
/// </remarks>
public static class TrafficPlan
{
    private const float AvenueWest = -260f;
    private const float AvenueEast = -20f;

    /// <summary>Up one of the two busy avenues, over the railway, along the shore and down the other; and the other way round.</summary>
    public static readonly TrafficRoute[] Avenues =
    {
        new("Avenues Clockwise", [P(AvenueWest, -500f), P(AvenueWest, CityLayout.ShoreRoadZ), P(AvenueEast, CityLayout.ShoreRoadZ), P(AvenueEast, -500f)], 0, 32),
        new("Avenues Anticlockwise", [P(AvenueEast, -500f), P(AvenueEast, CityLayout.ShoreRoadZ), P(AvenueWest, CityLayout.ShoreRoadZ), P(AvenueWest, -500f)], 1, 32),
    };

    /// <summary>Rings round two groups of four blocks between the busy avenues; every corner is a lit crossing.</summary>
    public static readonly TrafficRoute[] Downtown =
    {
        new("Downtown South", [P(AvenueWest, -260f), P(AvenueWest, -20f), P(AvenueEast, -20f), P(AvenueEast, -260f)], 0, 20),
        new("Downtown North", [P(AvenueWest, -20f), P(AvenueWest, 220f), P(AvenueEast, 220f), P(AvenueEast, -20f)], 0, 20),
    };

    /// <summary>Up the westmost avenue and down the next.</summary>
    public static readonly TrafficRoute[] West =
    {
        new("West Loop", [P(-500f, -380f), P(-500f, 340f), P(-380f, 340f), P(-380f, -380f)], 0, 30),
    };

    /// <summary>Up the east side, down to the bridge head, round the island and back over the bridge to the south.</summary>
    public static readonly TrafficRoute[] Island =
    {
        new("Bridge and Island",
        [
            P(100f, -500f), P(100f, 460f), P(220f, 460f), P(220f, CityLayout.BridgeZ), P(CityLayout.IslandWestX, CityLayout.BridgeZ),
            P(CityLayout.IslandWestX, CityLayout.IslandNorthZ), P(CityLayout.IslandEastX, CityLayout.IslandNorthZ),
            P(CityLayout.IslandEastX, CityLayout.IslandSouthZ), P(CityLayout.IslandWestX, CityLayout.IslandSouthZ),
            P(CityLayout.IslandWestX, CityLayout.BridgeZ), P(220f, CityLayout.BridgeZ), P(220f, -500f),
        ], 0, 44),
    };

    /// <summary>Crossings with traffic lights: the main crossings, the bridge head and the island end of the bridge.</summary>
    /// <remarks>At the last two the bridge route crosses its own path, turning left both ways.</remarks>
    public static readonly Vector3[] LitCrossings = LitCrossingsOf();

    /// <summary>Helicopter loops: centre, radius and height.</summary>
    public static readonly (Vector3 Centre, float Radius)[] SkyLoops =
    {
        (new Vector3(-140f, 80f, 40f), 230f),
        (new Vector3(-380f, 65f, -260f), 160f),
        (new Vector3(420f, 95f, 0f), 190f),
    };

    /// <summary>Every road route, for checks.</summary>
    public static IEnumerable<TrafficRoute> RoadRoutes => [.. Avenues, .. Downtown, .. West, .. Island];

    /// <summary>Distance from a crossing's centre to its stop lines (behind the zebra at the main crossings).</summary>
    /// <remarks>
    /// A plain loop: the bench's driver asks this every frame for every light it passes, with a light's world
    /// position, which carries the rounding of the transforms it went through; crossings lie far apart, so "the
    /// same crossing" is anything within a metre.
    /// </remarks>
    public static float StopLineDistance(Vector3 crossing)
    {
        foreach (var c in CityLayout.MainCrossings)
        {
            if (MathF.Abs(c.Position.X - crossing.X) <= SameCrossing && MathF.Abs(c.Position.Z - crossing.Z) <= SameCrossing)
            {
                return 12f;
            }
        }
        return 7.5f;
    }

    private const float SameCrossing = 1f;

    private static Vector3[] LitCrossingsOf()
    {
        var list = new List<Vector3>();
        foreach (var c in CityLayout.MainCrossings)
        {
            list.Add(c.Position);
        }
        list.Add(CityLayout.BridgeHead);
        list.Add(CityLayout.BridgeIslandCrossing);
        return list.ToArray();
    }

    private static Vector3 P(float x, float z) => new(x, 0f, z);
}
