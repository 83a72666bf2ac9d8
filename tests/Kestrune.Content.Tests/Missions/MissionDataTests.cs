/*
 * Checks the mission data of a loaded game against the rules that drawing and driving a mission
 * depend on: unlock order, pay, distances between points, and the placing of stops, scene spots
 * and navigation areas. The nested fixture loads one game that all the tests read and none of them
 * steps, so they can run in any order. Most tests pick the entry of one vehicle type, reduce its
 * point arrays to what can be drawn, and measure straight-line distances against the shortest
 * allowed leg. The private helpers at the end judge character templates and test points against
 * rotated boxes.
 */
using System.Numerics;
using Kestrune.Content.City;
using Kestrune.Content.Missions;
using Kestrune.Content.Vehicles;
using Kestrune.Engine.Physics;
using Kestrune.Engine.Scene;
using Kestrune.Game.Missions;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Content.Tests.Missions;

/// <summary>The mission data of the real scene against the rules the mission manager's draws rely on.</summary>
public sealed class MissionDataTests(MissionDataTests.Scene scene) : IClassFixture<MissionDataTests.Scene>
{
    /// <summary>
    /// Taken from the manager rather than repeated as a number, so the distance checks follow any
    /// change to the shortest leg.
    /// </summary>
    private const float Leg = MissionManager.MinimumLeg;

    private LoadedGame Game => scene.Game;

    /// <summary>One loaded scene for every check here; nothing is stepped, so it stays as loading left it.</summary>
    public sealed class Scene
    {
        /// <summary>
        /// Loaded when xUnit creates the fixture, once for the class, whereas the test class itself
        /// is constructed again for each test.
        /// </summary>
        internal LoadedGame Game { get; } = new();
    }

    public static TheoryData<CarType> Types()
    {
        // One case per road type, so a failing check names the type it failed for.
        var data = new TheoryData<CarType>();
        foreach (var type in VehicleTemplates.RoadTypes)
        {
            data.Add(type);
        }
        return data;
    }

    [Fact]
    public void TheTypeTableOpensTheSevenTypesOneLevelAtATimeTaxiFirst()
    {
        var rows = Game.Manager.missionTypes;
        Assert.Equal(VehicleTemplates.RoadTypes.Length, rows.Length);
        Assert.Equal(CarType.Taxi, rows[0].carType);
        Assert.Equal(1, rows[0].unlockLevel);
        for (var i = 1; i < rows.Length; i++)
        {
            // The board draws from the first rows that are unlocked, so the order must follow the levels.
            Assert.True(rows[i].unlockLevel > rows[i - 1].unlockLevel, $"{rows[i].carType} is out of order");
        }
        // With seven rows rising strictly from level 1, the last is at least 7, so a cap of 8
        // leaves room for one skipped level.
        Assert.True(rows[^1].unlockLevel <= 8);
        // An award is distance times this rate, so a zero here would make a mission pay nothing.
        Assert.All(rows, r => Assert.True(r.expMultipler > 0f));
        // Both sides are sorted first: the two tables must hold the same types equally often, but
        // the mission entries may stand in any order.
        Assert.Equal(rows.Select(r => r.carType).Order(), Game.Manager.mission.Select(m => m.missionType).Order());
    }

    [Fact]
    public void ALevelOneTaxiMissionPaysAQuarterToAThirdOfLevelOne()
    {
        var taxi = Game.Manager.mission.Single(m => m.missionType == CarType.Taxi);
        var rate = Game.Manager.missionTypes.Single(r => r.carType == CarType.Taxi).expMultipler;

        // The mean route of the draws: a start, then a far enough check, then a far enough end, each uniform.
        var starts = Drawable(taxi.startPoint.Select(p => p.transform.position).ToArray());
        var checks = Drawable(taxi.checkPoint.Select(p => p.transform.position).ToArray());
        var ends = Drawable(taxi.endPoint.Select(p => p.transform.position).ToArray());
        // Averages step by step, as the draws go: each start counts equally, then each far enough
        // check for that start, then each far enough end for that check. A check with two possible
        // ends therefore weighs as much as one with five. Average throws on an empty sequence, so
        // a point with nowhere far enough to go also fails here.
        var mean = starts.Average(s =>
        {
            var far = checks.Where(c => Vector3.Distance(s, c) >= Leg).ToArray();
            return far.Average(c => Vector3.Distance(s, c) + ends.Where(e => Vector3.Distance(c, e) >= Leg).Average(e => Vector3.Distance(c, e)));
        });

        // Level one ends at 625 EXP, so the mean award must lie between 156.25 and about 208.3,
        // which makes three to four average missions for the first level.
        Assert.InRange(mean * rate, 625f / 4f, 625f / 3f);
    }

    [Theory]
    [MemberData(nameof(Types))]
    public void EveryDrawablePointHasAFarEnoughNextPointAndEachArrayHasASpareLastEntry(CarType type)
    {
        var entry = Game.Manager.mission.Single(m => m.missionType == type);
        // Four entries leave at least three to draw from once the spare last one is set aside.
        Assert.All(new[] { entry.startPoint.Length, entry.checkPoint.Length, entry.endPoint.Length }, n => Assert.True(n >= 4, $"{type}: {n} entries"));

        var starts = Drawable(entry.startPoint.Select(p => p.transform.position).ToArray());
        var checks = Drawable(entry.checkPoint.Select(p => p.transform.position).ToArray());
        var ends = Drawable(entry.endPoint.Select(p => p.transform.position).ToArray());
        // Only drawable points count on both sides of a leg. A far enough point that sits in the
        // spare last place would not rescue a start or a check from being a dead end.
        foreach (var s in starts)
        {
            Assert.True(checks.Any(c => Vector3.Distance(s, c) >= Leg), $"{type}: no check point {Leg} from the start at {s}");
        }
        foreach (var c in checks)
        {
            Assert.True(ends.Any(e => Vector3.Distance(c, e) >= Leg), $"{type}: no end point {Leg} from the check point at {c}");
        }
    }

    [Theory]
    [MemberData(nameof(Types))]
    public void CheckpointsWaitSwitchedOffWithTheirZoneMarkerAndTemplatesThatFitTheirScenes(CarType type)
    {
        var entry = Game.Manager.mission.Single(m => m.missionType == type);
        // Pairs each array with the role its points must carry, so a point filed in the wrong
        // array is caught.
        foreach (var (points, role) in new[] { (entry.checkPoint, MissionPointType.CheckPoint), (entry.endPoint, MissionPointType.EndPoint) })
        {
            foreach (var point in points)
            {
                Assert.Equal(type, point.missionType);
                Assert.Equal(role, point.pointType);
                Assert.False(point.gameObject.activeSelf, $"{point.name} is on");
                var zone = point.missionPoint;
                Assert.NotNull(zone);
                Assert.False(zone.gameObject.activeSelf, $"{zone.name} is on");
                Assert.Equal("MissionPoint", zone.gameObject.tag);
                // The null-conditional gives a null bool when the component is missing, and
                // Assert.True fails on null as well as on false. One line thus covers both a
                // missing body and a wrong setting; the collider check below works the same way.
                Assert.True(zone.GetComponent<Rigidbody>()?.isKinematic, $"{zone.name} needs a kinematic body for the areas to see it");
                Assert.True(zone.GetComponent<BoxCollider>()?.isTrigger, $"{zone.name} has no trigger volume");
                // The zone was just found to be switched off, so the search has to include
                // inactive objects to find its marker.
                Assert.NotNull(zone.GetComponentInChildren<Kestrune.Engine.Rendering.MeshFilter>(includeInactive: true));
                AssertFits(type, role, point.characters);
            }
        }
        if (type is CarType.Taxi or CarType.Ambulance)
        {
            // The passenger who boards is the one who gets out: both ends draw from the same list.
            Assert.All(entry.endPoint, e => Assert.Equal(entry.checkPoint[0].characters, e.characters));
        }
    }

    [Theory]
    [MemberData(nameof(Types))]
    public void StopsLieInTheKerbLaneClearOfCrossingsAndInsideExactlyOneNavigationArea(CarType type)
    {
        var entry = Game.Manager.mission.Single(m => m.missionType == type);
        // A start is judged by its own pose, but a check or end point by its zone, because the
        // zone is where the vehicle stops.
        var places = entry.startPoint.Select(p => (p.name, p.transform))
            .Concat(entry.checkPoint.Concat(entry.endPoint).Select(p => (p.missionPoint.name, p.missionPoint.transform)));
        var half = MissionPoints.ZoneSize * 0.5f;
        foreach (var (name, t) in places)
        {
            var p = t.position;
            var road = CityLayout.NearestRoad(p, out var offset);
            // More than one lane width from the middle but within half the road leaves only the
            // outer lane.
            Assert.InRange(offset, CityLayout.LaneWidth, CityLayout.RoadWidth * 0.5f);
            // A dot product above 0.99 allows about 8 degrees between the stop's heading and the
            // direction of travel on its side of the road.
            Assert.True(Vector3.Dot(t.forward, road.TravelOnSide(road.AcrossOf(p))) > 0.99f, $"{name} faces against its lane");
            var toCrossing = CityLayout.Crossings.Min(c => Vector3.Distance(c.Position, p));
            // Half the zone's length plus half a road's width keeps the near end of the zone out
            // of the crossing road.
            Assert.True(toCrossing > half.Z + CityLayout.RoadWidth * 0.5f, $"{name} is {toCrossing:0} from a crossing");

            // The whole zone (and a bus on a start pose) in one area, so the areas agree on where it is.
            var corners = new[] { new Vector3(-half.X, 0f, -half.Z), new Vector3(half.X, 0f, half.Z), new Vector3(-half.X, 0f, half.Z), new Vector3(half.X, 0f, -half.Z) }
                .Select(c => t.TransformPoint(c)).ToArray();
            // Two checks work together: one area must hold all four corners, and only one may hold
            // any corner at all. A zone straddling a border fails the second even if one of two
            // overlapping areas contains it whole.
            var holding = NavigationAreas.Plan.Where(a => corners.All(c => a.Area.Contains(c))).ToArray();
            Assert.True(holding.Length == 1, $"{name} lies in {holding.Length} areas whole");
            Assert.Equal(1, NavigationAreas.Plan.Count(a => corners.Any(c => a.Area.Contains(c))));
        }
    }

    /// <summary>A fire inside a wall cannot be seen, and a waiting figure inside a tree or a shelter looks wrong.</summary>
    [Fact]
    public void EverySceneSpotStandsClearOfTheCitysSolids()
    {
        var solids = CityBuilder.Assemble().Solids;
        foreach (var entry in Game.Manager.mission)
        {
            foreach (var point in entry.checkPoint.Concat(entry.endPoint))
            {
                // Probed one unit above the ground with 0.4 to spare, so a solid whose top is less
                // than 0.6 above the spot, such as a low slab underfoot, does not count.
                var spot = point.point.position + new Vector3(0f, 1f, 0f);
                var inside = solids.Where(b => Inside(b, spot, 0.4f)).Select(b => b.Center).ToArray();
                Assert.True(inside.Length == 0, $"{point.name}'s spot at {spot} is inside a solid at {string.Join(", ", inside)}");
            }
        }
    }

    [Fact]
    public void TheAreasRunNwSwNeSeThenTheIslandAndLeadOverTheBridge()
    {
        var areas = Game.Navigation.missionArea;
        // The order is part of the check, since the lines below reach the island as the last entry
        // and SE as entry 3.
        Assert.Equal(new[] { "NW", "SW", "NE", "SE", "Island" }, areas.Select(a => a.name));
        Assert.Equal(new[] { CityArea.Center, CityArea.Center, CityArea.Center, CityArea.Center, CityArea.Island }, areas.Select(a => a.cityArea));
        var island = areas[^1];
        // Taken together, SE's local target and the island's two targets form the way over: bridge
        // head, middle, island end.
        Assert.Equal(CityLayout.BridgeMiddle, island.enterTarget!.transform.position);
        Assert.Equal(CityLayout.BridgeIslandEnd, island.localtarget!.transform.position);
        Assert.Equal(CityLayout.BridgeHead, areas[3].localtarget!.transform.position);
        foreach (var area in areas)
        {
            Assert.True(area.GetComponent<BoxCollider>()!.isTrigger);
            Assert.Null(area.GetComponent<Rigidbody>());
            foreach (var waypoint in new[] { area.enterTarget!, area.localtarget! })
            {
                var p = waypoint.transform.position;
                Assert.True(CityLayout.IsOnRoad(p.X, p.Z), $"{waypoint.name} is off the road");
            }
            if (area.cityArea == CityArea.Center)
            {
                // A city-centre area must be entered at a crossing; the island is exempt because
                // its entry target is the middle of the bridge.
                Assert.NotNull(CityLayout.CrossingAt(area.enterTarget!.transform.position.X, area.enterTarget.transform.position.Z));
            }
        }
    }

    /// <summary>
    /// Fire templates are read by position (fire, firefighter, water jet), so each place has its
    /// own check. For the other types the list is a pool of figures, and each one must pass, the
    /// spare last one included.
    /// </summary>
    private static void AssertFits(CarType type, MissionPointType role, Template[] templates)
    {
        if (type == CarType.Fire)
        {
            Assert.True(templates.Length >= 3, "a fire needs its fire, its firefighter and its water jet");
            var fire = templates[0].Build();
            var emitters = fire.GetComponentInChildren<ParticleSystems>()!.particleSystems;
            Assert.NotEmpty(emitters);
            Assert.All(emitters, e => Assert.True(e.emissionRate > 0f));
            AssertFigure(templates[1]);
            Assert.NotNull(templates[2].Build().GetComponentInChildren<Kestrune.Engine.Rendering.MeshFilter>());
            return;
        }
        // Of n templates the draws take the first n − 1; the end of a taxi or ambulance ride takes the drawn index.
        Assert.True(templates.Length >= 2, $"{type} {role}: {templates.Length} templates");
        foreach (var template in templates)
        {
            AssertFigure(template);
        }
    }

    private static void AssertFigure(Template template)
    {
        // Builds a fresh copy to inspect, because a template only describes how to make the
        // object.
        var figure = template.Build();
        Assert.NotNull(figure.GetComponent<Character>());
        Assert.True(figure.GetComponent<BoxCollider>()?.isTrigger, $"{template.Name} cannot touch the vehicle");
        Assert.True(figure.GetComponentsInChildren<Kestrune.Engine.Rendering.MeshFilter>().Length > 0);
    }

    /// <summary>
    /// Moves the point into the box's own axes, where a rotated box becomes a plain range test on
    /// each axis. A box 2 wide with a margin of 0.4 reaches 1.4 from its centre; a point exactly on
    /// the grown face counts as outside.
    /// </summary>
    private static bool Inside(SolidBox box, Vector3 p, float margin)
    {
        var local = Vector3.Transform(p - box.Center, Quaternion.Inverse(box.Rotation));
        var half = box.Size * 0.5f + new Vector3(margin);
        return MathF.Abs(local.X) < half.X && MathF.Abs(local.Y) < half.Y && MathF.Abs(local.Z) < half.Z;
    }

    /// <summary>
    /// Drops the last entry, which the draws never take, unless it is the only one: four points
    /// give the first three, one point gives itself. An empty array throws.
    /// </summary>
    private static Vector3[] Drawable(Vector3[] points) => points.Length == 1 ? points : points[..^1];
}
