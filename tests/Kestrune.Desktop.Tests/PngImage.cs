/*
 * Decodes a screenshot from disk into plain RGBA bytes and sums it up as a coarse colour
 * histogram. Load is the only way to get an instance: it walks the chunks, joins the compressed
 * pieces, inflates them, undoes the row filters and widens RGB to four channels. ColourClusters
 * then needs nothing but Rgba, which holds four bytes a pixel, row after row without padding.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Kestrune.Desktop.Tests;

/// <summary>Just enough of PNG to read the game's screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
internal sealed class PngImage
{
    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    public static PngImage Load(string path)
    {
        var data = File.ReadAllBytes(path);
        var signature = new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 };
        if (!data.AsSpan(0, 8).SequenceEqual(signature))
        {
            throw new InvalidDataException("not a PNG file");
        }
        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        for (var pos = 8; pos + 8 <= data.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            // The chunk starts with a big-endian length and a four-letter type, eight bytes
            // together, so the body begins at pos + 8.
            var body = data.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                var depth = body[8];
                var colorType = body[9];
                // Zero marks a colour type that is not read here, and the check below turns it
                // into an exception.
                channels = colorType switch { 2 => 3, 6 => 4, _ => 0 };
                if (depth != 8 || channels == 0 || body[12] != 0)
                {
                    throw new InvalidDataException($"unsupported PNG: depth {depth}, colour type {colorType}, interlace {body[12]}");
                }
            }
            else if (type == "IDAT")
            {
                // One zlib stream may be split over several IDAT chunks at any byte, so the bodies
                // are joined before inflating.
                compressed.Write(body);
            }
            else if (type == "IEND")
            {
                break;
            }
            // Twelve is length, type and the trailing CRC at four bytes each; the CRC is stepped
            // over.
            pos += 12 + length;
        }

        compressed.Position = 0;
        using var z = new ZLibStream(compressed, CompressionMode.Decompress);
        var stride = width * channels;
        // Each row carries one filter byte before its pixels: 1280 RGB pixels give a stride of
        // 3840 and 3841 bytes a row.
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);

        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var dst = pixels.AsSpan(y * stride, stride);
            // The row above must already be unfiltered, hence the top-down order; the first row
            // sees zeros above it.
            var prev = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (var x = 0; x < stride; x++)
            {
                int a = x >= channels ? dst[x - channels] : 0;
                int b = prev[x];
                int c = x >= channels ? prev[x - channels] : 0;
                var predictor = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"bad PNG filter {filter}"),
                };
                // The cast keeps the sum modulo 256, as PNG filters require: 200 + 100 becomes 44.
                dst[x] = (byte)(src[x] + predictor);
            }
        }

        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            rgba[i * 4] = pixels[i * channels];
            rgba[i * 4 + 1] = pixels[i * channels + 1];
            rgba[i * 4 + 2] = pixels[i * channels + 2];
            rgba[i * 4 + 3] = channels == 4 ? pixels[i * channels + 3] : (byte)255;
        }
        return new PngImage(width, height, rgba);
    }

    /// <summary>Colour groups (3 bits a channel) that each cover at least <paramref name="minShare"/> of the picture, largest first.</summary>
    public List<(int Bin, double Share)> ColourClusters(double minShare)
    {
        var counts = new int[512];
        var n = Width * Height;
        for (var i = 0; i < n; i++)
        {
            // The top three bits of red, green and blue form a number from 0 to 511: pure red is 7
            // << 6 = 448, white is 511.
            var bin = (Rgba[i * 4] >> 5) << 6 | (Rgba[i * 4 + 1] >> 5) << 3 | Rgba[i * 4 + 2] >> 5;
            counts[bin]++;
        }
        var result = new List<(int, double)>();
        for (var bin = 0; bin < counts.Length; bin++)
        {
            var share = counts[bin] / (double)n;
            if (share >= minShare)
            {
                result.Add((bin, share));
            }
        }
        // Comparing y with x sorts downwards; groups with equal shares come in no fixed order.
        result.Sort((x, y) => y.Item2.CompareTo(x.Item2));
        return result;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties going to a, then b. With a = 10, b = 20, c =
    /// 12 the estimate is 18, the distances are 8, 2 and 6, and b is chosen.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
