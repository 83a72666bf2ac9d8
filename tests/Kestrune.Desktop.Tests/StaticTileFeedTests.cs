/*
 * Drives StaticTileFeed, which passes changes of registered renderers on to a StaticTileSet, and
 * checks its answer for each frame. Renderers are made in a headless host, found through the
 * registry of its loop, and altered between calls to Frame. Frame returns true when the feed had
 * something to do, and the recording uploader shows what reached the tiles. The tests share one
 * rising frame counter.
 */
using System.Numerics;
using Kestrune.Desktop.Rendering;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Scene;
using Kestrune.Engine.Testing;

namespace Kestrune.Desktop.Tests;

/// <summary>Static renderers are looked at only on a change, yet every change shows in the frame it was made.</summary>
public sealed class StaticTileFeedTests
{
    private readonly HeadlessHost host = new();
    private readonly RecordingUploader uploader = new();
    private readonly StaticTileSet tiles;
    private readonly StaticTileFeed feed = new();
    private readonly RendererRegistry registry;
    private int frame;

    public StaticTileFeedTests()
    {
        // The tests read tiles and uploads straight after the update, so gathering must be
        // finished when Update returns.
        tiles = new StaticTileSet(uploader, gatherInBackground: false);
        registry = RendererRegistry.For(host.Loop);
    }

    [Fact]
    public void A_static_lamp_that_lights_shows_its_new_colour_in_the_same_frame_and_quiet_frames_look_at_nothing()
    {
        var lamp = Renderer(new Vector3(5f, 0f, 5f), isStatic: true, TrafficRed(lit: false));
        var flasher = Renderer(new Vector3(9f, 0f, 5f), isStatic: false, TrafficRed(lit: false));
        Assert.True(Frame());
        Assert.Equal(GpuVertex.Pack(TrafficRed(lit: false)), BakedColour());

        var uploads = uploader.Uploads.Count;
        // A moving renderer's flashing material is drawn from the renderer each frame; the tiles need not look.
        for (var i = 0; i < 5; i++)
        {
            // The colour really changes on each pass, starting with lit at i = 0, so the false
            // below comes from the renderer not being static.
            flasher.material.color = TrafficRed(lit: i % 2 == 0);
            Assert.False(Frame());
        }
        Assert.Equal(uploads, uploader.Uploads.Count);

        lamp.material.SetColor(Material.MainColor, TrafficRed(lit: true));
        Assert.True(Frame());
        Assert.Equal(GpuVertex.Pack(TrafficRed(lit: true)), BakedColour());
        // The change was used up by the frame before; without a new one the feed is quiet again.
        Assert.False(Frame());
    }

    [Fact]
    public void A_static_renderer_switched_off_leaves_its_tile_and_comes_back_when_switched_on()
    {
        var barrier = Renderer(new Vector3(5f, 0f, 5f), isStatic: true, Color.White);
        var post = Renderer(new Vector3(300f, 0f, 5f), isStatic: true, Color.White);
        Frame();
        Assert.Equal(2, tiles.Tiles.Count);

        barrier.enabled = false;
        Assert.True(Frame());
        Assert.Single(tiles.Tiles);
        Assert.Equal(1, tiles.MemberCount);

        barrier.enabled = true;
        // One renderer comes back and the other leaves within the same frame. The single tile left
        // holds one box, 12 triangles.
        post.isStatic = false;
        Assert.True(Frame());
        Assert.Single(tiles.Tiles);
        Assert.Equal(12, tiles.Tiles.Single().AllChunks.Sum(c => c.TriangleCount));

        // A new mesh on the filter is merged in place of the old one.
        barrier.meshFilter!.mesh = Box(new Vector3(4f));
        Assert.True(Frame());
        // The box of size 4 is centred on (5, 0, 5), so its lowest corner is 2 less on each axis:
        // (3, -2, 3).
        Assert.Equal(new Vector3(3f, -2f, 3f), tiles.Tiles.Single().AllChunks.Single().BoundsMin);
    }

    private bool Frame() => feed.Update(registry, tiles, ++frame);

    /// <summary>
    /// Works only while the tiles hold a single chunk, as Single throws otherwise. The boxes are
    /// white, so any vertex carries the plain material colour, and the first will do.
    /// </summary>
    private uint BakedColour() => uploader.Of(tiles.Tiles.SelectMany(t => t.AllChunks).Single()).Vertices[0].Color;

    private static Color TrafficRed(bool lit) => lit ? new Color(1f, 0.12f, 0.08f) : new Color(0.22f, 0.04f, 0.04f);

    /// <summary>
    /// Adds the piece to the host and steps it once before returning, so each renderer is in the
    /// running scene before the next Frame.
    /// </summary>
    private MeshRenderer Renderer(Vector3 position, bool isStatic, Color color)
    {
        var go = new GameObject("Piece");
        go.transform.localPosition = position;
        go.AddComponent<MeshFilter>().mesh = Box(Vector3.One);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.material = new Material(color);
        renderer.isStatic = isStatic;
        host.Add(go);
        host.Step();
        return renderer;
    }

    private static Mesh Box(Vector3 size)
    {
        var builder = new MeshBuilder();
        builder.AddBox(Vector3.Zero, size, Color.White);
        return builder.Build("Box");
    }
}
