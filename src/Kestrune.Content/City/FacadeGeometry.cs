using System.Numerics;
using Kestrune.Engine.Rendering;

namespace Kestrune.Content.City;

/// <summary>
/// Facades of the detailed city: a row of windows per floor on each long side, dark glass catching the sky at the
/// top, and a door in the middle of those sides at street level.
/// </summary>
/// <remarks>
/// The windows stand a few centimetres proud of the wall and go into their own tile meshes, laid before the walls,
/// so the walls behind them fail the depth test instead of being shaded twice.
/// </remarks>
internal static class FacadeGeometry
{
    public const float FloorHeight = 3.2f;
    private const float WindowHeight = 1.6f;
    private const float WindowSill = 0.9f;
    private const float WindowWidth = 1.5f;
    private const float WindowPitch = 3f;

    /// <summary>A side much shorter than the longest is a party wall or a gable: left blank, as such walls are.</summary>
    private const float BlankSideShare = 0.7f;
    private const float Proud = 0.04f;
    private const float DoorWidth = 1.6f;
    private const float DoorHeight = 2.4f;

    private static readonly Color SkyGlint = new(0.62f, 0.74f, 0.86f);

    /// <summary>Windows on each floor between <paramref name="firstFloor"/> and <paramref name="top"/>; the door at <paramref name="ground"/>.</summary>
    public static void Windows(CityCanvas canvas, CityRect fp, float ground, float firstFloor, float top, Color body, bool doors)
    {
        var glass = CityPalette.Shade(CityPalette.Windows(body), 0.8f);
        var glint = Color.Lerp(glass, SkyGlint, 0.45f);
        var longest = MathF.Max(fp.Width, fp.Depth);
        var xSides = fp.Width >= BlankSideShare * longest;
        var zSides = fp.Depth >= BlankSideShare * longest;
        for (var y = firstFloor; y + WindowSill + WindowHeight <= top - 0.6f; y += FloorHeight)
        {
            var y0 = y + WindowSill;
            var y1 = y0 + WindowHeight;
            if (xSides)
            {
                Row(canvas, fp.MinX, fp.MaxX, fp.MaxZ + Proud, y0, y1, glass, glint, alongX: true, outward: 1f);
                Row(canvas, fp.MinX, fp.MaxX, fp.MinZ - Proud, y0, y1, glass, glint, alongX: true, outward: -1f);
            }
            if (zSides)
            {
                Row(canvas, fp.MinZ, fp.MaxZ, fp.MaxX + Proud, y0, y1, glass, glint, alongX: false, outward: 1f);
                Row(canvas, fp.MinZ, fp.MaxZ, fp.MinX - Proud, y0, y1, glass, glint, alongX: false, outward: -1f);
            }
        }
        if (!doors)
        {
            return;
        }
        var door = CityPalette.DoorDark;
        var frame = CityPalette.Shade(body, 1.2f);
        if (xSides)
        {
            Door(canvas, fp.CenterX, fp.MaxZ + Proud, ground, alongX: true, outward: 1f, door, frame);
            Door(canvas, fp.CenterX, fp.MinZ - Proud, ground, alongX: true, outward: -1f, door, frame);
        }
        if (zSides)
        {
            Door(canvas, fp.MaxX + Proud, fp.CenterZ, ground, alongX: false, outward: 1f, door, frame);
            Door(canvas, fp.MinX - Proud, fp.CenterZ, ground, alongX: false, outward: -1f, door, frame);
        }
    }

    /// <summary>As many windows as fit the side at the pitch, centred on it.</summary>
    private static void Row(CityCanvas canvas, float min, float max, float at, float y0, float y1, Color glass, Color glint, bool alongX, float outward)
    {
        var length = max - min;
        var count = (int)MathF.Floor((length - 1f) / WindowPitch);
        if (count < 1)
        {
            return;
        }
        var start = min + (length - count * WindowPitch) * 0.5f + (WindowPitch - WindowWidth) * 0.5f;
        for (var i = 0; i < count; i++)
        {
            var a = start + i * WindowPitch;
            Pane(canvas, a, a + WindowWidth, at, y0, y1, alongX, outward, glass, glint);
        }
    }

    private static void Door(CityCanvas canvas, float x, float z, float ground, bool alongX, float outward, Color door, Color frame)
    {
        var centre = alongX ? x : z;
        var at = alongX ? z : x;
        Pane(canvas, centre - DoorWidth * 0.5f, centre + DoorWidth * 0.5f, at + outward * 0.01f, ground, ground + DoorHeight, alongX, outward, door, door);
        Pane(canvas, centre - DoorWidth * 0.5f - 0.2f, centre + DoorWidth * 0.5f + 0.2f, at, ground, ground + DoorHeight + 0.25f, alongX, outward, frame, frame);
    }

    /// <summary>One upright quad facing out from the wall, <paramref name="bottom"/> colour below and <paramref name="upper"/> above.</summary>
    private static void Pane(CityCanvas canvas, float a, float b, float at, float y0, float y1, bool alongX, float outward, Color bottom, Color upper)
    {
        var tile = canvas.FacadeTileAt(alongX ? (a + b) * 0.5f : at, alongX ? at : (a + b) * 0.5f);
        Vector3 P(float s, float y) => alongX ? new Vector3(s, y, at) : new Vector3(at, y, s);
        var towardsX = alongX ? outward > 0f : outward < 0f;
        if (towardsX)
        {
            tile.AddQuad(P(a, y0), P(b, y0), P(b, y1), P(a, y1), bottom, bottom, upper, upper);
        }
        else
        {
            tile.AddQuad(P(b, y0), P(a, y0), P(a, y1), P(b, y1), bottom, bottom, upper, upper);
        }
    }
}
