using System.Numerics;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;

namespace Kestrune.Engine.UI;

/// <summary>One graphic as laid out this frame: its rectangle, its map to the screen and what its parents impose.</summary>
public readonly struct UiDrawItem
{
    public UiDrawItem(Graphic graphic, Rect rect, Matrix3x2 toScreen, Rect clip, bool clipped, float alpha, bool blocksRaycasts, bool interactable)
    {
        this.graphic = graphic;
        this.rect = rect;
        this.toScreen = toScreen;
        this.clip = clip;
        this.clipped = clipped;
        this.alpha = alpha;
        this.blocksRaycasts = blocksRaycasts;
        this.interactable = interactable;
    }

    public readonly Graphic graphic;

    /// <summary>The rectangle in the graphic's own units, relative to its pivot, y up.</summary>
    public readonly Rect rect;

    /// <summary>Own units to screen pixels, y down.</summary>
    public readonly Matrix3x2 toScreen;

    /// <summary>Screen-pixel bounds (x, y the top-left corner) the graphic is cut to, when <see cref="clipped"/>.</summary>
    public readonly Rect clip;

    public readonly bool clipped;

    /// <summary>The product of the canvas groups above.</summary>
    public readonly float alpha;

    public readonly bool blocksRaycasts;

    public readonly bool interactable;

    /// <summary>Whether a screen point lies on the graphic's rectangle (and inside its clip).</summary>
    public bool Contains(Vector2 screenPoint)
    {
        if (clipped && !ContainsTopLeft(clip, screenPoint))
        {
            return false;
        }
        if (!Matrix3x2.Invert(toScreen, out var fromScreen))
        {
            return false;
        }
        return rect.Contains(Vector2.Transform(screenPoint, fromScreen));
    }

    internal static bool ContainsTopLeft(in Rect r, Vector2 p) => p.X >= r.x && p.X <= r.x + r.width && p.Y >= r.y && p.Y <= r.y + r.height;
}

/// <summary>
/// The graphics of every enabled canvas in drawing order: canvases by sorting order, then depth first through
/// each canvas with children in order, so later items lie on top. Built again only when something it depends on
/// may have changed (see <see cref="UiChanges"/>) or the screen's size did; its storage is reused.
/// </summary>
public sealed class UiGraph
{
    private readonly List<Canvas> canvases = new(8);
    private UiDrawItem[] items = new UiDrawItem[64];
    private GameLoop? builtFor;
    private int builtVersion;
    private int builtWidth;
    private int builtHeight;

    public int Count { get; private set; }

    /// <summary>How many times the graph was actually walked.</summary>
    internal int Walks { get; private set; }

    public ref readonly UiDrawItem this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count)
            {
                throw new ArgumentOutOfRangeException(nameof(index));
            }
            return ref items[index];
        }
    }

    public void Build(GameLoop loop)
    {
        var version = UiChanges.Version;
        var system = UiSystem.For(loop);
        if (ReferenceEquals(builtFor, loop) && version == builtVersion && system.ScreenWidth == builtWidth && system.ScreenHeight == builtHeight)
        {
            return;
        }
        builtFor = loop;
        builtVersion = version;
        builtWidth = system.ScreenWidth;
        builtHeight = system.ScreenHeight;
        Walks++;
        Count = 0;
        system.GetCanvasesInOrder(canvases);
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            canvas.GetRoot(out var rootRect, out var rootToScreen);
            Walk(canvas.gameObject, canvas, rootRect, rootToScreen, default, false, 1f, true, true);
        }
        canvases.Clear();
    }

    /// <summary>The front-most graphic that catches the pointer at a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        for (var i = Count - 1; i >= 0; i--)
        {
            ref readonly var item = ref items[i];
            if (item.graphic.raycastTarget && item.blocksRaycasts && item.Contains(screenPoint))
            {
                return item.graphic;
            }
        }
        return null;
    }

    private void Walk(GameObject obj, Canvas root, in Rect parentRect, in Matrix3x2 parentToScreen, Rect clip, bool clipped, float alpha, bool blocks, bool interactable)
    {
        if (!obj.activeInHierarchy)
        {
            return;
        }
        Rect rect;
        Matrix3x2 toScreen;
        if (ReferenceEquals(obj, root.gameObject))
        {
            rect = parentRect;
            toScreen = parentToScreen;
        }
        else
        {
            if (obj.GetComponent<Canvas>() is { } nested && nested.isActiveAndEnabled)
            {
                // A canvas inside another is drawn on its own, in its own order.
                return;
            }
            if (obj.GetComponent<RectTransform>() is { } rt)
            {
                rt.ResolveUnder(parentRect, parentToScreen, out rect, out toScreen);
            }
            else
            {
                rect = parentRect;
                toScreen = parentToScreen;
            }
        }

        var components = obj.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup group && group.isActiveAndEnabled)
            {
                alpha *= group.alpha;
                blocks &= group.blocksRaycasts;
                interactable &= group.interactable;
            }
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic graphic && graphic.isActiveAndEnabled)
            {
                Add(new UiDrawItem(graphic, rect, toScreen, clip, clipped, alpha, blocks, interactable));
            }
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is RectMask2D mask && mask.isActiveAndEnabled)
            {
                var bounds = ScreenBounds(rect, toScreen);
                clip = clipped ? Intersect(clip, bounds) : bounds;
                clipped = true;
            }
        }

        var children = obj.transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i].gameObject, root, rect, toScreen, clip, clipped, alpha, blocks, interactable);
        }
    }

    private void Add(in UiDrawItem item)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }
        items[Count++] = item;
    }

    /// <summary>The screen-pixel box around a rectangle (x, y top-left).</summary>
    public static Rect ScreenBounds(in Rect rect, in Matrix3x2 toScreen)
    {
        var a = Vector2.Transform(rect.min, toScreen);
        var b = Vector2.Transform(new Vector2(rect.xMin, rect.yMax), toScreen);
        var c = Vector2.Transform(rect.max, toScreen);
        var d = Vector2.Transform(new Vector2(rect.xMax, rect.yMin), toScreen);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMax(min, max);
    }

    private static Rect Intersect(in Rect a, in Rect b)
    {
        var min = Vector2.Max(a.min, b.min);
        var max = Vector2.Max(min, Vector2.Min(a.max, b.max));
        return Rect.MinMax(min, max);
    }
}
