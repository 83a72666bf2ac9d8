/*
 * Fills a game loop with a fixed picture for drawing tests: a camera, a main canvas, a second
 * canvas sorted above it and an event system. Build calls one method for each group of content,
 * and those place their parts through Box, Label and Place. Positions are worked out for a screen
 * of 1280 x 720 with one canvas unit to a pixel, and y points up from the anchor. Moving a part
 * therefore moves the pixels a test has to look at.
 */
using System.Numerics;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Engine.UI;
using Color = Kestrune.Engine.Rendering.Color;
using Image = Kestrune.Engine.UI.Image;
using UiText = Kestrune.Engine.UI.Text;

namespace Kestrune.Desktop.Tests.UI;

/// <summary>A scene of every sprite shape, the driving controls, texts and controls, plus probes at known pixels.</summary>
internal static class SampleCanvas
{
    /// <summary>
    /// The probe colours are strong and differ from each other, so a pixel read back tells which
    /// part was drawn there.
    /// </summary>
    public static readonly Color Probe = new(1f, 0f, 0f);
    public static readonly Color Front = new(0f, 0f, 1f);
    public static readonly Color FillColour = new(1f, 1f, 0f);
    public static readonly Color BarColour = new(1f, 0f, 1f);
    public static readonly Color Panel = new(0f, 0f, 0f, 0.6f);

    /// <summary>The long text's rectangle on a 1280 x 720 screen (x, y top-left, pixels).</summary>
    public static readonly (int X, int Y, int W, int H) ClippedText = (540, 450, 200, 30);

    public static void Build(GameLoop loop)
    {
        var camera = new GameObject("Camera");
        camera.AddComponent<Camera>().backgroundColor = new Color(0.2f, 0.3f, 0.4f);
        loop.Objects.AddRoot(camera);

        var canvasObj = new GameObject("Canvas");
        var canvas = canvasObj.AddComponent<Canvas>();
        var root = canvas.rectTransform;
        Icons(root);
        Controls(root);
        Texts(root);
        Probes(root);
        loop.Objects.AddRoot(canvasObj);

        var topObj = new GameObject("Top");
        var top = topObj.AddComponent<Canvas>();
        top.sortingOrder = 10;
        // Covers 20 x 20 from y = 30, in the middle of the 40 x 40 probe that starts at y = 20.
        // The probe stays visible as a border of 10 on each side, so both colours can be read and
        // the sorting order checked.
        Box(top.rectTransform, "front", new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(20f, 20f), Front, null, new Vector2(0.5f, 0f));
        loop.Objects.AddRoot(topObj);

        var es = new GameObject("EventSystem");
        es.AddComponent<EventSystem>();
        loop.Objects.AddRoot(es);
    }

    /// <summary>
    /// Lays out one tile for each shape, 12 to a row. A step of 104 across leaves 8 between tiles
    /// of 96, and the last column ends at 16 + 11 x 104 + 96 = 1256, inside the screen. A step of
    /// 124 down leaves room for the label under each tile.
    /// </summary>
    private static void Icons(RectTransform root)
    {
        var shapes = Enum.GetValues<SpriteShape>();
        var i = 0;
        foreach (var shape in shapes)
        {
            // Skipped before the counter moves on, so no empty place is left in the grid.
            if (shape == SpriteShape.Texture)
            {
                continue;
            }
            // The fourteenth shape, i = 13, goes to column 1 of row 1, at x = 120 and y = -140.
            var col = i % 12;
            var row = i / 12;
            var tile = Box(root, shape.ToString(), new Vector2(0f, 1f), new Vector2(16f + col * 104f, -16f - row * 124f), new Vector2(96f, 96f),
                new Color(0.1f, 0.12f, 0.16f, 0.85f), Sprite.Rounded(0.18f), new Vector2(0f, 1f));
            var hue = Palette[i % Palette.Length];
            Box(tile.rectTransform, "icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(72f, 72f), hue, new Sprite(shape), new Vector2(0.5f, 0.5f));
            var label = Label(tile.rectTransform, shape.ToString(), 15, TextAnchor.UpperCenter);
            // Label stretches the text over its parent; these lines hang it under the tile
            // instead. Both y anchors sit on the bottom edge and the pivot is at the top, so the
            // text starts 2 below the tile, 20 high and 4 wider than it.
            label.rectTransform.anchorMin = new Vector2(0f, 0f);
            label.rectTransform.anchorMax = new Vector2(1f, 0f);
            label.rectTransform.pivot = new Vector2(0.5f, 1f);
            label.rectTransform.sizeDelta = new Vector2(4f, 20f);
            label.rectTransform.anchoredPosition = new Vector2(0f, -2f);
            label.resizeTextForBestFit = true;
            label.horizontalOverflow = HorizontalWrapMode.Overflow;
            i++;
        }
    }

    private static readonly Color[] Palette =
    {
        new(0.95f, 0.95f, 0.95f), new(0.35f, 0.8f, 0.45f), new(0.95f, 0.35f, 0.3f), new(0.3f, 0.6f, 0.95f),
        new(0.98f, 0.78f, 0.25f), new(0.7f, 0.5f, 0.95f),
    };

    private static void Controls(RectTransform root)
    {
        var wheel = Box(root, "wheel", Vector2.Zero, new Vector2(50f, 50f), new Vector2(220f, 220f), new Color(0.92f, 0.92f, 0.95f, 0.9f),
            new Sprite(SpriteShape.SteeringWheel), Vector2.Zero);
        // The pivot moves to the middle so that the wheel turns about its hub. The position moves
        // along with it: 50 + 220 / 2 = 160 keeps the wheel where the corner placement had it.
        wheel.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        wheel.rectTransform.anchoredPosition = new Vector2(160f, 160f);
        wheel.rectTransform.localEulerAngles = new Vector3(0f, 0f, -35f);

        Box(root, "gas", new Vector2(1f, 0f), new Vector2(-70f, 90f), new Vector2(100f, 160f), new Color(0.3f, 0.85f, 0.4f), new Sprite(SpriteShape.GasPedal), new Vector2(1f, 0f));
        Box(root, "brake", new Vector2(1f, 0f), new Vector2(-215f, 90f), new Vector2(130f, 110f), new Color(0.95f, 0.3f, 0.28f), new Sprite(SpriteShape.BrakePedal), new Vector2(1f, 0f));
        var horn = Box(root, "horn", new Vector2(1f, 0f), new Vector2(-75f, 300f), new Vector2(90f, 90f), new Color(0f, 0f, 0f, 0.5f), new Sprite(SpriteShape.Circle), new Vector2(1f, 0f));
        Box(horn.rectTransform, "horn icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60f, 60f), Color.White, new Sprite(SpriteShape.Horn), new Vector2(0.5f, 0.5f));
    }

    private static void Texts(RectTransform root)
    {
        var panel = Box(root, "panel", new Vector2(0.5f, 0.5f), new Vector2(0f, -70f), new Vector2(560f, 300f), Panel, Sprite.Rounded(0.06f), new Vector2(0.5f, 0.5f));
        var p = panel.rectTransform;

        var title = Label(p, "Sürücü belgesi — Level 12", 30, TextAnchor.UpperCenter);
        // Stretched along the top edge, so the width is the panel's less 24, which is 536, and the
        // height is a plain 40.
        Place(title, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -12f), new Vector2(-24f, 40f), new Vector2(0.5f, 1f));

        var wrapped = Label(p, "A long line that wraps between words inside its box, and goes on to show that çğıöşü İĞŞ read well.", 20, TextAnchor.UpperLeft);
        // Ends at 60 % of the panel's 560, where the next text begins: 336 less the margin of 12
        // leaves a width of 324.
        Place(wrapped, new Vector2(0f, 1f), new Vector2(0.6f, 1f), new Vector2(12f, -60f), new Vector2(-12f, 100f), new Vector2(0f, 1f));

        var fitted = Label(p, "Wait For Mission 01:05:09", 40, TextAnchor.MiddleCenter);
        fitted.resizeTextForBestFit = true;
        fitted.horizontalOverflow = HorizontalWrapMode.Overflow;
        Place(fitted, new Vector2(0.6f, 1f), new Vector2(1f, 1f), new Vector2(0f, -60f), new Vector2(-12f, 60f), new Vector2(0f, 1f));

        // Cut at its rectangle: nothing may show to its right.
        var clipped = Label(p, "This text is far too long for its box and must be cut off", 22, TextAnchor.MiddleLeft);
        clipped.horizontalOverflow = HorizontalWrapMode.Overflow;
        // Must match ClippedText. The panel's centre is at (640, 430) from the top left, so its
        // lower left corner is at (360, 580). Adding 180 across and going 100 up gives (540, 480)
        // for the text's lower left corner, and its height of 30 puts the top at 450.
        Place(clipped, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(180f, 100f), new Vector2(200f, 30f), Vector2.Zero);

        var track = Box(p, "slider", new Vector2(0f, 0f), new Vector2(24f, 40f), new Vector2(300f, 24f), new Color(1f, 1f, 1f, 0.25f), Sprite.Rounded(0.5f), Vector2.Zero);
        // Has no width of its own: both x anchors stay at 0, while the anchors set below stretch
        // it over the track's height. The width is left to the slider, which gets this rectangle
        // before its value.
        var fill = Box(track.rectTransform, "fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Color(0.35f, 0.8f, 0.45f), Sprite.Rounded(0.5f), Vector2.Zero);
        fill.rectTransform.anchorMax = new Vector2(0f, 1f);
        var slider = track.gameObject.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        slider.value = 0.6f;

        var fieldBox = Box(p, "field", new Vector2(1f, 0f), new Vector2(-24f, 30f), new Vector2(200f, 44f), Color.White, Sprite.Rounded(0.15f), new Vector2(1f, 0f));
        var field = fieldBox.gameObject.AddComponent<InputField>();
        var typed = Label(fieldBox.rectTransform, "", 24, TextAnchor.MiddleLeft);
        typed.color = new Color(0.1f, 0.1f, 0.1f);
        // The width is 200 - 20 = 180 and the middle is shifted right by 5, which leaves 15 free
        // on the left and 5 on the right.
        Place(typed, Vector2.Zero, Vector2.One, new Vector2(5f, 0f), new Vector2(-20f, 0f), new Vector2(0.5f, 0.5f));
        field.textComponent = typed;
        field.text = "Ayşe Yılmaz";
        // Called directly, so the field is drawn as selected without a click.
        field.OnSelect();
    }

    private static void Probes(RectTransform root)
    {
        var bottom = new Vector2(0.5f, 0f);
        // Covers x 620 to 660 and y 660 to 700 on the screen, counted from the top left.
        Box(root, "probe", bottom, new Vector2(0f, 20f), new Vector2(40f, 40f), Probe, null, bottom);
        // Half transparent over the camera's background, so its pixel shows whether colours are
        // blended.
        Box(root, "half white", bottom, new Vector2(-200f, 20f), new Vector2(40f, 40f), new Color(1f, 1f, 1f, 0.5f), null, bottom);
        var filled = Box(root, "filled", bottom, new Vector2(200f, 20f), new Vector2(100f, 40f), FillColour, null, bottom);
        filled.type = ImageType.Filled;
        // A quarter of 100 units: 25 are painted and the other 75 must show what is behind.
        filled.fillAmount = 0.25f;
        var bar = Box(root, "bar", new Vector2(0.5f, 0.5f), new Vector2(-500f, 0f), new Vector2(200f, 10f), BarColour, null, new Vector2(0.5f, 0.5f));
        // Turned upright about its middle, the bar of 200 x 10 covers x 135 to 145 and y 260 to
        // 460. A renderer that ignored the turn would paint it lying flat.
        bar.rectTransform.localEulerAngles = new Vector3(0f, 0f, 90f);
    }

    /// <summary>
    /// Both anchors sit on the same point of the parent, so the size is the real size in units. The
    /// position runs from that point to the pivot.
    /// </summary>
    private static Image Box(RectTransform parent, string name, Vector2 corner, Vector2 position, Vector2 size, Color colour, Sprite? sprite, Vector2 pivot)
    {
        var rect = RectTransform.Create(name, parent);
        rect.anchorMin = rect.anchorMax = corner;
        rect.pivot = pivot;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        var image = rect.gameObject.AddComponent<Image>();
        image.color = colour;
        image.sprite = sprite;
        return image;
    }

    /// <summary>
    /// Starts stretched over the whole parent; callers that want another rectangle change it
    /// afterwards. The text takes no pointer hits, so it does not cover the control it is written
    /// on.
    /// </summary>
    private static UiText Label(RectTransform parent, string content, int size, TextAnchor anchor)
    {
        var rect = RectTransform.Create(content.Length > 0 ? content : "text", parent);
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        var text = rect.gameObject.AddComponent<UiText>();
        text.text = content;
        text.fontSize = size;
        text.alignment = anchor;
        text.raycastTarget = false;
        return text;
    }

    /// <summary>
    /// The meaning of the size depends on the anchors: where they are equal it is the size itself,
    /// and where they are apart it is added to the span between them, so a negative value makes a
    /// margin.
    /// </summary>
    private static void Place(UiText text, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2 pivot)
    {
        var rect = text.rectTransform;
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.pivot = pivot;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
    }
}
