using Kestrune.Engine.Rendering;

namespace Kestrune.Engine.UI;

/// <summary>An RGBA picture painted in code, rows top down; a sprite carries it as its texture.</summary>
/// <remarks>
/// The backend uploads it the first time it is drawn and again only when <see cref="Version"/> has moved, so
/// painting ends with <see cref="MarkChanged"/>. Painting outside the picture is cut off, not an error.
/// </remarks>
public sealed class Picture
{
    private readonly byte[] pixels;

    public Picture(int width, int height, string name = "Picture")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Name = name;
        pixels = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public string Name { get; }

    /// <summary>Four bytes a pixel (r, g, b, a), row by row from the top.</summary>
    public ReadOnlySpan<byte> Pixels => pixels;

    /// <summary>Moves on each <see cref="MarkChanged"/>; a backend copy older than this is stale.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public void Fill(Color colour) => FillRect(0, 0, Width, Height, colour);

    /// <summary>Paints the pixels x..x+width-1, y..y+height-1 (y from the top), cut to the picture.</summary>
    public void FillRect(int x, int y, int width, int height, Color colour)
    {
        var x0 = Math.Max(0, x);
        var y0 = Math.Max(0, y);
        var x1 = Math.Min(Width, x + width);
        var y1 = Math.Min(Height, y + height);
        if (x0 >= x1 || y0 >= y1)
        {
            return;
        }
        var rgba = Pack(colour);
        var row = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(pixels.AsSpan());
        for (var py = y0; py < y1; py++)
        {
            row.Slice(py * Width + x0, x1 - x0).Fill(rgba);
        }
    }

    public void SetPixel(int x, int y, Color colour)
    {
        if ((uint)x < (uint)Width && (uint)y < (uint)Height)
        {
            FillRect(x, y, 1, 1, colour);
        }
    }

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) lies outside the {Width}×{Height} picture.");
        }
        var i = (y * Width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>A sprite that draws this picture.</summary>
    public Sprite ToSprite() => Sprite.FromTexture(this, Width, Height, Name);

    public override string ToString() => $"{Name} {Width}×{Height} v{Version}";

    /// <summary>The colour's bytes in memory order r, g, b, a as one value.</summary>
    private static uint Pack(Color c)
    {
        Span<byte> bytes = stackalloc byte[4];
        bytes[0] = ToByte(c.r);
        bytes[1] = ToByte(c.g);
        bytes[2] = ToByte(c.b);
        bytes[3] = ToByte(c.a);
        return System.Runtime.InteropServices.MemoryMarshal.Read<uint>(bytes);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0f, 255f);
}
