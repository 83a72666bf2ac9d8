using System.Numerics;
using System.Reflection;
using System.Text;
using Raylib_cs;

namespace Kestrune.Desktop.Text;

/// <summary>The bundled DejaVu Sans, rasterised at a few sizes, and a text-drawing helper that allocates nothing per call.</summary>
/// <remarks>
/// Text is drawn from the smallest atlas at least its size, so it is only ever scaled down a little, and at whole
/// pixels: scaled up, or placed between pixels, glyphs blur.
/// </remarks>
internal sealed unsafe class UiFont : IDisposable
{
    /// <summary>The sizes the glyphs are rasterised at; every size drawn is within a step of one of them.</summary>
    public static readonly int[] AtlasSizes = [18, 26, 36, 48, 72, 104, 128];

    /// <summary>The size glyph widths are measured at: one of the atlases, large enough to keep the widths exact.</summary>
    public const int AtlasSize = 48;

    public const string ResourceName = "Kestrune.Desktop.Assets.Fonts.DejaVuSans.ttf";

    private byte[] utf8 = new byte[256];
    private Font[] atlases;
    private int[] sizes;

    private UiFont(Font[] atlases, int[] sizes, bool bundled)
    {
        this.atlases = atlases;
        this.sizes = sizes;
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
            return Default();
        }
        var data = new byte[stream.Length];
        stream.ReadExactly(data);
        var codepoints = FontCodepoints.Build();
        var loaded = new List<Font>(AtlasSizes.Length);
        var loadedSizes = new List<int>(AtlasSizes.Length);
        foreach (var size in AtlasSizes)
        {
            var font = Raylib.LoadFontFromMemory(".ttf", data, size, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font) && font.GlyphCount >= codepoints.Length)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                loaded.Add(font);
                loadedSizes.Add(size);
                continue;
            }
            if (Raylib.IsFontValid(font))
            {
                Raylib.UnloadFont(font);
            }
            if (loaded.Count == 0)
            {
                warn("font: DejaVu Sans failed to load; using the default ASCII font");
                return Default();
            }
            // Bigger text then scales the largest atlas that loaded, softer but readable.
            warn($"font: the {size} px atlas failed to load; larger text is scaled up from {loadedSizes[^1]} px");
            break;
        }
        return new UiFont(loaded.ToArray(), loadedSizes.ToArray(), true);
    }

    private static UiFont Default()
    {
        var font = Raylib.GetFontDefault();
        return new UiFont([font], [font.BaseSize], false);
    }

    public int GlyphCount => atlases[0].GlyphCount;

    /// <summary>Draws one line (or several, split at '\n') with its top-left corner at <paramref name="position"/> in render pixels.</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 position, float size, Raylib_cs.Color color, float spacing = 0f)
    {
        fixed (byte* p = Encode(text))
        {
            Raylib.DrawTextEx(For(size), (sbyte*)p, new Vector2(MathF.Round(position.X), MathF.Round(position.Y)), size, spacing, color);
        }
    }

    public Vector2 Measure(ReadOnlySpan<char> text, float size, float spacing = 0f)
    {
        fixed (byte* p = Encode(text))
        {
            return Raylib.MeasureTextEx(For(size), (sbyte*)p, size, spacing);
        }
    }

    /// <summary>The index of the atlas a size is drawn from: the smallest at least that size, else the largest.</summary>
    public static int AtlasFor(float size, ReadOnlySpan<int> sizes)
    {
        for (var i = 0; i < sizes.Length; i++)
        {
            if (sizes[i] >= size - 0.5f)
            {
                return i;
            }
        }
        return sizes.Length - 1;
    }

    private Font For(float size) => atlases[AtlasFor(size, sizes)];

    public void Dispose()
    {
        if (IsBundled)
        {
            foreach (var font in atlases)
            {
                if (font.Texture.Id != 0)
                {
                    Raylib.UnloadFont(font);
                }
            }
        }
        atlases = [];
        sizes = [];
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
