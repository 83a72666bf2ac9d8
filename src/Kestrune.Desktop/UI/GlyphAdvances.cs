using Kestrune.Desktop.Text;

namespace Kestrune.Desktop.UI;

/// <summary>Character advances of the UI font, measured once per character and kept.</summary>
internal sealed class GlyphAdvances : IGlyphAdvance
{
    // Latin, Latin Extended-A (the Turkish letters) and general punctuation fit below this.
    private const int Cached = 0x2100;

    private readonly float[] advances = new float[Cached];
    private readonly UiFont font;

    public GlyphAdvances(UiFont font)
    {
        this.font = font;
        Array.Fill(advances, float.NaN);
    }

    public float Advance(char c)
    {
        if (c >= Cached)
        {
            return Measure(c);
        }
        var a = advances[c];
        if (float.IsNaN(a))
        {
            a = advances[c] = Measure(c);
        }
        return a;
    }

    private float Measure(char c)
    {
        Span<char> one = stackalloc char[1];
        one[0] = c;
        return font.Measure(one, UiFont.AtlasSize).X / UiFont.AtlasSize;
    }
}
