/*
 * Builds the driving controls and read-outs under one full-canvas screen and wires them to the
 * objects passed in. The touch controls and the wheel get a size here but no position, and their
 * rectangles go to the layout object; the other pieces are pinned to a corner or the centre. The
 * speedometer, turn cue, objective line and notice share one pattern: a full-screen holder carries
 * the component, and a child panel under it starts inactive. Build returns the whole screen
 * inactive, so nothing shows until it is activated.
 */
using System.Numerics;
using Kestrune.Engine.Input;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Scene;
using Kestrune.Engine.UI;
using Kestrune.Game.Camera;
using Kestrune.Game.Navigation;
using Kestrune.Game.UI;
using Kestrune.Game.Vehicles;

namespace Kestrune.Content.UI;

/// <summary>The driving screen: pedals, horn, wheel and arrows (placed by the control layout), view and pause buttons.</summary>
internal static class DrivingHudBuilder
{
    /// <summary>
    /// The button handlers are bound to input, pause and rig while this runs, so those objects must
    /// exist before the call. The same guide feeds the minimap, the turn cue and the objective
    /// line, which keeps the three on one route. The wheel and the notice go back through out
    /// parameters.
    /// </summary>
    public static GameObject Build(RectTransform canvas, InputPanel layout, InputController input, CameraCenter rig, PauseMenu pause, RouteGuide guide, bool keyboardHost, out SteeringWheel wheel, out DrivingNotice notice)
    {
        var screen = Ui.Fill(canvas, "InputPanel");

        // Each control takes a pair of handlers, one for press and one for release, so the input
        // can tell how long it is held. The two must stay matched: a press wired without its
        // release would leave the control on.
        var gas = Control(screen, "Gas", 116f, 176f, Palette.Soft, SpriteShape.GasPedal, 12f, Palette.Gas, input.GasDown, input.GasUp);
        var brake = Control(screen, "Brake", 124f, 112f, Palette.Soft, SpriteShape.BrakePedal, 12f, Palette.Brake, input.BrakeDown, input.BrakeUp);
        var horn = Control(screen, "Horn", 104f, 104f, Palette.Circle, SpriteShape.Horn, 24f, Palette.ControlIcon, input.HornDown, input.HornUp);
        var left = Control(screen, "LeftArrow", 140f, 140f, Palette.Circle, SpriteShape.ArrowLeft, 34f, Palette.ControlIcon, input.LeftDown, input.LeftUp);
        var right = Control(screen, "RightArrow", 140f, 140f, Palette.Circle, SpriteShape.ArrowRight, 34f, Palette.ControlIcon, input.RightDown, input.RightUp);

        // The outer rectangle is what gets placed; the backing and the 236-wide picture hang under
        // it and move along. The picture is smaller than the 260 backing, which leaves a rim of 12
        // all round.
        var wheelRect = RectTransform.Create("SteeringWheel", screen);
        wheelRect.sizeDelta = new Vector2(260f, 260f);
        Ui.Box(Ui.Fill(wheelRect, "Backing"), Palette.Control, Palette.Circle);
        var image = Ui.Centered(wheelRect, "Wheel", 0f, 0f, 236f, 236f);
        var wheelImage = Ui.Icon(image, SpriteShape.SteeringWheel, Palette.ControlIcon);
        // The wheel is worked by touching its picture, so the picture itself has to take pointer
        // hits.
        wheelImage.raycastTarget = true;
        wheel = wheelRect.gameObject.AddComponent<SteeringWheel>();
        wheel.UI_Element = wheelImage;
        input.steeringWheel = wheel;

        // The wheel and both arrows are handed over together; nothing here chooses between the two
        // ways of steering.
        layout.gasButton = gas;
        layout.brakeButton = brake;
        layout.hornButton = horn;
        layout.steeringWheelButton = wheelRect;
        layout.leftArrowButton = left;
        layout.rightArrowButton = right;

        var top = new Vector2(1f, 1f);
        var pauseButton = Ui.Corner(screen, "Pause", top, new Vector2(-24f, -24f), 76f, 76f);
        Ui.Button(pauseButton, Palette.Control, Palette.Circle, pause.PauseGame);
        Ui.Icon(Ui.Fill(pauseButton, "Icon", 20f), SpriteShape.Pause, Palette.ControlIcon);
        // The offset of 116 is the pause button's margin of 24, its width of 76 and a gap of 16.
        // Resizing the pause button means moving this one too.
        var view = Ui.Corner(screen, "View", top, new Vector2(-116f, -24f), 76f, 76f);
        Ui.Button(view, Palette.Control, Palette.Circle, rig.NextCam);
        Ui.Icon(Ui.Fill(view, "Icon", 18f), SpriteShape.Camera, Palette.ControlIcon);

        layout.speedometer = BuildSpeedometer(screen);
        MinimapBuilder.Build(screen, guide);
        BuildTurnCue(screen, guide);
        BuildObjective(screen, guide);
        notice = BuildNotice(screen);

        // Without a keyboard neither the hint nor the help card is created, so code that looks for
        // them must cope with their absence.
        if (keyboardHost)
        {
            // Under the objective line, which says what matters most.
            var hint = Ui.Corner(screen, "KeyHint", new Vector2(0.5f, 1f), new Vector2(0f, -78f), 620f, 36f);
            Ui.Box(hint, Palette.Control, Palette.Pill);
            var hintText = Ui.Label(Ui.Fill(hint, "Text", 8f), "W A S D drive   ·   C view   ·   Esc pause   ·   F1 help", Palette.Small, Palette.ControlIcon, TextAnchor.MiddleCenter);
            // Rebuilds the line from the current bindings, in the order gas, left, brake, right,
            // which reads W A S D with the keys in the text above. Esc is written out in both, as
            // it is not taken from the bindings.
            hint.gameObject.AddComponent<BoundKeyLabels>().Add(hintText, b =>
                $"{BoundKeyLabels.FirstKey(b, InputAction.Gas)} {BoundKeyLabels.FirstKey(b, InputAction.Left)} {BoundKeyLabels.FirstKey(b, InputAction.Brake)} {BoundKeyLabels.FirstKey(b, InputAction.Right)} drive"
                + $"   ·   {BoundKeyLabels.FirstKey(b, InputAction.View)} view   ·   Esc pause   ·   {BoundKeyLabels.FirstKey(b, InputAction.Help)} help");
            BuildControlsHelp(screen, pause);
        }
        // Comes last, once every child has been built and wired.
        screen.gameObject.SetActive(false);
        return screen.gameObject;
    }

    /// <summary>What to do now and how far, across the top centre, between the minimap and the view buttons.</summary>
    private static void BuildObjective(RectTransform screen, RouteGuide guide)
    {
        // The component sits on the holder and not on the panel, because a component on the panel
        // would go inactive along with it.
        var holder = Ui.Fill(screen, "Objective");
        var line = holder.gameObject.AddComponent<ObjectiveLine>();
        var panel = Ui.Corner(holder, "ObjectivePanel", new Vector2(0.5f, 1f), new Vector2(0f, -22f), 640f, 48f);
        Ui.Box(panel, Palette.Backdrop, Palette.Pill);
        Ui.Icon(Ui.At(panel, "Mark", 18f, 14f, 20f, 20f), SpriteShape.Circle, Palette.Guidance);
        var text = Ui.Label(Ui.Fill(panel, "Text", 6f), "", 24, Palette.Text, TextAnchor.MiddleCenter);
        // An objective too long for the pill shrinks from size 24 to no less than 16.
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 16;
        line.guide = guide;
        line.panel = panel.gameObject;
        line.text = text;
        panel.gameObject.SetActive(false);
    }

    /// <summary>The next turn, right under the minimap whose route it reads.</summary>
    private static void BuildTurnCue(RectTransform screen, RouteGuide guide)
    {
        var holder = Ui.Fill(screen, "TurnCue");
        var cue = holder.gameObject.AddComponent<TurnCue>();
        // The minimap's full outer width, a border on each side included, so the cue lines up with
        // its frame. The frame is taken as square: the same figure serves as its height in the
        // next line, where y runs upwards and subtracting it plus 10 puts the cue just below.
        var width = MinimapBuilder.Side + 2f * MinimapBuilder.Border;
        var top = MinimapBuilder.Offset.Y - width - 10f;
        var panel = Ui.Corner(holder, "TurnPanel", new Vector2(0f, 1f), new Vector2(MinimapBuilder.Offset.X, top), width, 64f);
        Ui.Box(panel, Palette.Backdrop, Palette.Soft);
        cue.icon = Ui.Icon(Ui.At(panel, "Arrow", 12f, 12f, 40f, 40f), SpriteShape.ArrowRight, Palette.Guidance);
        // Both lines start at 64, which is the arrow's margin of 12, its width of 40 and a gap of
        // 12, and end 8 short of the right edge.
        var text = Ui.Label(Ui.At(panel, "Text", 64f, 6f, width - 72f, 30f), "", Palette.Body, Palette.Text, TextAnchor.MiddleLeft);
        cue.when = Ui.Label(Ui.At(panel, "When", 64f, 34f, width - 72f, 24f), "", Palette.Small, Palette.Muted, TextAnchor.MiddleLeft);
        cue.guide = guide;
        cue.panel = panel.gameObject;
        cue.text = text;
        panel.gameObject.SetActive(false);
    }

    /// <summary>A message over the upper middle of the road, clear of the vehicle and the objective line.</summary>
    private static DrivingNotice BuildNotice(RectTransform screen)
    {
        var holder = Ui.Fill(screen, "Notice");
        var notice = holder.gameObject.AddComponent<DrivingNotice>();
        // Placed 150 above the centre of the screen, since positive y is up.
        var panel = Ui.Centered(holder, "NoticePanel", 0f, 150f, 700f, 64f);
        Ui.Box(panel, Palette.Backdrop, Palette.Pill);
        notice.text = Ui.Label(Ui.Fill(panel, "Text", 8f), "", Palette.Heading, Palette.Text, TextAnchor.MiddleCenter);
        notice.panel = panel.gameObject;
        panel.gameObject.SetActive(false);
        return notice;
    }

    /// <summary>The speed dial; the control layout places it.</summary>
    private static RectTransform BuildSpeedometer(RectTransform screen)
    {
        var holder = Ui.Fill(screen, "Speedometer");
        var meter = holder.gameObject.AddComponent<Speedometer>();
        // Low and compact: the back views put the vehicle's rear just above the bottom edge.
        var dial = Ui.Corner(holder, "Dial", new Vector2(0.5f, 0f), new Vector2(0f, 14f), 124f, 124f);
        Ui.Box(dial, Palette.Control, Palette.Circle);
        // The number sits 10 above the centre and the unit 30 below it. Their boxes span −17 to 37
        // and −41 to −19, so they come within 2 of each other without touching.
        meter.valueText = Ui.Label(Ui.Centered(dial, "Value", 0f, 10f, 110f, 54f), "0", 46, Palette.ControlIcon, TextAnchor.MiddleCenter);
        Ui.Label(Ui.Centered(dial, "Unit", 0f, -30f, 96f, 22f), "km/h", Palette.Small, Palette.Muted, TextAnchor.MiddleCenter);
        // On the dial's upper left rim, towards the road in either of its places, where the turn into reverse is seen.
        var mark = Ui.Centered(dial, "Reverse", -58f, 46f, 40f, 40f);
        // The mark's centre lies about 74 from the dial's, whose radius is 62. With its own radius
        // of 20 the mark therefore straddles the rim.
        Ui.Box(mark, Palette.Brake, Palette.Circle);
        Ui.Label(Ui.Fill(mark, "Text"), "R", Palette.Heading, Palette.Text, TextAnchor.MiddleCenter);
        mark.gameObject.SetActive(false);
        meter.reverseMark = mark.gameObject;
        meter.dial = dial.gameObject;
        dial.gameObject.SetActive(false);
        // The dial goes back, not the holder: the layout moves the dial, while the holder keeps
        // filling the screen.
        return dial;
    }

    /// <summary>
    /// The keys, in a compact card in the bottom-left corner over the near road: the horizon band, where the
    /// first junction and its side roads show, stays in sight while a new player reads it.
    /// </summary>
    private static void BuildControlsHelp(RectTransform screen, PauseMenu pause)
    {
        const float Width = 320f;
        const float Row = 26f;
        var holder = Ui.Fill(screen, "ControlsHelp");
        var help = holder.gameObject.AddComponent<ControlsHelp>();
        help.pauseMenu = pause;
        // The height follows the table. Nine rows of 26 run from 44 to 278, the hint takes 282 to
        // 306, and the card ends at 314, so a new row in HelpRows needs no change here.
        var card = Ui.Corner(holder, "HelpCard", new Vector2(0f, 0f), new Vector2(24f, 24f), Width, Row * HelpRows.Length + 80f);
        Ui.Box(card, Palette.Backdrop, Palette.Soft);
        Ui.Label(card, "Title", 18f, 10f, Width - 36f, 30f, "Controls", Palette.Body, Palette.Text, TextAnchor.MiddleLeft);
        var y = 44f;
        // The keys as bound: a row's text follows the Keys page.
        var bound = card.gameObject.AddComponent<BoundKeyLabels>();
        foreach (var (keys, action) in HelpRows)
        {
            var label = Ui.Label(card, "Keys", 18f, y, 136f, Row, "", Palette.Small, Palette.Accent);
            // The label is created empty and gets its text from the row's function.
            bound.Add(label, keys);
            Ui.Label(card, "Action", 160f, y, Width - 176f, Row, action, Palette.Small, Palette.Text);
            y += Row;
        }
        var hintLine = Ui.Label(card, "Hint", 18f, y + 4f, Width - 36f, 24f, "F1 shows or hides this", Palette.Small, Palette.Muted, TextAnchor.MiddleLeft);
        bound.Add(hintLine, b => BoundKeyLabels.FirstKey(b, InputAction.Help) + " shows or hides this");
        help.overlay = card.gameObject;
        card.gameObject.SetActive(false);
    }

    /// <summary>
    /// Functions, not fixed strings, since the key names depend on the bindings in force. The
    /// table's order is the order on the card.
    /// </summary>
    private static readonly (Func<ControlBindings, string> Keys, string Action)[] HelpRows =
    [
        (b => BoundKeyLabels.Keys(b, InputAction.Gas), "gas"),
        (b => BoundKeyLabels.Keys(b, InputAction.Brake), "brake, then reverse"),
        (b => BoundKeyLabels.FirstKey(b, InputAction.Left) + " " + BoundKeyLabels.FirstKey(b, InputAction.Right), "steer"),
        (b => BoundKeyLabels.Keys(b, InputAction.Horn), "horn"),
        (b => BoundKeyLabels.Keys(b, InputAction.View), "change view"),
        (b => BoundKeyLabels.Keys(b, InputAction.Help), "these keys"),
        (b => "Esc / " + BoundKeyLabels.Keys(b, InputAction.Pause), "pause"),
        (b => BoundKeyLabels.Keys(b, InputAction.Fullscreen), "full screen"),
        (b => BoundKeyLabels.Keys(b, InputAction.Screenshot), "screenshot"),
    ];

    /// <summary>A dark glass control with its icon, held rather than clicked: press and release reach the input.</summary>
    private static RectTransform Control(
        RectTransform screen, string name, float width, float height, Sprite shape,
        SpriteShape icon, float iconInset, Color iconColor, Action down, Action up)
    {
        // Only the size is set; until the layout places it, the control stays at the default
        // position.
        var r = RectTransform.Create(name, screen);
        r.sizeDelta = new Vector2(width, height);
        var image = Ui.Box(r, Palette.Control, shape, catchesPointer: true);
        var hold = r.gameObject.AddComponent<HoldButton>();
        // The box is both the pointer target and the graphic the button works with, so the whole
        // shape responds and not just the icon.
        hold.targetGraphic = image;
        Ui.Icon(Ui.Fill(r, "Icon", iconInset), icon, iconColor);
        hold.onDown.AddListener(down);
        hold.onUp.AddListener(up);
        return r;
    }
}
