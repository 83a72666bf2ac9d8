/*
 * Turns the city layout into a route graph on first use and then hands out that same graph. For
 * each road it gathers the two ends and the crossings that lie on it, sorts them by distance along
 * the road and links neighbours. Roads join up because a crossing resolves to one shared node.
 */
using System.Numerics;
using Kestrune.Game.Navigation;

namespace Kestrune.Content.City;

/// <summary>The city's roads as a graph for route finding: every crossing and road end a node, every stretch between them a link.</summary>
public static class CityRoads
{
    private static readonly Lazy<RoadNetwork> Shared = new(Build);

    /// <summary>Built once; the roads do not change while the game runs.</summary>
    public static RoadNetwork Network => Shared.Value;

    private static RoadNetwork Build()
    {
        var nodes = new List<Vector2>();
        var index = new Dictionary<(int, int), int>();
        var links = new List<(int, int)>();
        int NodeAt(Vector3 p)
        {
            // Whole-metre keys let positions computed from two roads meet in one node despite
            // float error; the first position seen is kept.
            var key = ((int)MathF.Round(p.X), (int)MathF.Round(p.Z));
            if (!index.TryGetValue(key, out var n))
            {
                n = nodes.Count;
                nodes.Add(new Vector2(p.X, p.Z));
                index[key] = n;
            }
            return n;
        }
        var along = new List<float>();
        foreach (var road in CityLayout.Roads)
        {
            along.Clear();
            along.Add(road.From);
            along.Add(road.To);
            foreach (var crossing in CityLayout.Crossings)
            {
                // Compares instances, so a crossing must hold the same road objects as
                // CityLayout.Roads; an equal copy would not match.
                if (ReferenceEquals(crossing.NorthSouth, road) || ReferenceEquals(crossing.EastWest, road))
                {
                    along.Add(road.AlongOf(crossing.Position));
                }
            }
            // Links join list neighbours, so unsorted crossings would produce links that skip over
            // nodes.
            along.Sort();
            var previous = -1;
            foreach (var a in along)
            {
                var node = NodeAt(road.PointAt(a));
                // A crossing at a road's end yields the same node twice; this avoids linking it to
                // itself.
                if (previous >= 0 && node != previous)
                {
                    links.Add((previous, node));
                }
                previous = node;
            }
        }
        return new RoadNetwork(nodes, links);
    }
}
