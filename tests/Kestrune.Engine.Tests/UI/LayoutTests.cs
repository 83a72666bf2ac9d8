/*
 * Checks where rects end up on screen: canvas scaling, corner pinning, stretching, nesting and
 * rotation. Each layout test builds its own UiScene, places rects in canvas units with y running
 * up, and compares their position, which is in screen pixels with y running down. Expected values
 * therefore multiply by the canvas scale and subtract the height from the bottom. A rect's
 * position is that of its pivot, so the choice of pivot decides which point is checked.
 */
using System.Numerics;
using Kestrune.Engine.UI;

namespace Kestrune.Engine.Tests.UI;

public sealed class LayoutTests
{
    /// <summary>
    /// With a blend of 0.5, a 2560 x 720 screen is 2 times the reference width and 1 times its
    /// height, so the scale is 2^(0.5 * 1 + 0.5 * 0) = 1.4142.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(640, 360, 0.5f)]
    [InlineData(2560, 720, 1.41421356f)] // twice the width, same height: halfway in log space
    [InlineData(1280, 1440, 1.41421356f)]
    public void Canvas_scale_blends_width_and_height(int width, int height, float expected)
    {
        Assert.Equal(expected, Canvas.ScaleFor(width, height, new Vector2(1280, 720), 0.5f), 4);
    }

    public static TheoryData<float, float, int, int> Corners()
    {
        var data = new TheoryData<float, float, int, int>();
        foreach (var (w, h) in new[] { (1280, 720), (2560, 720) })
        {
            data.Add(0f, 0f, w, h);
            data.Add(1f, 0f, w, h);
            data.Add(0f, 1f, w, h);
            data.Add(1f, 1f, w, h);
        }
        return data;
    }

    /// <summary>
    /// For the bottom right corner of a 1280 x 720 screen the scale is 1 and the offset (-70, 90),
    /// so the pivot lands at x = 1280 - 70 = 1210 and y = 720 - 90 = 630. The 2560 x 720 rows
    /// repeat this at a scale of about 1.414, so an offset left unscaled would fail.
    /// </summary>
    [Theory]
    [MemberData(nameof(Corners))]
    public void A_rect_pinned_to_a_corner_keeps_its_reference_offset_from_that_corner(float cx, float cy, int width, int height)
    {
        var ui = new UiScene(width, height);
        var corner = new Vector2(cx, cy);
        // Inwards from the corner, as the pedals sit: (-70, 90) from the bottom right and so on.
        var offset = new Vector2(cx == 0f ? 70f : -70f, cy == 0f ? 90f : -90f);
        var box = ui.Box("b", ui.Root, corner, offset, new Vector2(120f, 80f));
        var s = ui.Canvas.scaleFactor;

        var pivot = box.rectTransform.position;
        var expectedX = cx * width + offset.X * s;
        var expectedY = height - (cy * height + offset.Y * s);
        Assert.Equal(expectedX, pivot.X, 2);
        Assert.Equal(expectedY, pivot.Y, 2);

        // The pivot is the box's own corner on the same side, so the box lies inwards of it.
        Span<Vector2> c = stackalloc Vector2[4];
        box.rectTransform.GetScreenCorners(c);
        // Corners 0 and 2 are opposite each other, so their minimum and maximum give the bounds
        // whichever way y runs.
        var min = Vector2.Min(c[0], c[2]);
        var max = Vector2.Max(c[0], c[2]);
        Assert.Equal(120f * s, max.X - min.X, 2);
        Assert.Equal(80f * s, max.Y - min.Y, 2);
        Assert.Equal(cx == 0f ? min.X : max.X, pivot.X, 2);
        Assert.Equal(cy == 0f ? max.Y : min.Y, pivot.Y, 2); // screen y runs down
    }

    [Fact]
    public void Stretching_anchors_add_the_size_delta_to_the_span()
    {
        var ui = new UiScene(2560, 1440); // scale 2, canvas 1280 x 720 units
        var panel = RectTransform.Create("panel", ui.Root);
        panel.anchorMin = Vector2.Zero;
        panel.anchorMax = Vector2.One;
        panel.sizeDelta = new Vector2(-40f, -100f);
        panel.anchoredPosition = new Vector2(10f, 0f);

        // The size is the canvas span plus the delta: 1280 - 40 = 1240 and 720 - 100 = 620. The
        // rect is measured from its central pivot, so it starts at minus half of each.
        Assert.Equal(new Rect(-620f, -310f, 1240f, 620f), panel.rect);
        Assert.Equal(new Vector3(1280f + 20f, 720f, 0f), panel.position);

        panel.SetSizeWithCurrentAnchors(RectAxis.Vertical, 300f);
        Assert.Equal(300f, panel.rect.height, 3);
        // The parent is 720 units high, so a height of 300 needs a delta of 300 - 720 = -420.
        Assert.Equal(-420f, panel.sizeDelta.Y, 3);
    }

    [Fact]
    public void A_child_is_placed_in_its_parent_and_turns_and_scales_with_it_about_the_parent_pivot()
    {
        var ui = new UiScene();
        var parent = RectTransform.Create("parent", ui.Root);
        parent.SetAnchorsAndPivot(Vector2.Zero);
        parent.anchoredPosition = new Vector2(100f, 100f);
        parent.sizeDelta = new Vector2(200f, 100f);
        var child = RectTransform.Create("child", parent);
        child.SetAnchorsAndPivot(new Vector2(1f, 0.5f)); // the parent's right edge, half way up
        child.sizeDelta = new Vector2(20f, 20f);

        Assert.Equal(new Vector3(300f, 720f - 150f, 0f), child.position);

        // A quarter turn anticlockwise about the parent's pivot swings the right edge up.
        parent.localEulerAngles = new Vector3(0f, 0f, 90f);
        var turned = child.position;
        // The child sits at (200, 50) from the parent's pivot. A quarter turn makes that (-50,
        // 200), which is added to the pivot at (100, 100).
        Assert.Equal(100f - 50f, turned.X, 3);
        Assert.Equal(720f - (100f + 200f), turned.Y, 3);

        parent.localEulerAngles = Vector3.Zero;
        parent.localScale = new Vector3(2f, 2f, 1f);
        // Doubling turns the same (200, 50) into (400, 100).
        Assert.Equal(new Vector3(100f + 400f, 720f - (100f + 100f), 0f), child.position);
    }

    [Fact]
    public void A_rotated_rect_turns_about_its_pivot_and_negative_angles_turn_clockwise()
    {
        var ui = new UiScene();
        var wheel = RectTransform.Create("wheel", ui.Root);
        wheel.SetAnchorsAndPivot(new Vector2(0.5f, 0.5f));
        wheel.sizeDelta = new Vector2(200f, 200f);
        var mark = RectTransform.Create("mark", wheel);
        mark.SetAnchorsAndPivot(new Vector2(0.5f, 1f)); // the top of the wheel

        wheel.localEulerAngles = new Vector3(0f, 0f, -90f);

        Assert.Equal(new Vector3(640f, 360f, 0f), wheel.position);
        var p = mark.position;
        Assert.Equal(640f + 100f, p.X, 3); // the top has gone round to the right
        Assert.Equal(360f, p.Y, 3);
    }
}
