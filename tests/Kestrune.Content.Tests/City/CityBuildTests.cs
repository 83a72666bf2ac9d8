/*
 * Tests the assembled city through its meshes, its water volumes and rays cast at its colliders,
 * with CityLayout as the yardstick. xUnit hands every test here the same CityFixture, so the tests
 * must only read that city and its host. The first test is the exception and builds a city in a
 * host of its own. Rays go through the PhysicsWorld of the fixture's loop, which the fixture has
 * already stepped.
 */
using System.Numerics;
using Kestrune.Content.City;
using Kestrune.Engine.Physics;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Runtime;
using Xunit.Abstractions;

namespace Kestrune.Content.Tests.City;

public sealed class CityBuildTests : IClassFixture<CityFixture>
{
    private readonly CityFixture city;
    private readonly ITestOutputHelper output;

    public CityBuildTests(CityFixture city, ITestOutputHelper output)
    {
        this.city = city;
        this.output = output;
    }

    /// <summary>
    /// A lazy query: each enumeration walks the tiles and looks up their components again, and a
    /// tile without a mesh filter fails there.
    /// </summary>
    private IEnumerable<Mesh> TileMeshes => city.Model.Tiles.Select(t => t.GetComponent<MeshFilter>()!.mesh!);

    [Fact]
    public void The_city_builds_into_a_scene_and_runs()
    {
        // A separate host keeps this second city out of the shared scene, where its colliders
        // would lie over those the ray tests hit.
        var host = new HeadlessHost();
        var root = CityBuilder.Build(host.Loop);
        host.Steps(5);
        Assert.True(root.activeInHierarchy);
        Assert.Equal(CityBuilder.RootName, root.name);
        Assert.NotEmpty(root.GetComponentsInChildren<MeshRenderer>());
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Tiles_are_static_white_and_within_the_mesh_limits()
    {
        var total = 0;
        var largest = 0;
        foreach (var tile in city.Model.Tiles)
        {
            var mesh = tile.GetComponent<MeshFilter>()!.mesh!;
            var renderer = tile.GetComponent<MeshRenderer>()!;
            Assert.True(renderer.isStatic);
            Assert.Equal(Color.White, renderer.material.color);
            Assert.InRange(mesh.Vertices.Length, 1, CityBuilder.MaxTileVertices);
            // Views are culled by mesh bounds, so a wide tile would be counted in full even where
            // little of it is seen.
            Assert.True(mesh.BoundsMax.X - mesh.BoundsMin.X < 2f * CityLayout.TileSize, $"{tile.name} spreads too wide");
            total += mesh.TriangleCount;
            largest = Math.Max(largest, mesh.TriangleCount);
        }
        output.WriteLine($"{city.Model.Tiles.Count} tiles, {total} triangles, largest tile {largest}");
        Assert.InRange(largest, 1, 20_000);
    }

    /// <summary>From street level, looking along the roads from busy places, the culled city stays within the drawing budget.</summary>
    [Fact]
    public void Street_level_views_stay_within_the_triangle_budget()
    {
        // Seven eye points with eight headings each, 45 degrees apart, give 56 views.
        var eyes = new[]
        {
            new Vector3(-20f, 3f, -20f), new Vector3(-140f, 3f, 100f), new Vector3(-260f, 3f, -260f), new Vector3(100f, 3f, 340f),
            new Vector3(220f, 3f, -80f), new Vector3(-380f, 3f, 220f), new Vector3(460f, 3f, -80f),
        };
        // The desktop draws to 240 m under fog; 400 m is the camera's own far plane.
        const float drawDistance = 240f;
        var worst = 0;
        var worstFar = 0;
        var sum = 0;
        var views = 0;
        foreach (var eye in eyes)
        {
            for (var heading = 0f; heading < 360f; heading += 45f)
            {
                // The 10 is a downward pitch in degrees. A mesh whose bounds touch the view counts
                // with all its triangles, so the figure is higher than what is truly visible.
                var seen = ViewEstimate.TrianglesInView(TileMeshes, eye, heading, 10f, drawDistance);
                worst = Math.Max(worst, seen);
                // The 400 m count is only printed; the limit below applies to the 240 m count.
                worstFar = Math.Max(worstFar, ViewEstimate.TrianglesInView(TileMeshes, eye, heading, 10f, 400f));
                sum += seen;
                views++;
            }
        }
        output.WriteLine($"in view to {drawDistance} m: mean {sum / views}, worst {worst}; to 400 m: worst {worstFar}");
        Assert.True(worst < 15_000, $"{worst} triangles in view");
    }

    [Fact]
    public void Water_volumes_are_triggers_tagged_water_below_the_surface_in_the_channel_and_round_the_land()
    {
        var volumes = city.Model.WaterVolumes;
        Assert.Equal(CityLayout.WaterVolumes.Length, volumes.Count);
        var boxes = new List<(Vector3 Min, Vector3 Max)>();
        foreach (var volume in volumes)
        {
            Assert.Equal("Water", volume.tag);
            var box = volume.GetComponent<BoxCollider>()!;
            Assert.True(box.isTrigger);
            Assert.True(box.isActiveAndEnabled);
            // Adding the local centre to the world position, and using the size as it is, holds
            // only while a volume is neither rotated nor scaled.
            var centre = volume.transform.position + box.center;
            boxes.Add((centre - box.size * 0.5f, centre + box.size * 0.5f));
        }
        Assert.All(boxes, b =>
        {
            Assert.Equal(CityLayout.WaterVolumeBottom, b.Min.Y, 3);
            Assert.Equal(CityLayout.WaterVolumeTop, b.Max.Y, 3);
        });
        // Looks at the plan only, ignoring height, and counts a point on a box's border as inside.
        bool InWater(float x, float z) => boxes.Any(b => x >= b.Min.X && x <= b.Max.X && z >= b.Min.Z && z <= b.Max.Z);

        // The channel (also under the bridge), and the sea off every coast.
        Assert.True(InWater(300f, 0f));
        Assert.True(InWater(300f, CityLayout.BridgeZ));
        Assert.True(InWater(-580f, 0f) && InWater(0f, -580f) && InWater(0f, 580f) && InWater(590f, 0f) && InWater(450f, 400f));
        Assert.True(InWater(450f, -400f) && InWater(300f, 450f));

        // And no water on land.
        for (var x = -590f; x <= 590f; x += 10f)
        {
            for (var z = -590f; z <= 590f; z += 10f)
            {
                // The two answers must differ: each grid point is water or land, neither both nor
                // none. Points on a coastline are excused, because there the water box and the
                // land may both claim the point.
                Assert.True(InWater(x, z) != CityLayout.IsLand(x, z) || OnEdge(x, z), $"({x}, {z})");
            }
        }
    }

    /// <summary>
    /// A point is on an edge when the area grown by 0.01 m holds it and the area shrunk by 0.01 m
    /// does not, checked for mainland and island in turn.
    /// </summary>
    private static bool OnEdge(float x, float z) =>
        CityLayout.Mainland.Inset(-0.01f).Contains(x, z) != CityLayout.Mainland.Inset(0.01f).Contains(x, z) ||
        CityLayout.Island.Inset(-0.01f).Contains(x, z) != CityLayout.Island.Inset(0.01f).Contains(x, z);

    [Fact]
    public void The_bridge_deck_joins_mainland_and_island_at_road_level()
    {
        var physics = PhysicsWorld.For(city.Host.Loop);
        // Samples the deck every 5 m along four lines, two on either side of the centre line and
        // 3.5 m apart, so a hole or step in any of them shows up.
        for (var x = CityLayout.BridgeHead.X; x <= CityLayout.BridgeIslandCrossing.X; x += 5f)
        {
            foreach (var lane in new[] { -5.25f, -1.75f, 1.75f, 5.25f })
            {
                var origin = new Vector3(x, 5f, CityLayout.BridgeZ + lane);
                Assert.True(physics.Raycast(origin, -Vector3.UnitY, out var hit, 20f), $"nothing under ({x}, {lane})");
                Assert.Equal(0f, hit.point.Y, 2);
            }
        }

        // Beside the deck there is only water down to the sea bed; the railings stand between.
        Assert.True(physics.Raycast(new Vector3(300f, 5f, CityLayout.BridgeZ + 20f), -Vector3.UnitY, out var below, 30f));
        // The first hit must be as deep as the bottom of the water, so the ray has to pass through
        // the trigger volumes; a hit on the water's top would fail. The 0.01 allows for rounding.
        Assert.True(below.point.Y <= CityLayout.WaterVolumeBottom + 0.01f);
        Assert.True(physics.Raycast(new Vector3(300f, 0.6f, CityLayout.BridgeZ), Vector3.UnitZ, out var rail, 20f));
        Assert.InRange(rail.point.Z, CityLayout.BridgeZ + CityLayout.RoadWidth * 0.5f, CityLayout.BridgeDeck.MaxZ);
    }

    [Fact]
    public void Roads_are_drivable_at_ground_level_and_buildings_block_the_way()
    {
        var physics = PhysicsWorld.For(city.Host.Loop);
        foreach (var c in CityLayout.Crossings)
        {
            Assert.True(physics.Raycast(c.Position + new Vector3(0.5f, 5f, 0.5f), -Vector3.UnitY, out var hit, 20f));
            Assert.Equal(0f, hit.point.Y, 2);
        }
        var tower = city.Model.Plan.Buildings.MaxBy(b => b.Height);
        // Starts 3 m in front of the tallest building's low-z face, 2 m up. The 10 m ray must stop
        // exactly at that face, which also shows that nothing else blocks the gap.
        var from = new Vector3(tower.Footprint.CenterX, 2f, tower.Footprint.MinZ - 3f);
        Assert.True(physics.Raycast(from, Vector3.UnitZ, out var wall, 10f));
        Assert.Equal(tower.Footprint.MinZ, wall.point.Z, 2);
    }

    [Fact]
    public void No_collider_box_reaches_onto_a_road()
    {
        foreach (var solid in city.Model.Solids)
        {
            // Compares footprints on the plan, so a solid hanging high above a road would fail as
            // well.
            var fp = solid.Footprint;
            Assert.DoesNotContain(CityLayout.Roads, r => r.Area.Overlaps(fp));
        }
    }
}
