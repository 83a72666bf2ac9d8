/*
 * Checks the layout data of CityLayout and CityLots directly, without building a scene. Stops,
 * lots, crossings and quarters are tested against the road net by geometry, and the last theory
 * makes sure that missions can be long enough. Theories carry only names, which the Stops method
 * or a switch turns into points inside the test. Positions lie on the ground plane, with x to the
 * east and z to the north.
 */
using System.Numerics;
using Kestrune.Content.City;

namespace Kestrune.Content.Tests.City;

public sealed class CityLayoutTests
{
    public static TheoryData<string> StopSets() => new() { "Landmarks", "Addresses", "BusStops", "AccidentSites", "Incidents" };

    /// <summary>
    /// The last arm takes every name it does not know as "Incidents", so a new name in StopSets
    /// needs its own arm here or it would test the wrong points.
    /// </summary>
    private static IEnumerable<(string Name, KerbPoint Stop)> Stops(string set) => set switch
    {
        "Landmarks" => CityLayout.AllLandmarks.SelectMany(l => l.Stops.Select(s => (l.Name, s))),
        "Addresses" => CityLayout.Addresses.Select((s, i) => ($"Address {i}", s)),
        "BusStops" => CityLayout.BusStops.Select((s, i) => ($"Bus stop {i}", s)),
        "AccidentSites" => CityLayout.AccidentSites.Select((s, i) => ($"Accident {i}", s)),
        _ => CityLayout.Incidents.Select((s, i) => ($"Incident {i}", s)),
    };

    [Theory]
    [MemberData(nameof(StopSets))]
    public void Stops_lie_in_the_kerb_lane_of_a_road_facing_the_traffic_with_the_pavement_on_the_right(string set)
    {
        foreach (var (name, stop) in Stops(set))
        {
            Assert.True(CityLayout.Bounds.Contains(stop.Position), name);
            Assert.True(CityLayout.IsLand(stop.Position.X, stop.Position.Z), $"{name} is not on land");
            var road = CityLayout.NearestRoad(stop.Position, out var distance);
            // Puts the stop outside the lane next to the centre line but still within the
            // carriageway.
            Assert.InRange(distance, CityLayout.LaneWidth, CityLayout.RoadWidth * 0.5f);
            Assert.Null(CityLayout.CrossingAt(stop.Position.X, stop.Position.Z));
            // Accepts both directions along the road, as the dot product is 1 or -1; the pavement
            // check below settles which one is right.
            Assert.Equal(1f, MathF.Abs(Vector3.Dot(stop.Facing, road.Direction)), 3);

            // Facing +z, the right is +x: the pavement must be on that side.
            var right = new Vector3(stop.Facing.Z, 0f, -stop.Facing.X);
            // The dot product measures how far the pavement point lies to the right. Facing -z
            // gives a right of -x, so at a southbound stop the pavement must have the smaller x.
            Assert.True(Vector3.Dot(stop.Pavement - stop.Position, right) > 2f, $"{name}: pavement not on the right");
            Assert.False(CityLayout.IsOnRoad(stop.Pavement.X, stop.Pavement.Z), $"{name}: pavement on the road");
        }
    }

    [Fact]
    public void Every_landmark_stands_on_a_lot_clear_of_the_roads_with_its_stops_beside_it()
    {
        foreach (var landmark in CityLayout.AllLandmarks)
        {
            // One single lot has to hold the landmark's whole area; lying across two lots is not
            // enough.
            Assert.Contains(CityLots.All, lot => lot.Area.Contains(landmark.Lot));
            Assert.DoesNotContain(CityLayout.Roads, road => road.Area.Overlaps(landmark.Lot));
            foreach (var stop in landmark.Stops)
            {
                Assert.True(landmark.Lot.DistanceTo(stop.Position.X, stop.Position.Z) < 20f, $"{landmark.Name} stop is far from its lot");
            }
        }
    }

    /// <summary>
    /// Each row gives a point beside a road, the expected stop and its facing. For the avenue
    /// centred on x = -20, a point at x = -27 yields -25.25 and one at -13 yields -14.75, both 5.25
    /// m from the centre.
    /// </summary>
    [Theory]
    [InlineData(-27f, 42f, -25.25f, 42f, 0f, -1f)] // west side of a north–south avenue: southbound
    [InlineData(-13f, 160f, -14.75f, 160f, 0f, 1f)] // east side: northbound
    [InlineData(160f, 347f, 160f, 345.25f, -1f, 0f)] // north side of an east–west street: westbound
    [InlineData(-80f, -27f, -80f, -25.25f, 1f, 0f)] // south side: eastbound
    public void KerbBeside_picks_the_kerb_lane_of_the_near_side(float fx, float fz, float px, float pz, float dirX, float dirZ)
    {
        var stop = CityLayout.KerbBeside(new Vector3(fx, 0f, fz));
        Assert.Equal(px, stop.Position.X, 3);
        Assert.Equal(pz, stop.Position.Z, 3);
        Assert.Equal(0f, stop.Position.Y);
        Assert.Equal(new Vector3(dirX, 0f, dirZ), stop.Facing);
    }

    [Fact]
    public void Lots_and_roads_cover_the_land_without_overlapping()
    {
        var lots = CityLots.All;
        for (var i = 0; i < lots.Length; i++)
        {
            Assert.DoesNotContain(CityLayout.Roads, r => r.Area.Overlaps(lots[i].Area));
            // Starting at i + 1 compares each pair once and no lot with itself.
            for (var j = i + 1; j < lots.Length; j++)
            {
                Assert.False(lots[i].Area.Overlaps(lots[j].Area), $"lots {lots[i]} and {lots[j]} overlap");
            }
        }
        // A step of 7.3 m drifts against the round coordinates of the layout, so the samples fall
        // at varying distances from the edges of lots and roads.
        for (var x = -558f; x < 580f; x += 7.3f)
        {
            for (var z = -558f; z < 560f; z += 7.3f)
            {
                // Open water belongs to neither a lot nor a road, so it is left out.
                if (!CityLayout.IsLand(x, z))
                {
                    continue;
                }
                var inLot = lots.Any(l => l.Area.Contains(x, z));
                Assert.True(inLot || CityLayout.IsOnRoad(x, z), $"({x}, {z}) is neither road nor lot");
            }
        }
        // Counts the grid blocks alone; lots of other kinds, such as the rail bed, are not part of
        // columns times rows.
        Assert.Equal(CityLayout.BlockColumns * CityLayout.BlockRows, lots.Count(l => l.Kind == LotKind.Block));
    }

    [Fact]
    public void The_road_net_has_the_planned_crossings()
    {
        Assert.Equal(6, CityLayout.MainCrossings.Length);
        Assert.All(CityLayout.MainCrossings, c => Assert.Equal(4, c.ArmCount));

        // The bridge head is a T onto the avenue; the bridge meets the island ring at a four-way crossing.
        var head = CityLayout.CrossingAt(CityLayout.BridgeHead.X, CityLayout.BridgeHead.Z);
        Assert.NotNull(head);
        // Compares the whole set of flags, so an additional west arm would fail too.
        Assert.Equal(CrossingArms.North | CrossingArms.South | CrossingArms.East, head.Arms);
        Assert.Equal(4, CityLayout.CrossingAt(CityLayout.BridgeIslandCrossing.X, CityLayout.BridgeIslandCrossing.Z)!.ArmCount);

        foreach (var level in CityLayout.LevelCrossings)
        {
            Assert.True(CityLayout.IsOnRoad(level.X, level.Z));
            Assert.True(CityLayout.Railway.Contains(level));
        }
        // The first point moves 40 m in x alone and keeps its z. The second lies diagonally beyond
        // the end of the roads, so both its coordinates change.
        Assert.Equal(new Vector3(-20f, 0f, 45f), CityLayout.NearestRoadPoint(new Vector3(-60f, 0f, 45f)));
        Assert.Equal(new Vector3(220f, 0f, 460f), CityLayout.NearestRoadPoint(new Vector3(240f, 0f, 500f)));
    }

    [Fact]
    public void Quarters_split_the_mainland_and_the_bridge_head_lies_in_the_last()
    {
        var area = CityLayout.Quarters.Sum(q => q.Area.Area);
        // A quarter that alone grew, shrank or went missing would throw the sum off the mainland's
        // area.
        Assert.Equal(CityLayout.Mainland.Area, area, 1);
        // The order matters as well as the names, since the next check takes the last quarter, SE,
        // for the one with the bridge head.
        Assert.Equal(new[] { "NW", "SW", "NE", "SE" }, CityLayout.Quarters.Select(q => q.Name));
        Assert.True(CityLayout.Quarters[^1].Area.Contains(CityLayout.BridgeHead));
        Assert.All(CityLayout.Quarters, q => Assert.NotNull(CityLayout.CrossingAt(q.CentralCrossing.X, q.CentralCrossing.Z)));
        Assert.All(CityLayout.Quarters, q => Assert.True(q.Area.Contains(q.CentralCrossing)));
    }

    public static TheoryData<string> MissionLegs() => new() { "Taxi", "Bus", "Ambulance", "Fire", "Police", "Tractor", "Truck" };

    /// <summary>From every start some check is 200 m away, and every check that far from a start has an end 200 m beyond it.</summary>
    [Theory]
    [MemberData(nameof(MissionLegs))]
    public void Every_mission_kind_has_legs_of_at_least_200_metres(string kind)
    {
        // Each kind gives its starting points, the checks to visit and the ends of the trip. Any
        // other name falls through to the truck's warehouses and shops, so a new kind needs an arm
        // of its own.
        var (starts, checks, ends) = kind switch
        {
            "Taxi" => (Stops(CityLayout.TaxiStands), CityLayout.Addresses, CityLayout.Addresses),
            "Bus" => (CityLayout.BusTerminal.Stops, CityLayout.BusStops, CityLayout.BusStops),
            "Ambulance" => (CityLayout.Hospital.Stops, CityLayout.AccidentSites, CityLayout.Hospital.Stops),
            "Fire" => (CityLayout.FireStation.Stops, Stops(CityLayout.BurningBuildings), CityLayout.FireStation.Stops),
            "Police" => (CityLayout.PoliceStation.Stops, CityLayout.Incidents, CityLayout.PoliceStation.Stops),
            "Tractor" => (CityLayout.Barn.Stops, Stops(CityLayout.Fields), CityLayout.Barn.Stops),
            _ => (Stops(CityLayout.Warehouses), Stops(CityLayout.Shops), Stops(CityLayout.Warehouses)),
        };
        foreach (var start in starts)
        {
            // Distances are straight lines, so the way by road is at least as long.
            var reachable = checks.Where(c => Vector3.Distance(start.Position, c.Position) >= 200f).ToArray();
            // Needed before the next check, because Assert.All passes on an empty array.
            Assert.NotEmpty(reachable);
            // Where checks and ends are the same list, as for the taxi, a point cannot serve as
            // its own end, being 0 m away.
            Assert.All(reachable, c => Assert.Contains(ends, e => Vector3.Distance(c.Position, e.Position) >= 200f));
        }
    }

    private static KerbPoint[] Stops(Landmark[] landmarks) => landmarks.SelectMany(l => l.Stops).ToArray();
}
