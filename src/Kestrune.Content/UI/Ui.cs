using System.Numerics;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Scene;
using Kestrune.Engine.UI;

namespace Kestrune.Content.UI;

/// <summary>Small builders for the interface: placing rectangles and making boxes, labels, icons and buttons.</summary>
/// <remarks>Coordinates given as x, y are reference units from the parent's top-left corner, y downwards.</remarks>
internal static class Ui
{
    /// <summary>A rectangle with its own top-left corner at (x, y) below the parent's top-left corner.</summary>
    public static RectTransform At(RectTransform parent, string name, float x, float y, float width, float height)
    {
        var r = RectTransform.Create(name, parent);
        r.anchorMin = r.anchorMax = r.pivot = new Vector2(0f, 1f);
        r.anchoredPosition = new Vector2(x, -y);
        r.sizeDelta = new Vector2(width, height);
        return r;
    }

    /// <summary>A rectangle centred at an offset (x right, y up) from the parent's centre.</summary>
    public static RectTransform Centered(RectTransform parent, string name, float x, float y, float width, float height)
    {
        var r = RectTransform.Create(name, parent);
        r.anchoredPosition = new Vector2(x, y);
        r.sizeDelta = new Vector2(width, height);
        return r;
    }

    /// <summary>A rectangle pinned by its own corner to the same corner of the parent, at an offset from it.</summary>
    public static RectTransform Corner(RectTransform parent, string name, Vector2 corner, Vector2 offset, float width, float height)
    {
        var r = RectTransform.Create(name, parent);
        r.SetAnchorsAndPivot(corner);
        r.anchoredPosition = offset;
        r.sizeDelta = new Vector2(width, height);
        return r;
    }

    /// <summary>A rectangle filling the parent less an inset on every side.</summary>
    public static RectTransform Fill(RectTransform parent, string name, float inset = 0f)
    {
        var r = RectTransform.Create(name, parent);
        r.anchorMin = Vector2.Zero;
        r.anchorMax = Vector2.One;
        r.sizeDelta = new Vector2(-2f * inset, -2f * inset);
        return r;
    }

    public static Image Box(RectTransform r, Color colour, Sprite? sprite = null, bool catchesPointer = false)
    {
        var image = r.gameObject.AddComponent<Image>();
        image.color = colour;
        image.sprite = sprite;
        image.raycastTarget = catchesPointer;
        return image;
    }

    public static Text Label(RectTransform r, string text, int size, Color colour, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var label = r.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = colour;
        label.alignment = alignment;
        label.raycastTarget = false;
        // Never spill out of the box: shrink first, then cut.
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = Math.Max(10, size * 2 / 3);
        return label;
    }

    public static Text Label(RectTransform parent, string name, float x, float y, float width, float height, string text, int size, Color colour, TextAnchor alignment = TextAnchor.MiddleLeft) =>
        Label(At(parent, name, x, y, width, height), text, size, colour, alignment);

    /// <summary>A read-only bar filled from the left by its value, 0 to 1: the EXP within the level.</summary>
    public static Slider ProgressBar(RectTransform parent, string name, float x, float y, float width, float height)
    {
        var track = At(parent, name, x, y, width, height);
        Box(track, Palette.Line, Palette.Pill);
        var fill = Fill(track, "Fill", 0f);
        fill.anchorMax = new Vector2(0f, 1f);
        Box(fill, Palette.Accent, Palette.Pill);
        var slider = track.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.interactable = false;
        slider.minValue = 0f;
        slider.maxValue = 1f;
        return slider;
    }

    public static Image Icon(RectTransform r, SpriteShape shape, Color colour)
    {
        var image = Box(r, colour, new Sprite(shape));
        return image;
    }

    /// <summary>A clickable box; the box itself shows the pressed and disabled tints.</summary>
    public static Button Button(RectTransform r, Color colour, Sprite? sprite, Action onClick)
    {
        var image = Box(r, colour, sprite, catchesPointer: true);
        var button = r.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A pill-shaped button with a centred caption.</summary>
    public static Button TextButton(RectTransform r, string caption, Color colour, Color captionColour, Action onClick, int size = Palette.Body)
    {
        var button = Button(r, colour, Palette.Pill, onClick);
        Label(Fill(r, "Caption", 6f), caption, size, captionColour, TextAnchor.MiddleCenter);
        return button;
    }

    public static Button Primary(RectTransform r, string caption, Action onClick) =>
        TextButton(r, caption, Palette.Accent, Palette.OnAccent, onClick);

    public static Button Secondary(RectTransform r, string caption, Action onClick) =>
        TextButton(r, caption, Palette.Secondary, Palette.Text, onClick);

    /// <summary>A full-screen panel that catches the pointer, so nothing behind it is pressed.</summary>
    public static RectTransform Screen(RectTransform canvas, string name, Color backdrop)
    {
        var r = Fill(canvas, name);
        Box(r, backdrop, catchesPointer: true);
        return r;
    }

    /// <summary>A rounded card centred in its parent.</summary>
    public static RectTransform Card(RectTransform parent, string name, float width, float height, float y = 0f, float cornerRadius = 0.06f)
    {
        var r = Centered(parent, name, 0f, y, width, height);
        Box(r, Palette.Panel, Sprite.Rounded(cornerRadius), catchesPointer: true);
        return r;
    }

    public static void Hide(RectTransform r) => r.gameObject.SetActive(false);

    public static GameObject Hide(GameObject obj)
    {
        obj.SetActive(false);
        return obj;
    }
}
