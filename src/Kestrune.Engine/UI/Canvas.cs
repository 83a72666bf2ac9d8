using System.Numerics;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;

namespace Kestrune.Engine.UI;

/// <summary>The root of a screen-space UI: its units are reference pixels scaled to the window.</summary>
/// <remarks>
/// The scale blends the width and height ratios geometrically, so at a match of 0.5 a window twice as wide but
/// the same height scales by √2. The canvas covers the whole screen; its own rectangle fields are not used.
/// </remarks>
public sealed class Canvas : Behaviour
{
    private Vector2 ownReferenceResolution = new(1280f, 720f);
    private float ownMatch = 0.5f;
    private int ownSortingOrder;

    public Vector2 referenceResolution
    {
        get => ownReferenceResolution;
        set
        {
            if (value != ownReferenceResolution)
            {
                ownReferenceResolution = value;
                UiChanges.Note();
            }
        }
    }

    /// <summary>0 follows the width, 1 the height.</summary>
    public float matchWidthOrHeight
    {
        get => ownMatch;
        set
        {
            if (value != ownMatch)
            {
                ownMatch = value;
                UiChanges.Note();
            }
        }
    }

    /// <summary>Canvases draw from low to high; the highest is hit first.</summary>
    public int sortingOrder
    {
        get => ownSortingOrder;
        set
        {
            if (value != ownSortingOrder)
            {
                ownSortingOrder = value;
                UiChanges.Note();
            }
        }
    }

    private UiSystem? system;

    public RectTransform rectTransform => RectTransform.Of(gameObject);

    /// <summary>Screen pixels per reference unit at the current screen size.</summary>
    public float scaleFactor => ScaleFor(Screen.width, Screen.height, referenceResolution, matchWidthOrHeight) * UiScale;

    /// <summary>The player's interface size (1 fits the reference layout to the window; less shows it smaller).</summary>
    private static float UiScale => GameLoop.Current is { } loop ? UiSystem.For(loop).Scale : 1f;

    /// <summary>The canvas's size in its own units.</summary>
    public Vector2 size
    {
        get
        {
            var s = scaleFactor;
            return new Vector2(Screen.width / s, Screen.height / s);
        }
    }

    public static float ScaleFor(int screenWidth, int screenHeight, Vector2 reference, float match)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || reference.X <= 0f || reference.Y <= 0f)
        {
            return 1f;
        }
        var logWidth = MathF.Log2(screenWidth / reference.X);
        var logHeight = MathF.Log2(screenHeight / reference.Y);
        var t = Math.Clamp(match, 0f, 1f);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * t);
    }

    /// <summary>The canvas rectangle (origin at the lower-left corner) and its map to screen pixels, y down.</summary>
    internal void GetRoot(out Rect localRect, out Matrix3x2 toScreen)
    {
        var w = Screen.width;
        var h = Screen.height;
        var s = ScaleFor(w, h, referenceResolution, matchWidthOrHeight) * UiScale;
        localRect = new Rect(0f, 0f, w / s, h / s);
        toScreen = new Matrix3x2(s, 0f, 0f, -s, 0f, h);
    }

    protected internal override void Awake() => RectTransform.Of(gameObject);

    protected internal override void OnEnable()
    {
        system = UiSystem.For(GameLoop.Require());
        system.Register(this);
    }

    protected internal override void OnDisable() => system?.Unregister(this);
}
