using System.Numerics;
using Kestrune.Engine.Scene;

namespace Kestrune.Engine.UI;

public enum RectAxis
{
    Horizontal,
    Vertical,
}

/// <summary>
/// The UI rectangle of a game object: anchors in the parent rectangle, a pivot, an anchored position and a size.
/// </summary>
/// <remarks>
/// Layout units are the canvas's reference units with y up, as anchors read: (0, 0) is the parent's lower-left
/// corner. Rotation and scale are the object's transform (about z, positive anticlockwise on screen), applied
/// about the pivot. Screen results are in pixels with y down, the space the pointer reports in.
/// </remarks>
public sealed class RectTransform : Component
{
    private Vector2 ownAnchorMin = new(0.5f, 0.5f);
    private Vector2 ownAnchorMax = new(0.5f, 0.5f);
    private Vector2 ownPivot = new(0.5f, 0.5f);
    private Vector2 ownAnchoredPosition;
    private Vector2 ownSizeDelta = new(100f, 100f);

    public Vector2 anchorMin
    {
        get => ownAnchorMin;
        set
        {
            if (value != ownAnchorMin)
            {
                ownAnchorMin = value;
                UiChanges.Note();
            }
        }
    }

    public Vector2 anchorMax
    {
        get => ownAnchorMax;
        set
        {
            if (value != ownAnchorMax)
            {
                ownAnchorMax = value;
                UiChanges.Note();
            }
        }
    }

    public Vector2 pivot
    {
        get => ownPivot;
        set
        {
            if (value != ownPivot)
            {
                ownPivot = value;
                UiChanges.Note();
            }
        }
    }

    /// <summary>The pivot's offset from the anchor reference point (the anchors' span at the pivot's fraction).</summary>
    public Vector2 anchoredPosition
    {
        get => ownAnchoredPosition;
        set
        {
            if (value != ownAnchoredPosition)
            {
                ownAnchoredPosition = value;
                UiChanges.Note();
            }
        }
    }

    /// <summary>The size beyond the anchors' span: the whole size when both anchors meet, the margin when they stretch.</summary>
    public Vector2 sizeDelta
    {
        get => ownSizeDelta;
        set
        {
            if (value != ownSizeDelta)
            {
                ownSizeDelta = value;
                UiChanges.Note();
            }
        }
    }

    public Quaternion localRotation
    {
        get => transform.localRotation;
        set => transform.localRotation = value;
    }

    public Vector3 localEulerAngles
    {
        get => transform.localEulerAngles;
        set => transform.localEulerAngles = value;
    }

    public Vector3 localScale
    {
        get => transform.localScale;
        set => transform.localScale = value;
    }

    /// <summary>The enclosing rectangle, or null under a canvas root or outside any canvas.</summary>
    public RectTransform? parentRect => transform.parent?.gameObject.GetComponent<RectTransform>();

    /// <summary>The rectangle in its own units, relative to the pivot.</summary>
    public Rect rect
    {
        get
        {
            Resolve(out var r, out _);
            return r;
        }
    }

    /// <summary>The pivot on screen, in pixels with y down (z is 0); what a camera-less projection of it gives.</summary>
    public Vector3 position
    {
        get
        {
            Resolve(out _, out var toScreen);
            return new Vector3(toScreen.M31, toScreen.M32, 0f);
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors; the stretch of the anchors counts towards it.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parent = ParentRectOrScreen();
        if (axis == RectAxis.Horizontal)
        {
            sizeDelta = new Vector2(size - parent.width * (anchorMax.X - anchorMin.X), sizeDelta.Y);
        }
        else
        {
            sizeDelta = new Vector2(sizeDelta.X, size - parent.height * (anchorMax.Y - anchorMin.Y));
        }
    }

    /// <summary>Pins this rectangle to one point of its parent: pivot and both anchors to <paramref name="corner"/>.</summary>
    public void SetAnchorsAndPivot(Vector2 corner)
    {
        pivot = corner;
        anchorMin = corner;
        anchorMax = corner;
    }

    /// <summary>The four corners on screen (pixels, y down): lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }
        Resolve(out var r, out var m);
        corners[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
    }

    /// <summary>Own rectangle (relative to the pivot) and the map from own units to screen pixels.</summary>
    public void Resolve(out Rect localRect, out Matrix3x2 toScreen)
    {
        var canvas = gameObject.GetComponent<Canvas>();
        if (canvas is not null)
        {
            canvas.GetRoot(out localRect, out toScreen);
            return;
        }
        var parent = parentRect;
        Rect parentLocal;
        Matrix3x2 parentToScreen;
        if (parent is null)
        {
            ScreenRoot(out parentLocal, out parentToScreen);
        }
        else
        {
            parent.Resolve(out parentLocal, out parentToScreen);
        }
        ResolveUnder(parentLocal, parentToScreen, out localRect, out toScreen);
    }

    /// <summary>The same as <see cref="Resolve"/> when the parent's result is known (a walk from the root down).</summary>
    public void ResolveUnder(in Rect parentLocal, in Matrix3x2 parentToScreen, out Rect localRect, out Matrix3x2 toScreen)
    {
        var anchorLow = parentLocal.min + parentLocal.size * anchorMin;
        var anchorHigh = parentLocal.min + parentLocal.size * anchorMax;
        var span = anchorHigh - anchorLow;
        var size = span + sizeDelta;
        var pivotAt = anchorLow + span * pivot + anchoredPosition;
        localRect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        var scale = transform.localScale;
        var toParent = Matrix3x2.CreateScale(scale.X, scale.Y)
            * Matrix3x2.CreateRotation(PlanarAngle(transform.localRotation))
            * Matrix3x2.CreateTranslation(pivotAt);
        toScreen = toParent * parentToScreen;
    }

    /// <summary>The turn about the screen axis, in radians anticlockwise, of a rotation (its x axis seen from the front).</summary>
    internal static float PlanarAngle(Quaternion rotation)
    {
        if (rotation.IsIdentity)
        {
            return 0f;
        }
        var x = Vector3.Transform(Vector3.UnitX, rotation);
        return x.X * x.X + x.Y * x.Y < 1e-12f ? 0f : MathF.Atan2(x.Y, x.X);
    }

    /// <summary>Outside any canvas the screen itself is the parent, one unit a pixel.</summary>
    internal static void ScreenRoot(out Rect localRect, out Matrix3x2 toScreen)
    {
        var h = Screen.height;
        localRect = new Rect(0f, 0f, Screen.width, h);
        toScreen = new Matrix3x2(1f, 0f, 0f, -1f, 0f, h);
    }

    private Rect ParentRectOrScreen()
    {
        var parent = parentRect;
        if (parent is not null)
        {
            return parent.rect;
        }
        ScreenRoot(out var r, out _);
        return r;
    }

    /// <summary>The rectangle of an object, added when it has none yet.</summary>
    public static RectTransform Of(GameObject obj) => obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();

    /// <summary>A new object with a rectangle, under <paramref name="parent"/> when given.</summary>
    public static RectTransform Create(string name, RectTransform? parent = null)
    {
        var obj = new GameObject(name);
        var rect = obj.AddComponent<RectTransform>();
        if (parent is not null)
        {
            obj.transform.SetParent(parent.transform, false);
        }
        return rect;
    }
}
