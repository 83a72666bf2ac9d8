using Raylib_cs;
using RColor = Raylib_cs.Color;
using UiRect = Kestrune.Engine.UI.Rect;

namespace Kestrune.Desktop.UI;

/// <summary>The whole pixels a clip rectangle lets through, as a scissor box would: edges floored and ceiled outwards.</summary>
internal readonly record struct PixelBox(float X0, float Y0, float X1, float Y1)
{
    public static PixelBox Of(UiRect rect) => new(MathF.Floor(rect.x), MathF.Floor(rect.y),
        MathF.Max(MathF.Floor(rect.x), MathF.Ceiling(rect.x + rect.width)), MathF.Max(MathF.Floor(rect.y), MathF.Ceiling(rect.y + rect.height)));

    public bool Holds(float x0, float y0, float x1, float y1) => x0 >= X0 && y0 >= Y0 && x1 <= X1 && y1 <= Y1;
}

/// <summary>
/// Upright textured quads on the screen, cut to a clip box on the CPU with their texture coordinates cut alike: the
/// same pixels a scissor would let through, without the scissor's flush of everything drawn before.
/// </summary>
internal static class UiQuads
{
    /// <summary>A quad from (x0, y0) to (x1, y1) in screen pixels, sampling (u0, v0) at its top-left and (u1, v1) at its bottom-right.</summary>
    public static void Draw(uint texture, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, RColor colour, PixelBox? clip)
    {
        if (!Cut(ref x0, ref y0, ref x1, ref y1, ref u0, ref v0, ref u1, ref v1, clip))
        {
            return;
        }
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(x1, y0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Cuts a quad and its texture coordinates to the clip box; false when nothing of it is left.</summary>
    public static bool Cut(ref float x0, ref float y0, ref float x1, ref float y1, ref float u0, ref float v0, ref float u1, ref float v1, PixelBox? clip)
    {
        if (x1 <= x0 || y1 <= y0)
        {
            return false;
        }
        if (clip is not { } c)
        {
            return true;
        }
        var du = (u1 - u0) / (x1 - x0);
        var dv = (v1 - v0) / (y1 - y0);
        if (x0 < c.X0)
        {
            u0 += du * (c.X0 - x0);
            x0 = c.X0;
        }
        if (x1 > c.X1)
        {
            u1 -= du * (x1 - c.X1);
            x1 = c.X1;
        }
        if (y0 < c.Y0)
        {
            v0 += dv * (c.Y0 - y0);
            y0 = c.Y0;
        }
        if (y1 > c.Y1)
        {
            v1 -= dv * (y1 - c.Y1);
            y1 = c.Y1;
        }
        return x1 > x0 && y1 > y0;
    }

    /// <summary>A solid rectangle, sampling the atlas's white patch so it joins the atlas's draw.</summary>
    public static void Solid(uint atlas, float x0, float y0, float x1, float y1, RColor colour, PixelBox? clip)
    {
        var (u, v) = UiAtlas.WhiteTexel;
        Draw(atlas, x0, y0, x1, y1, u, v, u, v, colour, clip);
    }
}
