namespace Kestrune.Desktop.UI;

/// <summary>How wide characters are: the advance of one character at size 1.</summary>
internal interface IGlyphAdvance
{
    float Advance(char c);
}

/// <summary>
/// Breaks a text into lines for a box: at '\n' always, between words when wrapping, inside a word that is wider
/// than the box on its own. With best fit the size shrinks until the lines fit the box or the minimum is reached.
/// </summary>
/// <remarks>Reuses its arrays; laying out allocates nothing once they have grown to the longest text.</remarks>
internal sealed class TextLayout
{
    private int[] starts = new int[16];
    private int[] lengths = new int[16];
    private float[] widths = new float[16];

    public float Size { get; private set; }

    public float LineHeight { get; private set; }

    public int LineCount { get; private set; }

    /// <summary>The widest line.</summary>
    public float Width { get; private set; }

    public float Height => LineCount * LineHeight;

    /// <summary>Some line or the block is larger than the box even at the final size, so drawing must cut it.</summary>
    public bool Overflows { get; private set; }

    public int LineStart(int line) => starts[line];

    public int LineLength(int line) => lengths[line];

    public float LineWidth(int line) => widths[line];

    public void Layout(ReadOnlySpan<char> text, IGlyphAdvance glyphs, float size, float boxWidth, float boxHeight,
        bool wrap, bool bestFit, float minSize, float lineSpacing)
    {
        var spacing = lineSpacing > 0f ? lineSpacing : 1f;
        size = Math.Max(size, 1f);
        minSize = Math.Clamp(minSize, 1f, size);
        Break(text, glyphs, size, boxWidth, wrap, spacing);
        if (bestFit)
        {
            // Shrink in steps of about 6%, a step too small to see, until it fits or the minimum is reached.
            while (size > minSize && !Fits(boxWidth, boxHeight))
            {
                size = Math.Max(minSize, MathF.Floor(size * 0.94f));
                Break(text, glyphs, size, boxWidth, wrap, spacing);
            }
        }
        Overflows = !Fits(boxWidth, boxHeight);
    }

    private bool Fits(float boxWidth, float boxHeight) => Width <= boxWidth + 0.5f && Height <= boxHeight + 0.5f;

    private void Break(ReadOnlySpan<char> text, IGlyphAdvance glyphs, float size, float boxWidth, bool wrap, float spacing)
    {
        Size = size;
        LineHeight = size * spacing;
        LineCount = 0;
        Width = 0f;
        var lineStart = 0;
        var lineWidth = 0f;
        var lastSpace = -1;
        var widthAtSpace = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\n')
            {
                AddLine(lineStart, i - lineStart, lineWidth);
                lineStart = i + 1;
                lineWidth = 0f;
                lastSpace = -1;
                continue;
            }
            var advance = glyphs.Advance(c) * size;
            if (wrap && c != ' ' && lineWidth + advance > boxWidth && i > lineStart)
            {
                if (lastSpace > lineStart)
                {
                    // Break at the last space: it ends this line and is not drawn.
                    AddLine(lineStart, lastSpace - lineStart, widthAtSpace);
                    lineWidth -= widthAtSpace + glyphs.Advance(' ') * size;
                    lineStart = lastSpace + 1;
                }
                else
                {
                    // One word wider than the box: break inside it.
                    AddLine(lineStart, i - lineStart, lineWidth);
                    lineStart = i;
                    lineWidth = 0f;
                }
                lastSpace = -1;
            }
            if (c == ' ')
            {
                lastSpace = i;
                widthAtSpace = lineWidth;
            }
            lineWidth += advance;
        }
        AddLine(lineStart, text.Length - lineStart, lineWidth);
    }

    private void AddLine(int start, int length, float width)
    {
        if (LineCount == starts.Length)
        {
            Array.Resize(ref starts, starts.Length * 2);
            Array.Resize(ref lengths, lengths.Length * 2);
            Array.Resize(ref widths, widths.Length * 2);
        }
        starts[LineCount] = start;
        lengths[LineCount] = length;
        widths[LineCount] = width;
        LineCount++;
        Width = Math.Max(Width, width);
    }
}
