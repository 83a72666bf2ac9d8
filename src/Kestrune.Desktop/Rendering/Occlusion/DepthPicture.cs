using System.Numerics;
using System.Runtime.InteropServices;

namespace Kestrune.Desktop.Rendering.Occlusion;

/// <summary>
/// A small picture of depths on the CPU, kept as 1/w: linear across the screen for a flat face, 0 for nothing, more
/// for nearer. Pixels are numbered from the bottom left, as clip space lies.
/// </summary>
/// <remarks>Allocates only when the screen's shape changes.</remarks>
internal sealed class DepthPicture
{
    public const int Width = 160;

    private const int MaxHeight = 320;

    private static readonly int Lanes = Vector<float>.Count;
    private static readonly Vector<float> LaneOffsets = Offsets();
    private static readonly Vector<int> LaneIndices = Indices();

    private float[] depth = [];
    private int stride;

    public int Height { get; private set; }

    /// <summary>The picture row by row, <see cref="Stride"/> values a row.</summary>
    public ReadOnlySpan<float> Values => depth;

    public int Stride => stride;

    /// <summary>Empties the picture, shaped to a screen of this size.</summary>
    public void Clear(int screenWidth, int screenHeight)
    {
        var rows = Math.Clamp((int)MathF.Round(Width * screenHeight / (float)screenWidth), 1, MaxHeight);
        if (rows != Height || depth.Length == 0)
        {
            Height = rows;
            stride = (Width + Lanes - 1) / Lanes * Lanes;
            depth = new float[stride * rows];
        }
        else
        {
            Array.Clear(depth);
        }
    }

    /// <summary>From normalised device coordinates to pixels along a side of <paramref name="size"/> pixels.</summary>
    public static float ToPixels(float ndc, int size) => (ndc * 0.5f + 0.5f) * size;

    /// <summary>
    /// Raises pixels <paramref name="x0"/> to <paramref name="x1"/> of row <paramref name="y"/> to a depth that starts at
    /// <paramref name="atFirstCentre"/> at the centre of pixel 0 and grows by <paramref name="step"/> a pixel.
    /// </summary>
    public void Raise(int y, int x0, int x1, float atFirstCentre, float step)
    {
        var row = MemoryMarshal.Cast<float, Vector<float>>(depth.AsSpan(y * stride, stride));
        var first = x0 / Lanes;
        var last = x1 / Lanes;
        var value = new Vector<float>(atFirstCentre + step * (first * Lanes)) + LaneOffsets * step;
        var advance = new Vector<float>(step * Lanes);
        for (var b = first; b <= last; b++)
        {
            ref var block = ref row[b];
            var x = b * Lanes;
            if (x >= x0 && x + Lanes - 1 <= x1)
            {
                block = Vector.Max(block, value);
            }
            else
            {
                // The ends of the span cover part of a block.
                var index = new Vector<int>(x) + LaneIndices;
                var inside = Vector.BitwiseAnd(Vector.GreaterThanOrEqual(index, new Vector<int>(x0)), Vector.LessThanOrEqual(index, new Vector<int>(x1)));
                block = Vector.ConditionalSelect(inside, Vector.Max(block, value), block);
            }
            value += advance;
        }
    }

    /// <summary>True when every pixel of the rectangle holds a depth nearer than <paramref name="limit"/>.</summary>
    public bool AllNearer(float limit, int x0, int x1, int y0, int y1)
    {
        var bound = new Vector<float>(limit);
        var span = x1 - x0 + 1;
        for (var y = y0; y <= y1; y++)
        {
            var row = depth.AsSpan(y * stride + x0, span);
            var x = 0;
            for (; x + Lanes <= span; x += Lanes)
            {
                if (Vector.LessThanOrEqualAny(new Vector<float>(row.Slice(x)), bound))
                {
                    return false;
                }
            }
            for (; x < span; x++)
            {
                if (row[x] <= limit)
                {
                    return false;
                }
            }
        }
        return true;
    }

    private static Vector<float> Offsets()
    {
        Span<float> lanes = stackalloc float[Vector<float>.Count];
        for (var i = 0; i < lanes.Length; i++)
        {
            lanes[i] = i;
        }
        return new Vector<float>(lanes);
    }

    private static Vector<int> Indices()
    {
        Span<int> lanes = stackalloc int[Vector<int>.Count];
        for (var i = 0; i < lanes.Length; i++)
        {
            lanes[i] = i;
        }
        return new Vector<int>(lanes);
    }
}

/// <summary>The rows of a world-to-clip matrix (row vectors, OpenGL clip), to put points in clip space quickly.</summary>
internal readonly struct ClipRows(in Matrix4x4 m)
{
    public readonly Vector4 X = new(m.M11, m.M12, m.M13, m.M14);
    public readonly Vector4 Y = new(m.M21, m.M22, m.M23, m.M24);
    public readonly Vector4 Z = new(m.M31, m.M32, m.M33, m.M34);
    public readonly Vector4 W = new(m.M41, m.M42, m.M43, m.M44);

    public Vector4 Clip(Vector3 p) => X * p.X + Y * p.Y + Z * p.Z + W;
}
