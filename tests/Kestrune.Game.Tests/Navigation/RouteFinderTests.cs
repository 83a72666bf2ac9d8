using System.Numerics;
using Kestrune.Game.Navigation;

namespace Kestrune.Game.Tests.Navigation;

public sealed class RouteFinderTests
{
    // A ladder of two parallel roads 100 apart, joined at x = 0 and x = 300, and a spur off the east end:
    //
    //   3 ---------------- 4        z = 100
    //   |                  |
    //   0 ------ 1 ------- 2 --- 5  z = 0
    //   x=0     x=100     x=300  x=400
    private static readonly Vector2[] Nodes =
    [
        new(0f, 0f), new(100f, 0f), new(300f, 0f), new(0f, 100f), new(300f, 100f), new(400f, 0f), new(900f, 900f), new(950f, 900f),
    ];

    private static readonly (int, int)[] Links = [(0, 1), (1, 2), (0, 3), (3, 4), (4, 2), (2, 5), (6, 7)];

    private readonly RouteFinder finder = new(new RoadNetwork(Nodes, Links));
    private readonly List<Vector2> path = [];

    public static TheoryData<string, Vector2, Vector2, float, Vector2[]> Routes => new()
    {
        // Both ends by one stretch: straight along it, whatever lies off the road.
        { "along one stretch", new(20f, 5f), new(80f, -4f), 60f, [new(20f, 0f), new(80f, 0f)] },
        // Round a corner: to the crossing, then up the side road.
        { "round a corner", new(50f, 0f), new(0f, 60f), 110f, [new(50f, 0f), new(0f, 0f), new(0f, 60f)] },
        // Two ways from the lower road to the upper: the shorter one by the east end.
        { "the shorter of two ways", new(250f, 0f), new(280f, 100f), 170f, [new(250f, 0f), new(300f, 0f), new(300f, 100f), new(280f, 100f)] },
        { "out along the spur", new(0f, 90f), new(390f, 0f), 480f, [new(0f, 90f), new(0f, 0f), new(100f, 0f), new(300f, 0f), new(390f, 0f)] },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void Routes_run_along_the_roads_by_the_shortest_way(string what, Vector2 from, Vector2 to, float length, Vector2[] corners)
    {
        var found = finder.Find(from, to, path);

        Assert.True(MathF.Abs(found - length) < 0.01f, $"{what}: {found} long, not {length}");
        Assert.Equal(corners.Length, path.Count);
        for (var i = 0; i < corners.Length; i++)
        {
            Assert.True(Vector2.Distance(corners[i], path[i]) < 0.01f, $"{what}: corner {i} at {path[i]}, not {corners[i]}");
        }
    }

    [Theory]
    // From x = 80 on the lower road to x = 150 on the upper: back by the west corner is 330, on by the east end 470.
    // Facing east, turning back would save 140, less than a turn costs, so the vehicle goes on.
    [InlineData(1f, 0f, 470f)]
    [InlineData(-1f, 0f, 330f)]
    [InlineData(0f, 0f, 330f)]
    public void A_route_turns_back_only_when_going_on_is_much_longer(float headingX, float headingY, float length)
    {
        var found = finder.Find(new Vector2(80f, 0f), new Vector2(150f, 100f), path, new Vector2(headingX, headingY));
        Assert.Equal(length, found, 0.01f);
        // The length is what is driven, without the cost a turn was weighed at.
        var drawn = 0f;
        for (var i = 1; i < path.Count; i++)
        {
            drawn += Vector2.Distance(path[i - 1], path[i]);
        }
        Assert.Equal(found, drawn, 0.01f);
    }

    [Fact]
    public void Of_two_equal_ways_the_one_by_the_lower_numbered_crossing_is_taken()
    {
        // A square, 0 (0, 0), 1 (0, 100), 2 (100, 0), 3 (100, 100), with a road on east from 3 to 4 (200, 100). From 0 on
        // its road to 2, both 1 and 2 lie 100 away and both reach 3 at 200: 1 is numbered lower, so the route goes by it
        // however the crossings were reached, as it always has.
        var square = new RouteFinder(new RoadNetwork(
            [new(0f, 0f), new(0f, 100f), new(100f, 0f), new(100f, 100f), new(200f, 100f)],
            [(0, 2), (0, 1), (1, 3), (2, 3), (3, 4)]));

        Assert.Equal(300f, square.Find(new Vector2(0f, 0f), new Vector2(200f, 100f), path), 0.01f);
        Assert.Contains(new Vector2(0f, 100f), path);
        Assert.DoesNotContain(new Vector2(100f, 0f), path);
    }

    [Fact]
    public void Roads_that_do_not_join_give_no_route()
    {
        Assert.True(float.IsPositiveInfinity(finder.Find(new Vector2(50f, 0f), new Vector2(920f, 900f), path)));
        Assert.Empty(path);
    }

    [Fact]
    public void Finding_routes_again_allocates_nothing()
    {
        finder.Find(new Vector2(50f, 0f), new Vector2(390f, 0f), path);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            finder.Find(new Vector2(i, 0f), new Vector2(0f, 100f - i * 0.5f), path);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_link_must_join_two_nodes_of_the_network() =>
        Assert.Throws<ArgumentException>(() => new RoadNetwork(Nodes, [(0, 8)]));
}

public sealed class ObjectiveTextTests
{
    [Theory]
    [InlineData(0f, "0 m")]
    [InlineData(324f, "320 m")]
    [InlineData(326f, "330 m")]
    [InlineData(994f, "990 m")]
    [InlineData(996f, "1.0 km")]
    [InlineData(1234f, "1.2 km")]
    [InlineData(9960f, "10.0 km")]
    [InlineData(1e7f, "99.9 km")]
    [InlineData(-5f, "0 m")]
    [InlineData(float.NaN, "0 m")]
    public void Distances_read_in_tens_of_metres_then_tenths_of_a_kilometre(float metres, string expected) =>
        Assert.Equal(expected, ObjectiveText.Distance(ObjectiveText.DistanceStep(metres)));

    [Fact]
    public void A_distance_text_is_made_once()
    {
        var step = ObjectiveText.DistanceStep(420f);
        Assert.Same(ObjectiveText.Distance(step), ObjectiveText.Distance(step));
    }
}
