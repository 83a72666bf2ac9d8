/*
 * Checks how text is broken into lines and shrunk to its box, using a made-up font whose
 * characters are all equally wide, so the expected widths can be worked out by hand. Each test
 * lays out one text and then reads the outcome from the layout object, which holds the result of
 * the last call.
 */
using Kestrune.Desktop.UI;

namespace Kestrune.Desktop.Tests.UI;

public sealed class TextLayoutTests
{
    /// <summary>Every character half the size wide, so at size 10 a character is 5 pixels.</summary>
    private sealed class Monospace : IGlyphAdvance
    {
        public float Advance(char c) => 0.5f;
    }

    private readonly TextLayout layout = new();
    private readonly Monospace glyphs = new();

    /// <summary>
    /// The layout gives only positions, so this needs the same text that was just laid out. The
    /// space or newline at a break belongs to neither line.
    /// </summary>
    private string[] Lines(string text)
    {
        var lines = new string[layout.LineCount];
        for (var i = 0; i < lines.Length; i++)
        {
            lines[i] = text.Substring(layout.LineStart(i), layout.LineLength(i));
        }
        return lines;
    }

    /// <summary>
    /// At size 10 a box of 35 holds 7 characters, and "one two" fills it exactly, so a line may be
    /// as wide as the box. Empty text still has one line, of length 0.
    /// </summary>
    [Theory]
    [InlineData("one two three", 40f, new[] { "one two", "three" })] // 8 characters a line
    [InlineData("one two three", 35f, new[] { "one two", "three" })] // exactly 7
    [InlineData("one\ntwo three", 100f, new[] { "one", "two three" })]
    [InlineData("abcdefghijkl", 25f, new[] { "abcde", "fghij", "kl" })] // a word wider than the box breaks inside
    [InlineData("", 40f, new[] { "" })]
    public void Wrapping_breaks_between_words_at_the_box_width(string text, float width, string[] expected)
    {
        layout.Layout(text, glyphs, 10f, width, 1000f, wrap: true, bestFit: false, minSize: 10f, lineSpacing: 1f);

        Assert.Equal(expected, Lines(text));
        Assert.All(Enumerable.Range(0, layout.LineCount), i => Assert.True(layout.LineWidth(i) <= width));
    }

    [Fact]
    public void Without_wrapping_a_long_line_is_kept_and_reported_as_overflowing()
    {
        // 12 characters of 5 pixels make 60, twice the box's width.
        layout.Layout("far too long", glyphs, 10f, 30f, 20f, wrap: false, bestFit: false, minSize: 10f, lineSpacing: 1f);

        Assert.Equal(new[] { "far too long" }, Lines("far too long"));
        Assert.Equal(60f, layout.Width);
        Assert.True(layout.Overflows);
    }

    [Theory]
    [InlineData(false, 40f, 10f)] // one line of 24 characters into 120 pixels: size 10 fits exactly
    [InlineData(true, 40f, 8f)] // wrapped: the lines stack into 40 pixels
    public void Best_fit_shrinks_until_the_text_fits(bool wrap, float boxHeight, float atLeast)
    {
        const string text = "Wait For Mission 01:05:0";
        // Starts at size 40, where one line would be 24 * 20 = 480 pixels wide.
        layout.Layout(text, glyphs, 40f, 120f, boxHeight, wrap, bestFit: true, minSize: 4f, lineSpacing: 1f);

        Assert.False(layout.Overflows);
        Assert.True(layout.Width <= 120.5f && layout.Height <= boxHeight + 0.5f);
        Assert.True(layout.Size < 40f);
        // Not much smaller than needed.
        Assert.True(layout.Size >= atLeast, $"shrunk to {layout.Size}");
    }

    [Fact]
    public void Best_fit_stops_at_the_minimum_and_then_reports_the_overflow()
    {
        // At the minimum of 12 the 9 characters still take 9 * 6 = 54 pixels, more than the 20
        // there are.
        layout.Layout("Ambulance", glyphs, 30f, 20f, 100f, wrap: false, bestFit: true, minSize: 12f, lineSpacing: 1f);

        Assert.Equal(12f, layout.Size);
        Assert.True(layout.Overflows);
    }
}
