/*
 * Checks how static renderers are merged into world-space tiles, and how moving meshes are cached
 * one by one. For the tiles, each test builds renderers, passes the ones that exist through Frame,
 * and reads the result from the tile set or from the recording uploader. A renderer left out of a
 * frame counts as gone, so Frame must be given the full list each time. The geometry is mostly
 * boxes of 24 vertices and 12 triangles, which is where the expected counts come from.
 */
using System.Numerics;
using Kestrune.Desktop.Rendering;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Scene;

namespace Kestrune.Desktop.Tests;

public sealed class StaticTileSetTests
{
    private readonly RecordingUploader uploader = new();
    private readonly StaticTileSet tiles;
    private int frame;

    public StaticTileSetTests() => tiles = new StaticTileSet(uploader);

    /// <summary>
    /// The object is not put into a scene; the tests hand its renderer to the tile set themselves.
    /// White is the default colour because it leaves the vertex colours unchanged when the two are
    /// multiplied.
    /// </summary>
    private static MeshRenderer Renderer(Mesh mesh, Vector3 position, Color? color = null, Vector3? scale = null)
    {
        var go = new GameObject("static");
        go.transform.localPosition = position;
        go.transform.localScale = scale ?? Vector3.One;
        go.AddComponent<MeshFilter>().mesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.material = new Material(color ?? Color.White);
        renderer.isStatic = true;
        return renderer;
    }

    private static Mesh Box(Vector3 centre, Vector3 size)
    {
        var b = new MeshBuilder();
        b.AddBox(centre, size, Color.White);
        return b.Build("box");
    }

    /// <summary>
    /// Observe counts only between BeginFrame and EndFrame, and the frame number must rise, since a
    /// renderer not observed in the current frame is taken out. Calling this with no arguments
    /// empties the tiles.
    /// </summary>
    private void Frame(params MeshRenderer[] renderers)
    {
        tiles.BeginFrame(++frame);
        foreach (var r in renderers)
        {
            tiles.Observe(r, r.GetComponent<MeshFilter>()!.mesh!);
        }
        tiles.EndFrame();
    }

    private IEnumerable<GpuMesh> Chunks() => tiles.Tiles.SelectMany(t => t.AllChunks);

    private int Triangles() => Chunks().Sum(c => c.TriangleCount);

    [Theory]
    [InlineData("plain", 10)] // four walls and the roof; the floor lies on the ground
    [InlineData("shadow", 0)]
    [InlineData("detail", 0)] // drawn only near the camera, so it cannot hide what lies beyond
    [InlineData("glowing", 0)]
    [InlineData("translucent", 0)]
    [InlineData("small", 0)]
    public void Only_big_opaque_surfaces_drawn_at_every_distance_hide_what_is_behind_them(string kind, int occluders)
    {
        var size = kind == "small" ? new Vector3(1f) : new Vector3(10f);
        // Raised by half its height, the box stands with its floor at y = 0: the big one spans 0
        // to 10. Five of its six faces remain as occluders, 2 triangles each, which gives 10.
        var renderer = Renderer(Box(Vector3.Zero, size), new Vector3(20f, size.Y * 0.5f, 20f), kind == "translucent" ? new Color(1f, 1f, 1f, 0.5f) : null);
        renderer.material!.Shadow = kind == "shadow";
        renderer.material.Emissive = kind == "glowing";
        // A draw distance of 0 means no limit, so the other kinds are drawn as far as the view
        // reaches.
        renderer.drawDistance = kind == "detail" ? 100f : 0f;
        Frame(renderer);
        Assert.Equal(occluders, tiles.Occluders.TriangleCount);

        // They leave with their renderer.
        Frame();
        Assert.Equal(0, tiles.Occluders.TriangleCount);
    }

    [Fact]
    public void Renderers_in_different_squares_go_to_different_tiles_in_world_space()
    {
        var a = Renderer(Box(Vector3.Zero, new Vector3(4f)), new Vector3(10f, 2f, 10f));
        var b = Renderer(Box(Vector3.Zero, new Vector3(4f)), new Vector3(300f, 2f, -50f));
        Frame(a, b);

        Assert.Equal(2, tiles.Tiles.Count);
        var bounds = Chunks().Select(c => (c.BoundsMin, c.BoundsMax)).OrderBy(x => x.BoundsMin.X).ToList();
        // A box of size 4 reaches 2 each way from its centre: (10, 2, 10) gives a lowest corner of
        // (8, 0, 8), and (300, 2, -50) a highest one of (302, 4, -48). Sorting by x puts the near
        // box first, as the order of the tiles is not part of the check.
        Assert.Equal(new Vector3(8f, 0f, 8f), bounds[0].BoundsMin);
        Assert.Equal(new Vector3(302f, 4f, -48f), bounds[1].BoundsMax);
        Assert.Equal(24, Triangles());
    }

    [Fact]
    public void One_mesh_spread_over_the_city_is_cut_into_tiles()
    {
        var b = new MeshBuilder();
        for (var i = 0; i < 10; i++)
        {
            // Each box covers 4 to 6 units past the start of its own tile, so none straddles a
            // border and the cut leaves ten whole boxes.
            b.AddBox(new Vector3(i * StaticTileSet.TileSize + 5f, 0f, 5f), new Vector3(2f), Color.White);
        }
        Frame(Renderer(b.Build("row"), Vector3.Zero));

        Assert.Equal(10, tiles.Tiles.Count);
        // A chunk as wide as one box proves that bounds are taken per tile and not from the whole
        // mesh. The extra 0.001 allows for rounding at large x.
        Assert.All(Chunks(), c => Assert.True(c.BoundsMax.X - c.BoundsMin.X <= 2.001f));
        Assert.Equal(120, Triangles());
    }

    [Fact]
    public void A_tile_beyond_sixteen_bit_indices_is_cut_into_several_meshes()
    {
        // 3000 boxes of 24 vertices in one square: 72,000 vertices.
        var b = new MeshBuilder();
        for (var i = 0; i < 3000; i++)
        {
            // The centres fill a grid of 60 by 50, one unit apart, so the split below comes from
            // the vertex count and not from a tile border.
            b.AddBox(new Vector3(i % 60, 0f, i / 60), new Vector3(0.5f), Color.White);
        }
        Frame(Renderer(b.Build("dense"), new Vector3(1f, 0f, 1f)));

        Assert.Single(tiles.Tiles);
        // One mesh can hold at most 65,535 vertices here, so 72,000 need two.
        Assert.Equal(2, uploader.Uploads.Count);
        Assert.All(uploader.Uploads, u =>
        {
            Assert.True(u.Vertices.Length <= ushort.MaxValue);
            // Indices count from the start of their own mesh, so the second mesh must not keep
            // numbers from before the cut.
            Assert.All(u.Indices, i => Assert.True(i < u.Vertices.Length));
        });
        Assert.Equal(3000 * 12, Triangles());
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Uploaded_triangles_are_wound_for_the_mirrored_view(float scaleX)
    {
        // The view flips z, so a face seen from outside must be stored clockwise about its normal,
        // also under a mirroring scale, which flips it back once more.
        Frame(Renderer(Box(Vector3.Zero, new Vector3(2f, 3f, 4f)), new Vector3(3f, 0f, 3f), scale: new Vector3(scaleX, 1f, 1f)));

        var (vertices, indices) = uploader.Of(Chunks().Single());
        for (var t = 0; t < indices.Length; t += 3)
        {
            var a = vertices[indices[t]];
            var cross = Vector3.Cross(vertices[indices[t + 1]].Position - a.Position, vertices[indices[t + 2]].Position - a.Position);
            // The cross product follows the stored order and the normal points out of the box, so
            // opposite directions mean clockwise seen from outside.
            Assert.True(Vector3.Dot(cross, a.Normal) < 0f, $"triangle {t / 3} is wound the wrong way");
        }
    }

    [Fact]
    public void Colours_are_baked_from_vertex_and_material()
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, Vector3.One, new Color(0.5f, 1f, 1f));
        Frame(Renderer(b.Build("tinted"), new Vector3(2f), new Color(1f, 0.5f, 0f)));

        var (vertices, _) = uploader.Of(Chunks().Single());
        // The colours are multiplied channel by channel: 0.5 x 1, 1 x 0.5 and 1 x 0.
        Assert.All(vertices, v => Assert.Equal(GpuVertex.Pack(new Color(0.5f, 0.5f, 0f)), v.Color));
    }

    [Fact]
    public void A_renderer_that_disappears_is_taken_out_of_its_tile()
    {
        var a = Renderer(Box(Vector3.Zero, Vector3.One), new Vector3(5f, 0f, 5f));
        // Shares a tile with the first box, so leaving must rebuild that tile, while the box at x
        // = 900 has a tile of its own that must vanish with it.
        var b = Renderer(Box(Vector3.Zero, Vector3.One), new Vector3(9f, 0f, 5f));
        var far = Renderer(Box(Vector3.Zero, Vector3.One), new Vector3(900f, 0f, 5f));
        Frame(a, b, far);
        Assert.Equal(36, Triangles());

        Frame(a, far);
        Assert.Equal(24, Triangles());
        Assert.Equal(2, tiles.MemberCount);

        Frame(a);
        Assert.Single(tiles.Tiles);
        // A repeated frame must not drop the renderer that stayed.
        Frame(a);
        Assert.Single(tiles.Tiles);
    }

    [Fact]
    public void A_changed_material_or_mesh_rebuilds_the_tile()
    {
        var mesh = Box(Vector3.Zero, Vector3.One);
        var r = Renderer(mesh, new Vector3(5f, 0f, 5f), Color.Red);
        Frame(r);
        // Observing the same unchanged renderer again must not cost an upload.
        var uploads = uploader.Uploads.Count;
        Frame(r);
        Assert.Equal(uploads, uploader.Uploads.Count);

        r.material.color = Color.Blue;
        Frame(r);
        var (vertices, _) = uploader.Of(Chunks().Single());
        Assert.Equal(GpuVertex.Pack(Color.Blue), vertices[0].Color);

        // The mesh version and the material change in the same frame; the rebuilt tile must hold
        // one layer with one chunk, not the old one beside the new.
        mesh.MarkChanged();
        r.material.Emissive = true;
        Frame(r);
        Assert.True(tiles.Tiles.Single().Layers.Single().Emissive);
        Assert.Single(tiles.Tiles.Single().Layers.Single().Chunks);

        // Detail drawn only up to a distance is merged apart from what is drawn as far as the view reaches.
        var near = Renderer(Box(Vector3.Zero, Vector3.One), new Vector3(8f, 0f, 5f));
        near.drawDistance = 60f;
        r.material.Emissive = false;
        Frame(r, near);
        // Both renderers sit in one tile, yet their draw distances of 0 and 60 give two layers.
        // Each must hold just its own box of 12 triangles.
        Assert.Equal(new[] { 0f, 60f }, tiles.Tiles.Single().Layers.Select(l => l.DrawDistance).Order());
        Assert.All(tiles.Tiles.Single().Layers, l => Assert.Equal(12, l.Chunks.Sum(c => c.TriangleCount)));

        // And shadows on the ground apart again, for the shadow pass.
        near.material.Shadow = true;
        Frame(r, near);
        Assert.Equal(new[] { false, true }, tiles.Tiles.Single().Layers.Select(l => l.Shadow).Order());
    }

    /// <summary>
    /// The index list is a row of runs, one slot for each cell and facing, and all facings of a
    /// cell come before the next cell. This walks every slot and checks that runs follow each other
    /// without gaps, that triangles are in the right run, and that runs share no vertices. The
    /// squares, which sum up a cell's runs, are checked last.
    /// </summary>
    [Fact]
    public void A_tile_lays_its_triangles_out_in_runs_by_cell_and_facing_each_over_its_own_vertices()
    {
        // Two boxes in different cells of one tile, and a turned one whose sides face no axis.
        var b = new MeshBuilder();
        b.AddBox(new Vector3(5f, 1f, 5f), new Vector3(2f), Color.White);
        b.AddBox(new Vector3(StaticTileSet.CellSize * 2.5f, 1f, StaticTileSet.CellSize + 5f), new Vector3(2f), Color.White);
        b.AddBox(new Vector3(5f, 1f, StaticTileSet.CellSize * 3.5f), new Vector3(2f), Color.White, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f));
        Frame(Renderer(b.Build("three"), Vector3.Zero));

        var chunk = Chunks().Single();
        var (vertices, indices) = uploader.Of(chunk);
        var runs = chunk.Cells.Where(c => c.Count > 0).ToList();
        // Six axis facings for each upright box; the turned one has only its top and bottom on an axis.
        Assert.Equal(6 + 6 + 3, runs.Count);
        Assert.Equal(indices.Length, runs.Sum(r => r.Count));
        var next = 0;
        foreach (var run in chunk.Cells)
        {
            // Empty runs are checked too: they must start where the run before them ended, which
            // keeps the starts in step.
            Assert.Equal(next, run.Start);
            next += run.Count;
        }
        // Holds the slot of the run that uses each vertex, or -1 while no triangle has.
        var owner = new int[vertices.Length];
        Array.Fill(owner, -1);
        for (var slot = 0; slot < chunk.Cells.Length; slot++)
        {
            var run = chunk.Cells[slot];
            for (var i = run.Start; i < run.Start + run.Count; i += 3)
            {
                var (p, q, r) = (vertices[indices[i]].Position, vertices[indices[i + 1]].Position, vertices[indices[i + 2]].Position);
                // Stored reversed for the flipped view, so the world normal is the other cross product.
                var normal = Vector3.Cross(r - p, q - p);
                Assert.Equal(run.Facing, MeshCell.FacingOf(normal));
                // Dividing the slot by the number of facings gives its cell, which must be the
                // cell of the triangle's centre.
                Assert.Equal(slot / MeshCell.Facings, StaticTileSet.CellOf((p + q + r) / 3f));
                foreach (var v in new[] { p, q, r })
                {
                    // Clamping leaves a point as it is only when it lies inside the bounds or on
                    // their edge.
                    Assert.True(Vector3.Clamp(v, run.Min, run.Max) == v, "a vertex lies outside its run's bounds");
                }
                for (var k = 0; k < 3; k++)
                {
                    var v = indices[i + k];
                    Assert.True(owner[v] == -1 || owner[v] == slot, "a vertex is shared between runs");
                    owner[v] = slot;
                }
            }
        }
        // The vertices of one run lie together.
        for (var v = 1; v < owner.Length; v++)
        {
            // The slots may only rise along the vertex list. A vertex used by no triangle would
            // still hold -1 and fail here if it follows a used one.
            Assert.True(owner[v] >= owner[v - 1]);
        }
        // Each square spans its runs of every facing, with their joint bounds.
        Assert.Equal(chunk.Cells.Length / MeshCell.Facings, chunk.Squares.Length);
        for (var q = 0; q < chunk.Squares.Length; q++)
        {
            // Empty runs are left out, as they have no triangles to give bounds. A square without
            // any filled run is checked only for its count of 0.
            var own = chunk.Cells.Skip(q * MeshCell.Facings).Take(MeshCell.Facings).Where(c => c.Count > 0).ToList();
            var square = chunk.Squares[q];
            Assert.Equal(own.Sum(c => c.Count), square.Count);
            if (own.Count > 0)
            {
                Assert.Equal(own[0].Start, square.Start);
                Assert.Equal(own.Aggregate(own[0].Min, (m, c) => Vector3.Min(m, c.Min)), square.Min);
                Assert.Equal(own.Aggregate(own[0].Max, (m, c) => Vector3.Max(m, c.Max)), square.Max);
            }
        }
        // Each of the three boxes lies in a cell of its own.
        Assert.Equal(3, chunk.Squares.Count(sq => sq.Count > 0));
    }

    /// <summary>
    /// The faces may lie anywhere between -1 and 1, so the eye has to be behind the rearmost. For
    /// faces towards +x that is x = -1: an eye at -3 is behind them all, while one at 0.5 is still
    /// in front of those further back. The last row leans slightly off the x axis, so it counts as
    /// facing any way and is not hidden even from far behind.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0, -3f, 0f, 0f, true)]
    [InlineData(1f, 0f, 0f, 0, 0.5f, 0f, 0f, false)] // inside the margin: could still see it edge on
    [InlineData(1f, 0f, 0f, 0, 5f, 0f, 0f, false)]
    [InlineData(-1f, 0f, 0f, 1, 5f, 0f, 0f, true)]
    [InlineData(0f, 1f, 0f, 2, 0f, -4f, 0f, true)] // a roof seen from under it
    [InlineData(0f, -1f, 0f, 3, 0f, -4f, 0f, false)]
    [InlineData(0f, 0f, 1f, 4, 0f, 0f, 4f, false)]
    [InlineData(0f, 0f, -1f, 5, 0f, 0f, 4f, true)]
    [InlineData(1f, 0.01f, 0f, MeshCell.AnyWay, -30f, 0f, 0f, false)]
    public void A_run_facing_one_way_is_hidden_only_when_the_eye_is_behind_all_of_it(
        float nx, float ny, float nz, int facing, float ex, float ey, float ez, bool hidden)
    {
        // The normal is lengthened to 7 because the facing must not depend on its length; callers
        // pass raw cross products.
        Assert.Equal(facing, MeshCell.FacingOf(new Vector3(nx, ny, nz) * 7f));
        // Faces spread over the unit box round the origin.
        var run = new MeshCell(0, 3, new Vector3(-1f), new Vector3(1f), facing);
        Assert.Equal(hidden, run.FacesAwayFrom(new Vector3(ex, ey, ez)));
    }

    [Fact]
    public void Triangles_that_point_past_their_vertices_are_skipped()
    {
        var v = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ };
        var n = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        var c = new[] { Color.White, Color.White, Color.White };
        // The second triangle names vertex 7 of a mesh with 3. Only that triangle is dropped; the
        // first is still uploaded.
        var broken = new Mesh("broken", v, n, c, [0, 2, 1, 0, 1, 7]);
        Frame(Renderer(broken, Vector3.Zero));
        Assert.Equal(1, Triangles());
    }
}

/// <summary>
/// Covers the cache for meshes that are drawn under their own transform. Get takes the current
/// frame number and marks the mesh as used in it; Trim drops what has gone unused for more than
/// EvictAfterFrames frames.
/// </summary>
public sealed class DynamicMeshCacheTests
{
    private readonly RecordingUploader uploader = new();

    [Fact]
    public void A_mesh_is_uploaded_once_per_version_and_dropped_when_unused()
    {
        var cache = new DynamicMeshCache(uploader);
        var b = new MeshBuilder();
        b.AddBox(new Vector3(1f, 2f, 3f), new Vector3(2f), Color.White);
        var mesh = b.Build("car");

        var entry = cache.Get(mesh, 1);
        Assert.Same(entry, cache.Get(mesh, 2));
        Assert.Equal(1, cache.Uploads);
        Assert.Equal(new Vector3(1f, 2f, 3f), entry.LocalCentre);
        // The radius runs from the centre to a corner: half of size 2 on each axis gives the root
        // of 1 + 1 + 1.
        Assert.Equal(MathF.Sqrt(3f), entry.LocalRadius, 4);

        mesh.MarkChanged();
        cache.Get(mesh, 3);
        Assert.Equal(2, cache.Uploads);
        // Read through the entry from the first Get, so the new version was uploaded into the same
        // object.
        Assert.Equal(12, entry.TriangleCount);

        // Last used in frame 3. An age of exactly EvictAfterFrames is kept, and one frame more is
        // dropped.
        cache.Trim(3 + DynamicMeshCache.EvictAfterFrames);
        Assert.Equal(1, cache.Count);
        cache.Trim(4 + DynamicMeshCache.EvictAfterFrames);
        Assert.Equal(0, cache.Count);
    }

    [Fact]
    public void A_mesh_uploaded_after_another_was_unloaded_fills_its_objects_again()
    {
        var cache = new DynamicMeshCache(uploader);
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, Vector3.One, Color.White);
        var gone = cache.Get(b.Build("parked car"), 1);
        var chunk = gone.Chunks[0];
        // Last used in frame 1, so the mesh is now one frame past the limit and gets dropped.
        cache.Trim(2 + DynamicMeshCache.EvictAfterFrames);

        var lamp = new MeshBuilder();
        lamp.AddQuad(Vector3.Zero, Vector3.UnitX, Vector3.One, Vector3.UnitY, Color.White);
        var lit = lamp.Build("brake lamp");
        var entry = cache.Get(lit, 3 + DynamicMeshCache.EvictAfterFrames);

        // The entry and its chunk are handed on to the next mesh, so a reference kept past
        // eviction would show another mesh's data. The counts must be the new quad's, 2 triangles
        // and 6 indices, with nothing left of the box.
        Assert.Same(gone, entry);
        Assert.Same(chunk, Assert.Single(entry.Chunks));
        Assert.Equal(2, entry.TriangleCount);
        Assert.Equal(6, uploader.Of(chunk).Indices.Length);
        Assert.Same(entry, cache.Get(lit, 4 + DynamicMeshCache.EvictAfterFrames));
    }
}
