/*
 * Checks the road routes as pure geometry, with no scene or host. RouteSamples turns a route's
 * waypoints and handles into a closed list of points, and the tests hold those points against the
 * roads and crossings of CityLayout. One test checks lane and heading between crossings; another
 * cuts out the stretch each route drives through a crossing and measures how near the stretches of
 * different approaches come. The remaining tests cover the list of lit crossings, the stop line
 * lookup and a route that must be refused.
 */
using System.Numerics;
using Kestrune.Content.City;
using Kestrune.Content.Traffic;

namespace Kestrune.Content.Tests.Traffic;

/// <summary>The routes as data: they keep to the right-hand lanes, stay on the roads, and meet cross traffic only under lights.</summary>
public sealed class TrafficPlanTests
{
    public static TheoryData<string> RouteNames()
    {
        var data = new TheoryData<string>();
        foreach (var route in TrafficPlan.RoadRoutes)
        {
            data.Add(route.Name);
        }
        return data;
    }

    /// <summary>
    /// Single throws on a missing or repeated name, so route names must be unique for the theory
    /// cases to work.
    /// </summary>
    private static TrafficRoute Route(string name) => TrafficPlan.RoadRoutes.Single(r => r.Name == name);

    [Theory]
    [MemberData(nameof(RouteNames))]
    public void EverySampleIsOnARoadAndOutsideTheCrossingsInItsLaneOnTheRightHalfHeadingTheRoadsWay(string name)
    {
        var route = Route(name);
        var samples = RouteSamples.Of(route);
        var offset = CityLayout.LaneCentreOffset(route.Lane);
        for (var i = 0; i < samples.Length; i++)
        {
            var p = samples[i];
            Assert.True(CityLayout.IsOnRoad(p.X, p.Z), $"{name}: sample {i} at {p} is off the road.");
            // Near a crossing a route may be turning between lanes, so only the road check above
            // applies there.
            if (NearACrossing(p))
            {
                continue;
            }
            var heading = RouteSamples.Heading(samples, i);
            var road = CityLayout.NearestRoad(p, out _);
            // The sign of the offset tells the side of the centre line. Its size is compared with
            // the lane's offset, and the signed value then picks the direction of travel for that
            // side.
            var across = road.AcrossOf(p);
            Assert.True(MathF.Abs(MathF.Abs(across) - offset) < 0.05f, $"{name}: sample {i} at {p} is {across} from the centre line.");
            var travel = road.TravelOnSide(across);
            // A dot product of 0.99 allows the heading to stray about 8 degrees from the lane.
            Assert.True(Vector3.Dot(heading, travel) > 0.99f, $"{name}: sample {i} at {p} heads {heading}, its lane heads {travel}.");
        }
    }

    /// <summary>Where movements from different approaches cut across each other, a light must share out the crossing.</summary>
    [Fact]
    public void MovementsCrossOnlyAtLitCrossings()
    {
        var movements = new Dictionary<Crossing, List<(Vector3 Heading, List<Vector3> Line)>>();
        foreach (var route in TrafficPlan.RoadRoutes)
        {
            var samples = RouteSamples.Of(route);
            Crossing? inside = null;
            List<Vector3>? line = null;
            // Twice round, so a movement cut by the start of the list is seen whole.
            for (var i = 1; i < samples.Length * 2; i++)
            {
                var p = samples[i % samples.Length];
                var crossing = CrossingNear(p);
                // A change of crossing ends one movement and may begin the next, so the finished
                // line is stored before the new one is started.
                if (crossing != inside)
                {
                    // Movements that end in the first round are dropped, as they may have begun
                    // before the list did. One that enters near the end of the list and leaves
                    // early in the second round is kept in full.
                    if (line is not null && inside is not null && i > samples.Length)
                    {
                        // Out again: the line runs from the last sample before the crossing to the first after it.
                        line.Add(p);
                        movements.TryAdd(inside, new());
                        // The first two points are the last sample outside and the first inside,
                        // so this is the heading on the way in, before any turn.
                        movements[inside].Add((RouteSamples.Heading([line[0], line[1]], 0), line));
                    }
                    line = crossing is null ? null : new List<Vector3> { samples[(i - 1) % samples.Length] };
                    inside = crossing;
                }
                line?.Add(p);
            }
        }
        Assert.NotEmpty(movements);
        foreach (var (crossing, list) in movements)
        {
            for (var a = 0; a < list.Count; a++)
            {
                for (var b = a + 1; b < list.Count; b++)
                {
                    // Above 0.9, about 26 degrees apart, two movements count as coming from the
                    // same approach. They may share a lane before they part, so their closeness is
                    // no conflict.
                    var sameApproach = Vector3.Dot(list[a].Heading, list[b].Heading) > 0.9f;
                    if (!sameApproach && Closest(list[a].Line, list[b].Line) < 2.5f)
                    {
                        Assert.True(Array.IndexOf(TrafficPlan.LitCrossings, crossing.Position) >= 0,
                            $"Movements heading {list[a].Heading} and {list[b].Heading} meet at the unlit crossing {crossing.Position}.");
                    }
                }
            }
        }
    }

    private static Crossing? CrossingNear(Vector3 p)
    {
        foreach (var c in CityLayout.Crossings)
        {
            // The negative inset widens the box by 4 on each side, so a movement includes a little
            // of the road before and after the crossing.
            if (c.Box.Inset(-4f).Contains(p))
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>
    /// Compares every segment of one line with every segment of the other. A line of fewer than two
    /// points has no segments and leaves the result at float.MaxValue.
    /// </summary>
    private static float Closest(List<Vector3> a, List<Vector3> b)
    {
        var best = float.MaxValue;
        for (var i = 0; i + 1 < a.Count; i++)
        {
            for (var j = 0; j + 1 < b.Count; j++)
            {
                best = MathF.Min(best, SegmentDistance(Flat(a[i]), Flat(a[i + 1]), Flat(b[j]), Flat(b[j + 1])));
            }
        }
        return best;
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    private static float SegmentDistance(Vector2 p, Vector2 q, Vector2 r, Vector2 s)
    {
        static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
        // Each pair of cross products tells whether the ends of one segment lie on opposite sides
        // of the other. For p (0,0), q (2,0), r (1,-1), s (1,1) they are -2, 2, 2, -2: both
        // products are negative, so the segments cross.
        var d1 = Cross(q - p, r - p);
        var d2 = Cross(q - p, s - p);
        var d3 = Cross(s - r, p - r);
        var d4 = Cross(s - r, q - r);
        if (d1 * d2 < 0f && d3 * d4 < 0f)
        {
            return 0f;
        }
        // Segments that do not cross are nearest at an end of one of them. Segments that only
        // touch give a zero product above and get their distance of 0 here.
        return MathF.Min(MathF.Min(PointDistance(p, r, s), PointDistance(q, r, s)), MathF.Min(PointDistance(r, p, q), PointDistance(s, p, q)));
    }

    private static float PointDistance(Vector2 x, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // The clamp keeps the nearest point on the segment: for a (0,0), b (10,0), x (13,4), t is
        // 1.3, becomes 1, and the distance is 5. A segment of no length takes t as 0, which avoids
        // dividing by zero.
        var t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(x - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(x, a + ab * t);
    }

    [Fact]
    public void EveryLitCrossingIsACrossingThatTrafficUsesFromBothAxes()
    {
        foreach (var at in TrafficPlan.LitCrossings)
        {
            var crossing = CityLayout.CrossingAt(at.X, at.Z);
            Assert.NotNull(crossing);
            Assert.True(crossing.ArmCount >= 3, $"{at} is a corner, not a crossing.");
        }
        foreach (var main in CityLayout.MainCrossings)
        {
            Assert.Contains(main.Position, TrafficPlan.LitCrossings);
        }
    }

    // Turns bend from their lanes this far out from the crossing's edge.
    private static bool NearACrossing(Vector3 p)
    {
        // The reach is reduced by the inner lane's offset to give a margin measured from the edge
        // of the crossing's box.
        var margin = TrafficRoute.TurnReach - CityLayout.LaneCentreOffset(0);
        foreach (var c in CityLayout.Crossings)
        {
            if (c.Box.Inset(-margin).Contains(p))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A light's world position carries float rounding from its transforms; it must still find its crossing's stop line.</summary>
    [Fact]
    public void StopLinesAreFoundFromAPositionThatCarriesRounding()
    {
        var main = CityLayout.MainCrossings[0].Position;
        Assert.Equal(12f, TrafficPlan.StopLineDistance(main));
        // A millimetre sideways and half a unit of height must not change the answer at all, as
        // the comparison with 12 is exact.
        Assert.Equal(12f, TrafficPlan.StopLineDistance(main + new Vector3(1e-3f, 0.5f, -1e-3f)));
        Assert.Equal(7.5f, TrafficPlan.StopLineDistance(CityLayout.BridgeHead));
    }

    [Fact]
    public void AStraightRouteIsRefused()
    {
        // The second point lies on the straight line between the first and the third, so the route
        // has no turn there and Waypoints must throw.
        var route = new TrafficRoute("Straight", [new(0f, 0f, 0f), new(0f, 0f, 100f), new(0f, 0f, 200f), new(100f, 0f, 200f)], 0, 20);
        Assert.Throws<InvalidOperationException>(() => route.Waypoints());
    }
}

/// <summary>A route's path sampled the way the traffic follows it, from the waypoints and handles alone.</summary>
internal static class RouteSamples
{
    public const int PerSegment = 20;

    public static Vector3[] Of(TrafficRoute route)
    {
        var (waypoints, handles) = route.Waypoints();
        var n = waypoints.Length;
        var samples = new List<Vector3>();
        for (var i = 0; i < n; i++)
        {
            var p = waypoints[i];
            var c = handles[i];
            // The last waypoint joins back to the first, so the path is a closed loop.
            var q = waypoints[(i + 1) % n];
            // The segment's last sample is the next segment's first.
            for (var k = 0; k < PerSegment - 1; k++)
            {
                var t = k / (float)(PerSegment - 1);
                // Blending the two blends gives a quadratic curve that starts at p, bends towards
                // c and ends at q. With k from 0 to 18, t runs from 0 to 18/19, so q itself is
                // left to the next segment.
                samples.Add(Vector3.Lerp(Vector3.Lerp(p, c, t), Vector3.Lerp(c, q, t), t));
            }
        }
        return samples.ToArray();
    }

    public static Vector3 Heading(Vector3[] samples, int i)
    {
        var d = samples[(i + 1) % samples.Length] - samples[i];
        return Vector3.Normalize(d);
    }
}
