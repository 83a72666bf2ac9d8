namespace Kestrune.Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum HorizontalWrapMode
{
    /// <summary>Lines break between words at the rectangle's width.</summary>
    Wrap,

    /// <summary>Lines break only at '\n'; what passes the edge is cut off.</summary>
    Overflow,
}

/// <summary>A text label in the bundled font, kept inside its rectangle: shrunk when asked, otherwise cut at the edges.</summary>
public sealed class Text : Graphic
{
    public string text = "";

    /// <summary>Size in canvas units (the line height before scaling).</summary>
    public int fontSize = 24;

    public TextAnchor alignment = TextAnchor.UpperLeft;

    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;

    /// <summary>Shrinks the size (down to <see cref="resizeTextMinSize"/>) until the text fits.</summary>
    public bool resizeTextForBestFit;

    public int resizeTextMinSize = 10;

    /// <summary>Line advance as a multiple of the size.</summary>
    public float lineSpacing = 1f;
}
