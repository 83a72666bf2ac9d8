/*
 * Checks which boxes the occlusion culler reports as hidden behind walls, and when it stops
 * drawing its occluders for a while. A test lists wall triangles as plain corners, builds an
 * OccluderSet from them, starts a frame with Begin and then asks Hides about boxes given by their
 * lowest and highest corners. Begin has to come before Hides, as it supplies the camera and the
 * occluders for that frame. The winding of the corners decides from which side a wall hides
 * anything.
 */
using System.Numerics;
using Kestrune.Desktop.Rendering;
using Kestrune.Desktop.Rendering.Occlusion;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Scene;

namespace Kestrune.Desktop.Tests;

public sealed class OcclusionCullerTests
{
    /// <summary>
    /// Two units above the ground at the origin; with the identity rotation the camera looks along
    /// +z, where the walls stand.
    /// </summary>
    private static readonly Vector3 Eye = new(0f, 2f, 0f);

    /// <summary>A rectangle a, b, c, d wound so that it is seen from the side its a→b→c turn faces.</summary>
    private static void Quad(List<Vector3> corners, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        // Two triangles that share the diagonal a–c, both turning the same way as the whole quad,
        // so both face the same side.
        corners.AddRange([a, b, c]);
        corners.AddRange([a, c, d]);
    }

    /// <summary>A wall across the view at depth z, seen from the eye (it faces −z).</summary>
    private static void Wall(List<Vector3> corners, float x0, float x1, float y0, float y1, float z) =>
        Quad(corners, new(x0, y0, z), new(x0, y1, z), new(x1, y1, z), new(x1, y0, z));

    private static OcclusionCuller Culler(List<Vector3> corners, Vector3? eye = null)
    {
        var set = new OccluderSet();
        set.Build(corners);
        var at = eye ?? Eye;
        // The 16:9 shape matches the 1280 by 720 passed to Begin below, and the far plane at 240
        // lies well past the boxes tested.
        var viewProjection = ViewMath.View(at, Quaternion.Identity) * ViewMath.Perspective(60f, 16f / 9f, 0.3f, 240f);
        var culler = new OcclusionCuller();
        culler.Begin(viewProjection, at, Frustum.FromViewProjection(viewProjection), set, 1280, 720);
        return culler;
    }

    private static OcclusionCuller OneWall()
    {
        var corners = new List<Vector3>();
        Wall(corners, -10f, 10f, 0f, 10f, 20f);
        return Culler(corners);
    }

    [Theory]
    [InlineData(-2f, 2f, 0f, 4f, 40f, true)] // straight behind it
    [InlineData(30f, 34f, 0f, 4f, 40f, false)] // beside it
    [InlineData(18f, 24f, 0f, 4f, 40f, false)] // behind its edge, partly out
    [InlineData(-2f, 2f, 0f, 20f, 40f, false)] // standing taller than it, seen over the top
    [InlineData(-2f, 2f, 0f, 4f, 10f, false)] // in front of it
    [InlineData(-2f, 2f, 0f, 4f, 20.1f, false)] // touching its back: within the margin
    public void A_wall_hides_only_what_lies_wholly_behind_it(float x0, float x1, float y0, float y1, float z, bool hidden)
    {
        // Seen from height 2, the wall at depth 20 covers twice its reach at depth 40: sideways to
        // x = 20 and up to y = 2 + 8 * 2 = 18. So a box from 18 to 24 sticks out at the side, and
        // one 20 high shows over the top.
        var culler = OneWall();
        Assert.Equal(hidden, culler.Hides(new Vector3(x0, y0, z), new Vector3(x1, y1, z + 4f), 0));
    }

    [Fact]
    public void A_wall_built_of_pieces_leaves_no_crack_at_their_seams()
    {
        var corners = new List<Vector3>();
        Wall(corners, -10f, 0f, 0f, 3f, 20f);
        Wall(corners, 0f, 10f, 0f, 3f, 20f);
        Wall(corners, -10f, 0f, 3f, 10f, 20f);
        Wall(corners, 0f, 10f, 3f, 10f, 20f);
        var culler = Culler(corners);

        // Each quad's diagonal, and both seams, cross this box's outline.
        Assert.True(culler.Hides(new Vector3(-3f, 0f, 40f), new Vector3(3f, 8f, 44f), 0));
    }

    [Fact]
    public void A_slit_thinner_than_a_pixel_between_two_walls_still_shows_what_is_behind_it()
    {
        var corners = new List<Vector3>();
        Wall(corners, -10f, -0.03f, 0f, 10f, 20f);
        Wall(corners, 0.03f, 10f, 0f, 10f, 20f);
        var culler = Culler(corners);

        // The gap of 0.06 at depth 20 widens to 0.18 at depth 60, and this box spans it, so part
        // of the box can be seen.
        Assert.False(culler.Hides(new Vector3(-0.5f, 0f, 60f), new Vector3(0.5f, 4f, 61f), 0));
        // Scaled back to depth 20 this box covers x from -2 to -1.33, well inside the left wall:
        // the slit must not stop the walls from hiding other things.
        Assert.True(culler.Hides(new Vector3(-6f, 0f, 60f), new Vector3(-4f, 4f, 61f), 0));
    }

    [Fact]
    public void A_wall_seen_from_behind_hides_nothing()
    {
        var corners = new List<Vector3>();
        // The corners run along x before they go up, the reverse of Wall, so the quad faces +z,
        // away from the eye.
        Quad(corners, new(-10f, 0f, 20f), new(10f, 0f, 20f), new(10f, 10f, 20f), new(-10f, 10f, 20f));
        var culler = Culler(corners);

        Assert.False(culler.Hides(new Vector3(-2f, 0f, 40f), new Vector3(2f, 4f, 44f), 0));
        // The count shows that the wall was dropped before drawing, not drawn and then found to
        // hide nothing.
        Assert.Equal(0, culler.OccludersDrawn);
    }

    [Fact]
    public void A_camera_inside_a_building_hides_nothing()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 5f, 5f), new Vector3(20f, 10f, 30f), Color.White);
        var mesh = b.Build("building");
        var corners = new List<Vector3>();
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            // Turns the indexed mesh into the flat list that Build takes, three corners a
            // triangle. The order within each triangle must be kept, since it tells which side
            // faces out.
            corners.AddRange([mesh.Vertices[mesh.Indices[t]], mesh.Vertices[mesh.Indices[t + 1]], mesh.Vertices[mesh.Indices[t + 2]]]);
        }
        var culler = Culler(corners);

        // From within, the building shows only the backs of its faces, and those hide nothing.
        Assert.False(culler.Hides(new Vector3(-2f, 0f, 40f), new Vector3(2f, 4f, 44f), 0));
        // From outside, the same building hides what is behind it.
        var outside = Culler(corners, new Vector3(0f, 2f, -30f));
        Assert.True(outside.Hides(new Vector3(-2f, 0f, 40f), new Vector3(2f, 4f, 44f), 0));
    }

    [Fact]
    public void A_wall_reaching_past_the_eye_hides_what_is_behind_it()
    {
        // A row of fronts along the street, from behind the camera to far ahead, facing the street (−x).
        var corners = new List<Vector3>();
        // The quad runs from z = -20 to 80 with the eye at z = 0, so a part of it lies behind the
        // camera and cannot be projected; the part ahead must still hide things.
        Quad(corners, new(5f, 0f, -20f), new(5f, 0f, 80f), new(5f, 12f, 80f), new(5f, 12f, -20f));
        var culler = Culler(corners);

        Assert.True(culler.Hides(new Vector3(10f, 0f, 6f), new Vector3(14f, 3f, 10f), 0));
        // The mirrored box stands on the open side of the street, with no wall between it and the
        // eye.
        Assert.False(culler.Hides(new Vector3(-14f, 0f, 6f), new Vector3(-10f, 3f, 10f), 0));
    }

    [Fact]
    public void A_picture_that_hides_little_rests_a_while_and_is_then_drawn_again()
    {
        var corners = new List<Vector3>();
        Wall(corners, -10f, 10f, 0f, 10f, 20f);
        var set = new OccluderSet();
        set.Build(corners);
        var viewProjection = ViewMath.View(Eye, Quaternion.Identity) * ViewMath.Perspective(60f, 16f / 9f, 0.3f, 240f);
        var frustum = Frustum.FromViewProjection(viewProjection);
        var culler = new OcclusionCuller();
        var behind = (Min: new Vector3(-2f, 0f, 40f), Max: new Vector3(2f, 4f, 44f));

        // Hiding plenty keeps it drawn.
        culler.Begin(viewProjection, Eye, frustum, set, 1280, 720);
        // The third argument is the number of triangles saved if the box is hidden. WorthTriangles
        // in one frame is enough for the next Begin to stay active.
        Assert.True(culler.Hides(behind.Min, behind.Max, OcclusionCuller.WorthTriangles));
        culler.Begin(viewProjection, Eye, frustum, set, 1280, 720);
        Assert.True(culler.Active);

        // Hiding too little, it rests, hiding nothing meanwhile, then comes back.
        var resting = 0;
        // Nothing has been hidden since the last Begin, so the culler goes to rest. The loop
        // counts the inactive frames and ends at the first active one after them.
        while (true)
        {
            culler.Begin(viewProjection, Eye, frustum, set, 1280, 720);
            if (culler.Active && resting > 0)
            {
                break;
            }
            if (!culler.Active)
            {
                Assert.False(culler.Hides(behind.Min, behind.Max, 0));
                resting++;
            }
            // Bounds the rest, so that a culler which stays inactive fails the test and does not
            // keep the loop running.
            Assert.True(resting <= OcclusionCuller.RestFrames, "it never came back");
        }
        Assert.Equal(OcclusionCuller.RestFrames, resting);
        // The first frame after the rest has a freshly drawn picture, so the same box is hidden
        // again at once.
        Assert.True(culler.Hides(behind.Min, behind.Max, 0));
    }

    [Fact]
    public void Off_it_hides_nothing()
    {
        var corners = new List<Vector3>();
        Wall(corners, -10f, 10f, 0f, 10f, 20f);
        var set = new OccluderSet();
        set.Build(corners);
        var viewProjection = ViewMath.View(Eye, Quaternion.Identity) * ViewMath.Perspective(60f, 16f / 9f, 0.3f, 240f);
        // The wall, the camera and the box are those of the resting test, where the box is hidden,
        // so only the switch can account for the answer.
        var culler = new OcclusionCuller { Enabled = false };
        culler.Begin(viewProjection, Eye, Frustum.FromViewProjection(viewProjection), set, 1280, 720);

        Assert.False(culler.Hides(new Vector3(-2f, 0f, 40f), new Vector3(2f, 4f, 44f), 0));
    }
}
