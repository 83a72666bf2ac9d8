using System.Numerics;
using System.Reflection;
using System.Text;
using Raylib_cs;

namespace Kestrune.Desktop.Text;

/// <summary>The bundled DejaVu Sans atlas and a text-drawing helper that allocates nothing per call.</summary>
internal sealed unsafe class UiFont : IDisposable
{
    /// <summary>Glyphs are rasterised at this size and scaled with bilinear filtering.</summary>
    public const int AtlasSize = 48;

    /// <summary>Titles and big numbers come from a second, larger atlas: scaled up from the small one they blur.</summary>
    public const int LargeAtlasSize = 128;

    /// <summary>Text drawn above this many pixels uses the large atlas.</summary>
    public const float LargeFrom = 60f;

    public const string ResourceName = "Kestrune.Desktop.Assets.Fonts.DejaVuSans.ttf";

    private byte[] utf8 = new byte[256];
    private Font font;
    private Font large;

    private UiFont(Font font, Font large, bool bundled)
    {
        this.font = font;
        this.large = large;
        IsBundled = bundled;
    }

    /// <summary>False when the bundled font could not be loaded and raylib's ASCII default stands in.</summary>
    public bool IsBundled { get; }

    public static UiFont Load(Action<string> warn)
    {
        using var stream = typeof(UiFont).Assembly.GetManifestResourceStream(ResourceName);
        if (stream is null)
        {
            warn($"font: the embedded resource {ResourceName} is missing; using the default ASCII font");
            return new UiFont(Raylib.GetFontDefault(), default, false);
        }
        var data = new byte[stream.Length];
        stream.ReadExactly(data);
        var codepoints = FontCodepoints.Build();
        var font = Raylib.LoadFontFromMemory(".ttf", data, AtlasSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.GlyphCount < codepoints.Length)
        {
            warn("font: DejaVu Sans failed to load; using the default ASCII font");
            if (Raylib.IsFontValid(font))
            {
                Raylib.UnloadFont(font);
            }
            return new UiFont(Raylib.GetFontDefault(), default, false);
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var large = Raylib.LoadFontFromMemory(".ttf", data, LargeAtlasSize, codepoints, codepoints.Length);
        if (Raylib.IsFontValid(large) && large.GlyphCount >= codepoints.Length)
        {
            Raylib.SetTextureFilter(large.Texture, TextureFilter.Bilinear);
        }
        else
        {
            // Big text then scales the small atlas up, softer but readable.
            if (Raylib.IsFontValid(large))
            {
                Raylib.UnloadFont(large);
            }
            large = default;
        }
        return new UiFont(font, large, true);
    }

    public int GlyphCount => font.GlyphCount;

    /// <summary>Draws one line (or several, split at '\n') with its top-left corner at <paramref name="position"/> in render pixels.</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 position, float size, Raylib_cs.Color color, float spacing = 0f)
    {
        fixed (byte* p = Encode(text))
        {
            Raylib.DrawTextEx(For(size), (sbyte*)p, position, size, spacing, color);
        }
    }

    public Vector2 Measure(ReadOnlySpan<char> text, float size, float spacing = 0f)
    {
        fixed (byte* p = Encode(text))
        {
            return Raylib.MeasureTextEx(For(size), (sbyte*)p, size, spacing);
        }
    }

    private Font For(float size) => size > LargeFrom && large.Texture.Id != 0 ? large : font;

    public void Dispose()
    {
        if (IsBundled && font.Texture.Id != 0)
        {
            Raylib.UnloadFont(font);
        }
        if (large.Texture.Id != 0)
        {
            Raylib.UnloadFont(large);
        }
        font = default;
        large = default;
    }

    // Zero-terminated UTF-8 in a reused buffer; it grows for a longer text and stays grown.
    private byte[] Encode(ReadOnlySpan<char> text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (utf8.Length < needed)
        {
            utf8 = new byte[Math.Max(needed, utf8.Length * 2)];
        }
        var written = Encoding.UTF8.GetBytes(text, utf8);
        utf8[written] = 0;
        return utf8;
    }
}
