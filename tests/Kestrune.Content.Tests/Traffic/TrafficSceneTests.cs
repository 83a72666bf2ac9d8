/*
 * Builds the city's traffic once through TrafficFixture and checks the resulting scene objects.
 * xUnit shares the fixture among the tests of the class, so they only read the scene and must not
 * step the host or move anything. The checks follow the links the traffic runs on: spawner to
 * paths, path to waypoints and handles, vehicle to its path, and light to its zones, crossing and
 * lamps.
 */
using System.Numerics;
using Kestrune.Content.City;
using Kestrune.Content.Traffic;
using Kestrune.Engine.Physics;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Game.Traffic;

namespace Kestrune.Content.Tests.Traffic;

/// <summary>The city's traffic built once, on its own, and started.</summary>
public sealed class TrafficFixture
{
    public TrafficFixture()
    {
        Host = new HeadlessHost();
        Traffic = TrafficBuilder.Build(Host.Loop);
        // The few steps let the built components start before a test reads them. Running much
        // longer would let the lights change, and the test of their starting places relies on the
        // first phase.
        Host.Steps(5);
    }

    public HeadlessHost Host { get; }

    public CityTraffic Traffic { get; }
}

/// <summary>The traffic as built: paths, spawners, light zones and centre zones where the vehicles expect them.</summary>
public sealed class TrafficSceneTests(TrafficFixture fixture) : IClassFixture<TrafficFixture>
{
    private CityTraffic Traffic => fixture.Traffic;

    [Fact]
    public void EverySpawnerHasPathsOfTwoOrMoreWaypointsEachWithItsHandle()
    {
        Assert.Equal(5, Traffic.Spawners.Length);
        foreach (var spawner in Traffic.Spawners)
        {
            var paths = spawner.GetComponentsInChildren<PathSystem>();
            Assert.NotEmpty(paths);
            foreach (var path in paths)
            {
                // Paths must be direct children of their spawner; the vehicle test below uses the
                // same link to tell that a car drives a path of its own spawner.
                Assert.Same(spawner.transform, path.transform.parent);
                Assert.True(path.pathObjs.Count >= 2, $"{path.gameObject.name} has {path.pathObjs.Count} waypoints.");
                Assert.Equal(path.pathObjs.Count, path.curve.Count);
                for (var i = 0; i < path.pathObjs.Count; i++)
                {
                    // Handles pair with waypoints by index, so equal counts are not enough: handle
                    // i must also hang on waypoint i.
                    Assert.Same(path.pathObjs[i], path.curve[i].parent);
                }
            }
        }
    }

    [Fact]
    public void TheSpawnersFillTheCityWithALivelyButAffordableTraffic()
    {
        var total = 0;
        foreach (var spawner in Traffic.Spawners)
        {
            Assert.NotEmpty(spawner.pathObjRef);
            foreach (var vehicle in spawner.pathObjRef)
            {
                var car = vehicle.GetComponent<TrafficCar>();
                Assert.NotNull(car);
                Assert.NotNull(car.pathSystem);
                Assert.Same(spawner.transform, car.pathSystem.transform.parent);
            }
            total += spawner.pathObjRef.Count;
        }
        // The bounds cover all spawners together, sky traffic included, so adding vehicles to one
        // may require taking some from another.
        Assert.InRange(total, 100, 150);
        // Single also proves that just one spawner has oneVehicle set; it must hold one vehicle
        // for each sky loop.
        var sky = Traffic.Spawners.Single(s => s.oneVehicle);
        Assert.Equal(TrafficPlan.SkyLoops.Length, sky.pathObjRef.Count);
    }

    [Fact]
    public void EveryLightZoneCoversTheApproachLanesJustBeforeTheStopLineOfItsCrossing()
    {
        Assert.Equal(TrafficPlan.LitCrossings.Length, Traffic.Lights.Length);
        foreach (var light in Traffic.Lights)
        {
            var at = light.transform.position;
            var crossing = CityLayout.CrossingAt(at.X, at.Z)!;
            Assert.Equal(crossing.Position, at);
            var stop = TrafficPlan.StopLineDistance(at);
            var zones = 0;
            foreach (var (group, northSouth) in new[] { (light.light1!, true), (light.light2!, false) })
            {
                // Zones are placed by their local position, because group 2 starts moved away and
                // its world positions would not lie on the road.
                foreach (var zone in group.GetComponentsInChildren<BoxCollider>())
                {
                    Assert.Equal(TrafficCar.LightTag, zone.gameObject.tag);
                    Assert.True(zone.isTrigger);
                    zones++;
                    // Where the zone stands while its group is in place.
                    var centre = at + zone.transform.localPosition;
                    var rect = CityRect.FromCenter(centre.X, centre.Z, zone.size.X, zone.size.Z);
                    var road = northSouth ? crossing.NorthSouth : crossing.EastWest;
                    Assert.True(road.Area.Contains(rect), $"A zone at {centre} is off {road.Name}.");
                    Assert.False(rect.Overlaps(crossing.Box), $"A zone at {centre} reaches into the crossing.");
                    // Signed distance from the crossing along the road: the size gives the stop
                    // line check, the sign tells which arm the zone is on.
                    var along = road.AlongOf(centre) - road.AlongOf(at);
                    // The edge nearest the crossing must lie on the stop line, to three decimals.
                    // With a stop distance of 12, a zone 6 long has to be centred 15 out, as 15 -
                    // 3 = 12.
                    Assert.Equal(stop, MathF.Abs(along) - (northSouth ? rect.Depth : rect.Width) * 0.5f, 3);
                    // The vehicles in it head for the crossing.
                    var travel = road.TravelOnSide(road.AcrossOf(centre));
                    // On the arm where along is +15, traffic bound for the crossing travels
                    // against the road's direction, so the dot product is -1 and the result
                    // negative. On the opposite arm both signs flip.
                    Assert.True(Vector3.Dot(travel, road.Direction) * along < 0f, $"A zone at {centre} stops traffic leaving the crossing.");
                    // Together with the next check this makes the zone span the full height of the
                    // vehicles' detection boxes, so none passes over or under it.
                    Assert.True(centre.Y - zone.size.Y * 0.5f <= TrafficVehicleBuilder.BoxBottom);
                    Assert.True(centre.Y + zone.size.Y * 0.5f >= TrafficVehicleBuilder.BoxTop);
                }
            }
            // One zone per arm: a crossing of three arms must have three, shared between the two
            // groups.
            Assert.Equal(crossing.ArmCount, zones);

            var centreZone = Assert.Single(light.GetComponentsInChildren<BoxCollider>(), b => b.gameObject.CompareTag(TrafficCar.CentreTag));
            var box = CityRect.FromCenter(at.X, at.Z, centreZone.size.X, centreZone.size.Z);
            Assert.Equal(crossing.Box, box);
        }
    }

    [Fact]
    public void GroupOneStartsInPlaceAndGroupTwoAway()
    {
        foreach (var light in Traffic.Lights)
        {
            Assert.Equal(Vector3.Zero, light.light1!.transform.localPosition);
            Assert.Equal(TrafficLightBuilder.Away, light.light2!.transform.localPosition);
        }
    }

    [Fact]
    public void StaticFurnitureIsBatchedAndTheLampsStayApartToChangeColour()
    {
        var furniture = Traffic.Root.transform.Find("Traffic Furniture")!.gameObject;
        Assert.NotNull(furniture.GetComponent<BatchingUtility>());
        var renderers = furniture.GetComponentsInChildren<Kestrune.Engine.Rendering.MeshRenderer>(includeInactive: true);
        Assert.Contains(renderers, r => r.enabled && r.gameObject.name == Kestrune.Engine.Rendering.StaticBatcher.BatchName);
        // Batching leaves the source renderers in the scene but disabled. One still enabled would
        // be drawn a second time on top of the batch.
        Assert.DoesNotContain(renderers, r => r.enabled && r.gameObject.name != Kestrune.Engine.Rendering.StaticBatcher.BatchName);
        foreach (var light in Traffic.Lights)
        {
            var lamps = light.GetComponent<TrafficLightLamps>()!;
            // Lamps need renderers of their own to change colour one by one, so they must still be
            // enabled after the furniture is batched.
            Assert.All(lamps.red1.Concat(lamps.amber2), lamp => Assert.True(lamp.enabled && lamp.material.Emissive));
        }
    }
}
