/*
 * Checks the matrices that take a point from an object's own space to the screen, and the view
 * volume used to leave out what can't be seen. The matrix tests push known points through ViewMath
 * and compare where they land, with z as the forward direction. The frustum tests share one view
 * built from the same matrices and ask it about boxes and spheres around it.
 */
using System.Numerics;
using Kestrune.Desktop.Rendering;
using Kestrune.Engine.Mathematics;
using Kestrune.Engine.Scene;

namespace Kestrune.Desktop.Tests;

public sealed class ViewMathTests
{
    /// <summary>
    /// Takes a world point to normalised device coordinates. System.Numerics multiplies row vectors
    /// from the left, so the view comes before the projection.
    /// </summary>
    private static Vector3 Ndc(Vector3 world, Vector3 cameraPosition, Quaternion cameraRotation)
    {
        var vp = ViewMath.View(cameraPosition, cameraRotation) * ViewMath.Perspective(60f, 16f / 9f, 0.5f, 200f);
        var clip = Vector4.Transform(new Vector4(world, 1f), vp);
        // Dividing by a negative w would mirror a point behind the camera into view, and the
        // checks on its sign would mean nothing.
        Assert.True(clip.W > 0f, "the point should be in front of the camera");
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    [Fact]
    public void A_camera_looking_along_z_sees_x_on_the_right_and_y_up()
    {
        var right = Ndc(new Vector3(3f, 0f, 10f), Vector3.Zero, Quaternion.Identity);
        var up = Ndc(new Vector3(0f, 3f, 10f), Vector3.Zero, Quaternion.Identity);
        Assert.True(right.X > 0.1f);
        Assert.True(up.Y > 0.1f);
        Assert.Equal(0f, right.Y, 4);
    }

    [Fact]
    public void A_positive_yaw_turns_the_view_towards_x()
    {
        // Yawed 90°, forward is +x and the right hand points to −z.
        var rotation = QuaternionUtil.Euler(0f, 90f, 0f);
        var ahead = Ndc(new Vector3(10f, 0f, 0f), Vector3.Zero, rotation);
        var right = Ndc(new Vector3(10f, 0f, -3f), Vector3.Zero, rotation);
        Assert.Equal(0f, ahead.X, 3);
        Assert.True(right.X > 0.1f);
    }

    /// <summary>
    /// The near plane at 0.5 lands on -1 and the far plane at 200 on 1, unlike the 0 to 1 range of
    /// the projections in System.Numerics.
    /// </summary>
    [Theory]
    [InlineData(0.5f, -1f)]
    [InlineData(200f, 1f)]
    public void Depth_maps_near_and_far_to_the_OpenGL_range(float distance, float ndcZ) =>
        Assert.Equal(ndcZ, Ndc(new Vector3(0f, 0f, distance), Vector3.Zero, Quaternion.Identity).Z, 3);

    [Fact]
    public void The_world_matrix_matches_the_transform_chain()
    {
        var parent = new GameObject("parent");
        parent.transform.localPosition = new Vector3(5f, 1f, -2f);
        parent.transform.localRotation = QuaternionUtil.Euler(10f, 35f, -5f);
        parent.transform.localScale = new Vector3(2f, 2f, 2f);
        var child = new GameObject("child");
        // Attached without keeping its world position; the local values set next are relative to
        // the parent.
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = new Vector3(0.5f, 2f, 3f);
        child.transform.localRotation = QuaternionUtil.Euler(0f, -70f, 20f);
        child.transform.localScale = new Vector3(1f, 3f, 0.5f);

        var point = new Vector3(0.3f, -0.7f, 1.1f);
        // The transform's own answer is the reference, so the matrix must apply the child's scale,
        // rotation and position first and the parent's after.
        var expected = child.transform.TransformPoint(point);
        var actual = Vector3.Transform(point, ViewMath.World(child.transform));
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }

    [Fact]
    public void Normals_stay_perpendicular_under_uneven_scale()
    {
        // Stretching x by 4 turns the face direction (1, 1, 0) into (4, 1, 0). The normal moved by
        // the same matrix would be (4, -1, 0), with a dot product of 15; it has to come out along
        // (0.25, -1, 0), which gives 1 - 1 = 0. The rotation after it keeps angles as they are.
        var model = Matrix4x4.CreateScale(4f, 1f, 1f) * Matrix4x4.CreateRotationY(0.4f);
        // A slanted face of the unit mesh, and its normal.
        var along = Vector3.Normalize(new Vector3(1f, 1f, 0f));
        var normal = Vector3.Normalize(new Vector3(1f, -1f, 0f));
        var worldAlong = Vector3.TransformNormal(along, model);
        var worldNormal = Vector3.TransformNormal(normal, ViewMath.NormalMatrix(model));
        Assert.Equal(0f, Vector3.Dot(worldAlong, worldNormal), 4);
    }
}

public sealed class FrustumTests
{
    /// <summary>
    /// A camera at the origin looking along z, with a square 60° view: at depth z it reaches z *
    /// tan 30°, about 0.577z, to each side, so 28.9 at depth 50.
    /// </summary>
    private static readonly Frustum View = Frustum.FromViewProjection(
        ViewMath.View(Vector3.Zero, Quaternion.Identity) * ViewMath.Perspective(60f, 1f, 0.5f, 200f));

    /// <summary>
    /// The box at x = 30 has its centre outside, yet it starts at 28 and so reaches in. The one at
    /// z = 0.1 lies across the near plane, and the one at z = 260 starts at 258, past the far plane
    /// at 200.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 50f, true)]
    [InlineData(0f, 0f, -50f, false)]
    [InlineData(0f, 0f, 260f, false)]
    [InlineData(150f, 0f, 50f, false)]
    [InlineData(-150f, 0f, 50f, false)]
    [InlineData(0f, 150f, 50f, false)]
    [InlineData(30f, 0f, 50f, true)]
    [InlineData(0f, 0f, 0.1f, true)]
    public void Boxes_are_kept_only_when_they_reach_into_the_view(float x, float y, float z, bool visible)
    {
        var half = new Vector3(2f);
        var centre = new Vector3(x, y, z);
        Assert.Equal(visible, View.IntersectsBox(centre - half, centre + half));
        Assert.Equal(visible, View.IntersectsSphere(centre, 2f));
    }

    [Fact]
    public void A_long_box_through_the_view_is_kept_though_its_corners_are_outside()
    {
        // All eight corners are outside, so a test that only looked for a corner within the view
        // would drop a floor that runs right through it.
        Assert.True(View.IntersectsBox(new Vector3(-500f, -1f, -500f), new Vector3(500f, 0f, 500f)));
        Assert.False(View.ContainsBox(new Vector3(-500f, -1f, -500f), new Vector3(500f, 0f, 500f)));
    }

    // Drawing skips the tests of what lies within a box found wholly inside, so "inside" must never be said of a box
    // that reaches out of any side of the view.
    [Theory]
    [InlineData(0f, 0f, 50f, 2f, true)]
    [InlineData(0f, 0f, 50f, 40f, false)] // out through the sides
    [InlineData(0f, 0f, 199f, 2f, false)] // out through the far plane
    [InlineData(0f, 0f, 1f, 0.4f, false)] // out through the near plane
    [InlineData(27f, 0f, 50f, 2f, false)] // across the right side
    [InlineData(0f, -27f, 50f, 2f, false)] // across the bottom
    [InlineData(20f, 20f, 100f, 5f, true)]
    [InlineData(0f, 0f, -50f, 2f, false)]
    public void A_box_is_wholly_inside_only_when_every_corner_is(float x, float y, float z, float halfSize, bool inside)
    {
        // For the box at x = 27, the corner at x = 29 and z = 48 is out, as the view reaches only
        // 27.7 there, though the centre is well in.
        var centre = new Vector3(x, y, z);
        var half = new Vector3(halfSize);
        Assert.Equal(inside, View.ContainsBox(centre - half, centre + half));
        // Only this way round: a box that is not wholly inside may still cross the view.
        if (inside)
        {
            Assert.True(View.IntersectsBox(centre - half, centre + half));
        }
    }
}
