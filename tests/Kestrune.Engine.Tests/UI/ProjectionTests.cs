/*
 * Checks how world points become screen points, with y running down and z holding the depth in
 * front of the camera. The constructor adds a camera with a 60 degree field of view to a 1280 x
 * 720 scene, and the tests project points through it as it stands or after moving it. The last
 * test passes no camera, where a rect's position is used as the screen point directly.
 */
using System.Numerics;
using Kestrune.Engine.Mathematics;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Scene;
using Kestrune.Engine.UI;

namespace Kestrune.Engine.Tests.UI;

public sealed class ProjectionTests
{
    private readonly UiScene ui = new();
    private readonly Camera camera;

    public ProjectionTests()
    {
        var obj = new GameObject("Camera");
        camera = obj.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        ui.Host.Add(obj);
    }

    public static TheoryData<Vector3, float, float> Points()
    {
        // Half of the 60 degree view is 30 degrees, so at depth 10 the top edge is 10 * tan(30°) =
        // 5.77 units up. Times the aspect of 1.778, the side edge is 10.26 units out.
        var edge = 10f * MathF.Tan(30f * MathF.PI / 180f); // half the view height at depth 10
        var aspect = 1280f / 720f;
        return new()
        {
            { new Vector3(0f, 0f, 10f), 640f, 360f },
            { new Vector3(0f, edge, 10f), 640f, 0f }, // up is the top of the screen
            { new Vector3(0f, -edge, 10f), 640f, 720f },
            { new Vector3(edge * aspect, 0f, 10f), 1280f, 360f }, // right is right
            { new Vector3(-edge * aspect * 0.5f, edge * 0.5f, 10f), 320f, 180f },
        };
    }

    [Theory]
    [MemberData(nameof(Points))]
    public void Points_in_front_land_where_the_desktop_draws_them(Vector3 world, float x, float y)
    {
        Assert.True(camera.TryWorldToScreenPoint(world, out var screen));
        Assert.Equal(x, screen.X, 2);
        Assert.Equal(y, screen.Y, 2);
        Assert.Equal(world.Z, camera.WorldToScreenPoint(world).Z, 4);
    }

    [Fact]
    public void A_point_behind_the_camera_is_flagged()
    {
        var p = camera.WorldToScreenPoint(new Vector3(1f, 0f, -10f));
        Assert.True(p.Z < 0f);
        Assert.False(camera.TryWorldToScreenPoint(new Vector3(1f, 0f, -10f), out _));
        // Depth zero has no projection, so the eye point has to be refused like the points behind
        // it.
        Assert.False(camera.TryWorldToScreenPoint(Vector3.Zero, out _)); // at the eye itself
    }

    [Fact]
    public void The_projection_follows_the_camera_pose_and_the_window_size()
    {
        camera.transform.position = new Vector3(5f, 2f, 0f);
        camera.transform.rotation = QuaternionUtil.Euler(0f, 90f, 0f); // looking along +x
        Screen.SetSize(ui.Host.Loop, 800, 600);

        // The camera stands at x = 5 and looks along +x, so this point is 25 - 5 = 20 units ahead
        // and falls on the centre of the 800 x 600 screen.
        var ahead = camera.WorldToScreenPoint(new Vector3(25f, 2f, 0f));
        Assert.Equal(400f, ahead.X, 3);
        Assert.Equal(300f, ahead.Y, 3);
        Assert.Equal(20f, ahead.Z, 3);
        // +z is now to the camera's left.
        Assert.True(camera.WorldToScreenPoint(new Vector3(25f, 2f, 5f)).X < 400f);
        Assert.False(camera.TryWorldToScreenPoint(new Vector3(0f, 2f, 0f), out _));
    }

    [Fact]
    public void Without_a_camera_a_rect_position_is_already_its_screen_point()
    {
        var rect = RectTransform.Create("wheel", ui.Root);
        rect.SetAnchorsAndPivot(Vector2.Zero);
        rect.anchoredPosition = new Vector2(50f, 50f);
        rect.sizeDelta = new Vector2(200f, 200f);
        // Moving the pivot leaves anchoredPosition as it was, so the pivot stays at (50, 50) and
        // the rect now reaches 100 units to each side of it. That puts 99 inside and 101 outside.
        rect.pivot = new Vector2(0.5f, 0.5f);

        var centre = RectTransformUtility.WorldToScreenPoint(null, rect.position);

        Assert.Equal(new Vector2(50f, 720f - 50f), centre);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rect, centre + new Vector2(99f, 0f)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rect, centre + new Vector2(101f, 0f)));
    }
}
