/*
 * Measures the laid-out controls of the touch build in screen pixels. Bounds turns a control's
 * corners into an upright rectangle, which one test holds against a fingertip and the other
 * against the screen's edges and the neighbouring controls. The first takes in hidden panels as
 * well, while the second looks at what one steering scheme and side leave showing.
 */
using System.Numerics;
using Kestrune.Engine.UI;
using Kestrune.Game.Core;
using Kestrune.Game.UI;
using Kestrune.Game.Vehicles;

namespace Kestrune.Content.Tests.UI;

/// <summary>The interface as laid out at 1280×720: controls big enough for a finger, driving controls clear of each other.</summary>
public sealed class InterfaceLayoutTests
{
    /// <summary>
    /// The least width and height accepted, in pixels of the 1280×720 screen.
    /// </summary>
    private const float Finger = 44f;

    private static Rect Bounds(RectTransform r)
    {
        var c = new Vector2[4];
        r.GetScreenCorners(c);
        // Corners 0 and 2 lie on a diagonal, and taking the smaller and larger of each coordinate
        // gives the right rectangle whichever of them is lower.
        return Rect.MinMax(Vector2.Min(c[0], c[2]), Vector2.Max(c[0], c[2]));
    }

    [Fact]
    public void Every_control_is_at_least_a_fingertip_wide_and_high()
    {
        var game = new MenuGame(keyboardHost: false);
        var controls = new List<RectTransform>();
        // FindAll includes inactive objects, so buttons on closed panels are measured too.
        foreach (var b in game.FindAll<Button>())
        {
            controls.Add(RectTransform.Of(b.gameObject));
        }
        foreach (var h in game.FindAll<HoldButton>())
        {
            controls.Add(RectTransform.Of(h.gameObject));
        }
        controls.Add(RectTransform.Of(game.Find<InputField>().gameObject));

        // Guards the loop below, which would pass without checking anything if the search found no
        // controls.
        Assert.True(controls.Count > 40, $"{controls.Count} controls");
        foreach (var r in controls)
        {
            var b = Bounds(r);
            Assert.True(b.width >= Finger && b.height >= Finger, $"{r.gameObject.name} is {b.width}×{b.height}");
        }
    }

    [Theory]
    [InlineData("SteeringWheel", "Right")]
    [InlineData("SteeringWheel", "Left")]
    [InlineData("Arrow", "Right")]
    [InlineData("Arrow", "Left")]
    [InlineData("Tilt", "Right")]
    [InlineData("Tilt", "Left")]
    public void The_shown_driving_controls_stay_on_screen_and_clear_of_each_other(string scheme, string side)
    {
        var game = new MenuGame(keyboardHost: false);
        DB.SetString(Keys.ControlType, scheme);
        DB.SetString(Keys.ControlDirection, side);
        // Storing the scheme and side does not move anything by itself; this call makes the
        // interface lay itself out from them.
        game.UI.OnChangeSetting();
        var layout = game.UI.inputPanel!;
        // Controls the scheme has switched off are dropped, as they may share a place with the
        // ones shown.
        var shown = new[]
        {
            layout.gasButton!, layout.brakeButton!, layout.hornButton!, layout.steeringWheelButton!, layout.leftArrowButton!, layout.rightArrowButton!,
            RectTransform.Of(game.Panel("Pause")), RectTransform.Of(game.Panel("View")),
        }.Where(r => r.gameObject.activeSelf).ToArray();

        var screen = new Rect(0f, 0f, 1280f, 720f);
        for (var i = 0; i < shown.Length; i++)
        {
            var a = Bounds(shown[i]);
            Assert.True(a.xMin >= 0f && a.yMin >= 0f && a.xMax <= screen.width && a.yMax <= screen.height, $"{shown[i].gameObject.name} at {a}");
            // Starting at i + 1 compares each pair once: five controls make ten pairs.
            for (var j = i + 1; j < shown.Length; j++)
            {
                var b = Bounds(shown[j]);
                // Strict comparisons let edges touch: one control ending at x = 200 and another
                // starting there do not overlap.
                var overlap = a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;
                Assert.False(overlap, $"{shown[i].gameObject.name} {a} overlaps {shown[j].gameObject.name} {b}");
            }
        }
    }
}
