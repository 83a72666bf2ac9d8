using System.Numerics;
using System.Runtime.InteropServices;
using Kestrune.Engine.Rendering;

namespace Kestrune.Desktop.Rendering;

/// <summary>One interleaved vertex as the lit shader reads it: position, normal, RGBA bytes (28 bytes).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal struct GpuVertex
{
    public const int Stride = 28;

    public Vector3 Position;
    public Vector3 Normal;
    public uint Color;

    public GpuVertex(Vector3 position, Vector3 normal, uint color)
    {
        Position = position;
        Normal = normal;
        Color = color;
    }

    /// <summary>Packs a colour as R, G, B, A bytes in memory order.</summary>
    public static uint Pack(Color c)
    {
        static uint B(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return B(c.r) | (B(c.g) << 8) | (B(c.b) << 16) | (B(c.a) << 24);
    }

    public static Color Multiply(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
}
