/*
 * Tests how pointer input reaches UI components: which graphic is hit, who receives down, drag and
 * up, and how buttons and sliders react. Each test builds boxes in its own UiScene, drives the
 * pointer through it, and compares the recorded callbacks or component state. Layout is written in
 * canvas units with y upwards, while pointer positions are screen points with y downwards, so most
 * pass through Screen. Tests that bypass it give screen points directly.
 */
using System.Numerics;
using Kestrune.Engine.Scene;
using Kestrune.Engine.UI;

namespace Kestrune.Engine.Tests.UI;

public sealed class EventSystemTests
{
    private readonly UiScene ui = new();

    // Screen points for a 1280 x 720 canvas at scale 1: canvas (x, y) is screen (x, 720 - y).
    private static Vector2 Screen(float x, float y) => new(x, 720f - y);

    /// <summary>
    /// The position is the lower left corner: a square at (100, 100) covers 100 to 200 on both
    /// axes.
    /// </summary>
    private Image Square(string name, float x, float y, RectTransform? parent = null) =>
        ui.Box(name, parent ?? ui.Root, Vector2.Zero, new Vector2(x, y), new Vector2(100f, 100f));

    private static List<string> Record(Image target, string name, List<string>? log = null)
    {
        // Passing an existing list lets several targets write to one log, which keeps the order
        // between them. Entries begin with the name, and tests split at the first space, so names
        // must not contain one.
        log ??= new List<string>();
        var trigger = target.gameObject.AddComponent<EventTrigger>();
        // Vectors printed in the invariant culture: the test reads the same under any culture.
        trigger.AddListener(EventTriggerType.PointerDown, e => log.Add(FormattableString.Invariant($"{name} down {e.position}")));
        trigger.AddListener(EventTriggerType.Drag, e => log.Add(FormattableString.Invariant($"{name} drag {e.position} {e.delta}")));
        trigger.AddListener(EventTriggerType.PointerUp, e => log.Add(FormattableString.Invariant($"{name} up {e.position}")));
        return log;
    }

    [Fact]
    public void The_front_most_graphic_takes_the_press()
    {
        var back = Square("back", 100f, 100f);
        var front = Square("front", 150f, 150f); // a later sibling is drawn over the earlier one
        var top = ui.AddCanvas("Top", 5);
        // Covers 180 to 200 on both axes, inside both squares, so the click at (190, 190) could
        // hit any of the three.
        var overlay = ui.Box("overlay", top.rectTransform, Vector2.Zero, new Vector2(180f, 180f), new Vector2(20f, 20f));
        var log = Record(back, "back");
        Record(front, "front", log);
        Record(overlay, "overlay", log);

        ui.Click(Screen(160f, 160f)); // where back and front overlap
        ui.Click(Screen(110f, 110f)); // back alone
        ui.Click(Screen(190f, 190f)); // under the higher canvas, created later but sorted by order
        front.raycastTarget = false;
        ui.Click(Screen(160f, 160f));
        front.raycastTarget = true;
        front.gameObject.SetActive(false);
        ui.Click(Screen(170f, 170f));
        ui.Click(Screen(400f, 400f)); // nothing there

        // Each click that hits adds a down and an up, so five hits make ten entries and the click
        // at (400, 400) adds none. The fourth and fifth reach the back square because the front
        // one is first closed to raycasts, then inactive.
        Assert.Equal(
            new[] { "front", "front", "back", "back", "overlay", "overlay", "back", "back", "back", "back" },
            log.Select(l => l.Split(' ')[0]));
    }

    [Fact]
    public void An_idle_pointer_leaves_the_layout_alone_and_the_next_press_finds_what_moved_meanwhile()
    {
        var target = Square("target", 100f, 100f);
        var log = Record(target, "target");
        ui.MoveTo(Screen(350f, 350f));
        // Taken after a first idle move, so work done on that move is not counted against the
        // loop.
        var walks = ui.Events.LayoutWalks;

        // A map scrolling under a pointer nobody presses: the layout changes every frame.
        for (var i = 0; i < 10; i++)
        {
            target.rectTransform.anchoredPosition = new Vector2(300f + i, 300f);
            ui.MoveTo(Screen(350f, 350f));
        }
        Assert.Equal(walks, ui.Events.LayoutWalks);

        // The target has ended at x 309 to 409 and y 300 to 400, so it is hit only if the press
        // looks at the layout afresh; its first place, 100 to 200, does not contain this point.
        // Canvas y 350 is logged as screen y 370.
        ui.Click(Screen(350f, 350f));
        Assert.Equal(["target down <350, 370>", "target up <350, 370>"], log);
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_is_still_a_click()
    {
        var target = Square("target", 100f, 100f);
        var button = target.gameObject.AddComponent<Button>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // Down and up are both queued before the step, so a system that looked only at the state
        // at the end of the frame would miss the click. The second tap lands off the button and
        // must not add to the count.
        ui.Host.Input.Tap(Screen(150f, 150f));
        ui.Host.Step();
        ui.Host.Input.Tap(Screen(400f, 400f));
        ui.Host.Step();

        Assert.Equal(1, clicks);
        Assert.False(button.isPressed);
    }

    [Fact]
    public void Canvas_groups_and_masks_let_the_pointer_through()
    {
        var back = Square("back", 100f, 100f);
        var panel = RectTransform.Create("panel", ui.Root);
        panel.SetAnchorsAndPivot(Vector2.Zero);
        panel.anchoredPosition = new Vector2(100f, 100f);
        // The mask leaves y 100 to 140 open, while the inner square reaches up to 200. A click at
        // y 120 hits the inner square; one at y 170 falls through to the back.
        panel.sizeDelta = new Vector2(100f, 40f); // a collapsed panel: only its lowest 40 units show
        panel.gameObject.AddComponent<RectMask2D>();
        var inside = Square("inside", 0f, 0f, panel);
        var log = Record(back, "back");
        Record(inside, "inside", log);

        ui.Click(Screen(150f, 120f));
        ui.Click(Screen(150f, 170f)); // outside the mask: the inner square is cut away here
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        // Switches off hits for everything under the panel, so the same point that hit the inner
        // square now reaches the back one.
        group.blocksRaycasts = false;
        ui.Click(Screen(150f, 120f));

        Assert.Equal(new[] { "inside", "inside", "back", "back", "back", "back" }, log.Select(l => l.Split(' ')[0]));
    }

    [Fact]
    public void Down_drag_and_up_go_to_the_pressed_graphic_with_the_pointer_position_and_motion()
    {
        var wheel = Square("wheel", 100f, 100f);
        var log = Record(wheel, "w");

        // Given as a screen point: y 570 is canvas y 150, the middle of the wheel.
        ui.Press(new Vector2(150f, 570f));
        ui.Host.Step(); // held still: no drag
        ui.MoveTo(new Vector2(160f, 570f));
        ui.MoveTo(new Vector2(400f, 300f)); // off the graphic, still its drag
        ui.Release(new Vector2(410f, 300f));
        ui.MoveTo(new Vector2(150f, 570f)); // not held any more

        // Each delta is measured from the previous position: 160 - 150 = 10, then 400 - 160 = 240
        // and 300 - 570 = -270. The release also moves by 10, but it is reported as an up without
        // a drag of its own.
        Assert.Equal(new[]
        {
            "w down <150, 570>",
            "w drag <160, 570> <10, 0>",
            "w drag <400, 300> <240, -270>",
            "w up <410, 300>",
        }, log);
    }

    public static TheoryData<string, float, float, float, float, bool, bool> ClickCases() => new()
    {
        // case, press x, y, release x, y, interactable, clicked
        { "pressed and released over it", 150f, 150f, 160f, 160f, true, true },
        { "released elsewhere", 150f, 150f, 400f, 400f, true, false },
        { "pressed elsewhere, released over it", 400f, 400f, 150f, 150f, true, false },
        { "not interactable", 150f, 150f, 150f, 150f, false, false },
        { "on its label, which passes the click up", 105f, 105f, 105f, 105f, true, true },
    };

    [Theory]
    [MemberData(nameof(ClickCases))]
    public void A_button_clicks_only_when_pressed_and_released_over_it(string name, float px, float py, float rx, float ry, bool interactable, bool clicked)
    {
        // The name only labels the case in the test output.
        _ = name;
        var image = Square("button", 100f, 100f);
        var button = image.gameObject.AddComponent<Button>();
        var label = RectTransform.Create("label", image.rectTransform);
        label.SetAnchorsAndPivot(Vector2.Zero);
        // The label covers 100 to 120 in the button's lower left corner, so the case at (105, 105)
        // presses the label and not the button's own image.
        label.sizeDelta = new Vector2(20f, 20f);
        label.gameObject.AddComponent<Text>().text = "Go";
        ui.Host.Step();
        button.interactable = interactable;
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        ui.Press(Screen(px, py));
        // The button ends at x 200 and the one press outside it is at 400, so comparing x is
        // enough to tell whether the press was on the button.
        Assert.Equal(interactable && px < 200f, button.isPressed);
        ui.Release(Screen(rx, ry));

        Assert.Equal(clicked ? 1 : 0, clicks);
        Assert.False(button.isPressed);
    }

    [Fact]
    public void A_pressed_button_shows_the_pressed_tint_and_a_switched_off_one_the_disabled_tint()
    {
        var image = Square("button", 100f, 100f);
        var button = image.gameObject.AddComponent<Button>();
        ui.Host.Step();

        ui.Press(Screen(150f, 150f));
        Assert.Equal(button.colors.pressedColor, image.stateTint);
        ui.Release(Screen(150f, 150f));
        Assert.Equal(button.colors.normalColor, image.stateTint);
        button.interactable = false;
        // Nothing runs between the assignment and this check, so setting interactable must update
        // the tint by itself.
        Assert.Equal(button.colors.disabledColor, image.stateTint);
    }

    [Fact]
    public void A_slider_follows_the_pointer_along_its_track_and_stays_within_its_bounds()
    {
        // The track runs from x 100 to 500, so a pointer at x gives (x - 100) / 400: 200 gives
        // 0.25 and 400 gives 0.75.
        var track = ui.Box("track", ui.Root, Vector2.Zero, new Vector2(100f, 100f), new Vector2(400f, 40f));
        var slider = track.gameObject.AddComponent<Slider>();
        var fill = RectTransform.Create("fill", track.rectTransform);
        // The slider shows its value by moving the right anchor of this rectangle, which is why
        // anchorMax.X is checked against the value.
        slider.fillRect = fill;
        var changes = new List<float>();
        slider.onValueChanged.AddListener(changes.Add);

        ui.Press(Screen(200f, 120f));
        Assert.Equal(0.25f, slider.value, 4);
        Assert.Equal(0.25f, fill.anchorMax.X, 4);
        ui.MoveTo(Screen(400f, 300f)); // well above the track: only x counts
        Assert.Equal(0.75f, slider.value, 4);
        // Past the right end, so the value is held at 1. Releasing at the same point changes
        // nothing, which leaves three notifications.
        ui.MoveTo(Screen(900f, 120f));
        ui.Release(Screen(900f, 120f));
        Assert.Equal(1f, slider.value);
        Assert.Equal(new[] { 0.25f, 0.75f, 1f }, changes);

        slider.maxValue = 10f;
        slider.wholeNumbers = true;
        // (215 - 100) / 400 is 0.2875, or 2.875 on the new range, and whole numbers round it to 3.
        ui.Click(Screen(215f, 120f)); // 2.875 of 10
        Assert.Equal(3f, slider.value);
        // Below the minimum, so it is held at 0, and no listener is called. The fourth change came
        // from the click; altering the range and rounding raised none.
        slider.SetValueWithoutNotify(-4f);
        Assert.Equal(0f, slider.value);
        Assert.Equal(4, changes.Count);
    }

    [Fact]
    public void A_press_target_switched_off_meanwhile_hears_no_release_and_the_next_press_starts_clean()
    {
        var a = Square("a", 100f, 100f);
        var log = Record(a, "a");
        ui.Press(Screen(150f, 150f));
        // The press is forgotten here. If it were kept, the release below would log an extra up
        // between the two downs.
        a.gameObject.SetActive(false);
        ui.Release(Screen(150f, 150f));
        a.gameObject.SetActive(true);
        ui.Click(Screen(150f, 150f));

        // The first two words are the name and the event, which leaves the coordinates out of the
        // comparison.
        Assert.Equal(new[] { "a down", "a down", "a up" }, log.Select(l => string.Join(' ', l.Split(' ').Take(2))));
    }

    [Fact]
    public void A_destroyed_press_target_is_skipped()
    {
        var a = Square("a", 100f, 100f);
        var b = a.gameObject.AddComponent<Button>();
        var clicks = 0;
        b.onClick.AddListener(() => clicks++);
        ui.Press(Screen(150f, 150f));
        EngineObject.Destroy(a.gameObject);
        // A frame passes after the destroy, so the release has to cope with a pressed target that
        // no longer exists.
        ui.Host.Step();
        ui.Release(Screen(150f, 150f));
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_rotated_graphic_is_hit_where_it_is_drawn()
    {
        // Centred on the canvas at (640, 360), the bar first covers x 490 to 790 and y 350 to 370.
        // After the quarter turn it covers x 630 to 650 and y 210 to 510.
        var bar = ui.Box("bar", ui.Root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 20f));
        var log = Record(bar, "bar");
        bar.rectTransform.localEulerAngles = new Vector3(0f, 0f, 90f);

        ui.Click(new Vector2(640f + 120f, 360f)); // on the bar before it turned
        ui.Click(new Vector2(640f, 360f - 120f)); // on it now

        // One down and one up: the click at (760, 360) would have hit the unturned bar, but only
        // the one at (640, 240) lands on it now.
        Assert.Equal(new[] { "bar", "bar" }, log.Select(l => l.Split(' ')[0]));
    }

    private sealed class Handlers
    {
        public int Downs;

        /// <summary>
        /// Naming this method creates a new delegate each time, but delegates with the same target
        /// and method compare equal, so RemoveListener can find the earlier one.
        /// </summary>
        public void Down(PointerEventData e) => Downs++;
    }

    [Fact]
    public void Removing_a_handler_before_adding_it_again_keeps_one_registration()
    {
        var image = Square("wheel", 100f, 100f);
        var trigger = image.gameObject.AddComponent<EventTrigger>();
        var handlers = new Handlers();
        // The first pass removes a handler that was not added yet, which must do nothing. If
        // removal failed to match, three registrations would remain and one click would count 3.
        for (var enable = 0; enable < 3; enable++)
        {
            // What a widget does each time it is enabled; a fresh delegate of the same method matches the old one.
            trigger.RemoveListener(EventTriggerType.PointerDown, handlers.Down);
            trigger.AddListener(EventTriggerType.PointerDown, handlers.Down);
        }

        ui.Click(Screen(150f, 150f));

        Assert.Equal(1, handlers.Downs);
    }
}
