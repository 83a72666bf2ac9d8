/*
 * Checks where an on-screen driving panel puts its six controls and which of them it shows,
 * depending on the stored scheme, side and pedal setting and on the kind of host. The constructor
 * builds the panel with its buttons under a headless host; a test then writes settings through DB,
 * steps the host so that the panel's start hook reads them, and inspects the rects. Settings
 * therefore have to be written before the first step. The dictionary of rects lets the tests look
 * up by short name the same objects the panel moves.
 */
using System.Numerics;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Engine.UI;
using Kestrune.Game.Core;
using Kestrune.Game.Vehicles;

namespace Kestrune.Game.Tests.UI;

public sealed class InputPanelTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so no rect carries a position over
    /// from an earlier row.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly InputPanel panel;
    private readonly Dictionary<string, RectTransform> elements = new();

    public InputPanelTests()
    {
        var root = RectTransform.Create("Controls");
        panel = root.gameObject.AddComponent<InputPanel>();
        foreach (var name in new[] { "gas", "brake", "horn", "wheel", "right", "left" })
        {
            var r = RectTransform.Create(name, root);
            // The size is arbitrary but checked again after the layout, to show that placing a
            // control does not resize it.
            r.sizeDelta = new Vector2(120f, 110f);
            // Somewhere no row of the table puts anything, so each value checked was written by the layout.
            r.anchoredPosition = new Vector2(999f, 999f);
            elements[name] = r;
        }
        panel.gasButton = elements["gas"];
        panel.brakeButton = elements["brake"];
        panel.hornButton = elements["horn"];
        panel.steeringWheelButton = elements["wheel"];
        panel.rightArrowButton = elements["right"];
        panel.leftArrowButton = elements["left"];
        host.Add(root.gameObject);
    }

    // Each row: scheme, side, then per element (gas, brake, horn, wheel, right arrow, left arrow) the corner x
    // (0 left, 1 right), the anchored position and whether it is shown.
    public static TheoryData<string, string, string> Layouts => new()
    {
        { "SteeringWheel", "Right", "1 -70 90 + | 1 -215 90 + | 1 -75 300 + | 0 50 50 + | 0 210 75 - | 0 55 75 -" },
        { "SteeringWheel", "Left", "0 70 90 + | 0 215 90 + | 0 75 300 + | 1 -50 50 + | 1 -55 75 - | 1 -210 75 -" },
        { "Arrow", "Right", "1 -70 90 + | 1 -215 90 + | 1 -75 300 + | 0 50 50 - | 0 210 75 + | 0 55 75 +" },
        { "Arrow", "Left", "0 70 90 + | 0 215 90 + | 0 75 300 + | 1 -50 50 - | 1 -55 75 + | 1 -210 75 +" },
        { "Tilt", "Right", "1 -70 90 + | 0 90 90 + | 1 -75 300 + | 0 50 50 - | 0 210 75 - | 0 55 75 -" },
        { "Tilt", "Left", "0 70 90 + | 1 -90 90 + | 0 75 300 + | 1 -50 50 - | 1 -55 75 - | 1 -210 75 -" },
        { "Pc", "Right", "1 -70 90 + | 1 -215 90 + | 1 -75 300 + | 0 50 50 - | 0 210 75 - | 0 55 75 -" },
        { "Pc", "Left", "0 70 90 + | 0 215 90 + | 0 75 300 + | 1 -50 50 - | 1 -55 75 - | 1 -210 75 -" },
    };

    /// <summary>
    /// Reads a row column by column. In the Tilt and Right row the brake is "0 90 90 +": lower left
    /// corner, position (90, 90), shown, while gas and horn stay on the right.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_element_is_placed_by_scheme_and_side_hidden_ones_included(string scheme, string side, string expected)
    {
        DB.SetString(Keys.ControlType, scheme);
        DB.SetString(Keys.ControlDirection, side);

        // The start hook lays out; a second run changes nothing.
        host.Step();
        panel.OnChangeSetting();

        // Trimming matters: without it the spaces beside the bars would give empty parts and shift
        // the numbers. "1 -70 90 +" must split into exactly four.
        var rows = expected.Split('|', StringSplitOptions.TrimEntries);
        // This order has to match the column order of the table, because names and rows are paired
        // by index alone.
        var names = new[] { "gas", "brake", "horn", "wheel", "right", "left" };
        for (var i = 0; i < names.Length; i++)
        {
            var parts = rows[i].Split(' ');
            // The table gives the corner's x alone; y is 0 throughout, so controls hang from a
            // lower corner. Pivot and both anchors must agree, or the anchored position would be
            // measured from a different point.
            var corner = new Vector2(float.Parse(parts[0]), 0f);
            var r = elements[names[i]];
            Assert.True(corner == r.pivot && corner == r.anchorMin && corner == r.anchorMax, $"{names[i]}: corner {r.pivot}");
            Assert.Equal(new Vector2(float.Parse(parts[1]), float.Parse(parts[2])), r.anchoredPosition);
            Assert.True((parts[3] == "+") == r.gameObject.activeSelf, $"{names[i]} shown: {r.gameObject.activeSelf}");
            Assert.Equal(new Vector2(120f, 110f), r.sizeDelta);
        }
    }

    /// <summary>
    /// Stored names match by exact case, so "steeringwheel" is as unknown as an empty text. Each of
    /// the two settings falls back on its own: a bad side leaves a valid scheme alone, and the
    /// reverse.
    /// </summary>
    [Theory]
    [InlineData("steeringwheel", "Right")]
    [InlineData("SteeringWheel", "right")]
    [InlineData("", "")]
    public void A_stored_name_that_is_no_member_falls_back_to_the_wheel_on_the_right(string scheme, string side)
    {
        DB.SetString(Keys.ControlType, scheme);
        DB.SetString(Keys.ControlDirection, side);

        host.Step();

        Assert.Equal(Enums.ControlType.SteeringWheel, panel.controlType);
        Assert.Equal(Enums.ControlDirection.Right, panel.controlDirection);
        Assert.True(elements["wheel"].gameObject.activeSelf);
        // The gas position from the SteeringWheel and Right row of the table, which shows that the
        // fallback also reaches the layout.
        Assert.Equal(new Vector2(-70f, 90f), elements["gas"].anchoredPosition);
    }

    [Theory]
    // Unset, the pedals follow the host: hidden where the keyboard drives, shown on a touch host.
    [InlineData(true, -1, false)]
    [InlineData(false, -1, true)]
    // Set, the setting holds on either host.
    [InlineData(true, 1, true)]
    [InlineData(false, 0, false)]
    public void Where_the_keyboard_is_forced_no_steering_control_shows_and_the_pedals_follow_their_setting(bool keyboardHost, int stored, bool pedalsShown)
    {
        host.PlatformInfo.IsDesktopDevelopmentHost = keyboardHost;
        // On the keyboard host the stored scheme is deliberately not Pc, so finding Pc afterwards
        // proves that the host overrides it.
        DB.SetString(Keys.ControlType, keyboardHost ? "Arrow" : "SteeringWheel");
        // A stored value of -1 leaves the key absent, which is the case where the host decides;
        // writing 0 or 1 would count as a choice.
        if (stored >= 0)
        {
            DB.SetInt(Keys.OnScreenPedals, stored);
        }

        host.Step();

        if (keyboardHost)
        {
            Assert.Equal(Enums.ControlType.Pc, panel.controlType);
            Assert.False(elements["left"].gameObject.activeSelf || elements["right"].gameObject.activeSelf || elements["wheel"].gameObject.activeSelf);
        }
        Assert.Equal(pedalsShown, elements["gas"].gameObject.activeSelf);
        Assert.Equal(pedalsShown, elements["brake"].gameObject.activeSelf);
        Assert.Equal(pedalsShown, elements["horn"].gameObject.activeSelf);
        // Hidden or shown, they are laid out in place.
        Assert.Equal(new Vector2(-215f, 90f), elements["brake"].anchoredPosition);
    }
}
