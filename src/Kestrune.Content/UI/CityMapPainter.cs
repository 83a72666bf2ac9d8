using Kestrune.Content.City;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.UI;

namespace Kestrune.Content.UI;

/// <summary>
/// Paints the city plan into a north-up picture for the minimap: sea, land, lots, the paved places a vehicle can
/// cross, buildings, parks, fields, rail, roads, and the trees and posts that stop a vehicle.
/// </summary>
/// <remarks>Pixel (0, 0) is the north-west corner of <see cref="Area"/>; rows run south.</remarks>
internal static class CityMapPainter
{
    public const float PixelsPerMetre = 1f;

    /// <summary>The ground the picture covers; beyond it is sea, which the map's own backing shows.</summary>
    public static readonly CityRect Area = CityLayout.Bounds;

    public static readonly Color Water = new(0.11f, 0.25f, 0.40f);
    public static readonly Color Land = new(0.19f, 0.22f, 0.27f);
    public static readonly Color Block = new(0.25f, 0.28f, 0.34f);
    public static readonly Color Park = new(0.19f, 0.35f, 0.24f);
    public static readonly Color Field = new(0.30f, 0.35f, 0.22f);
    public static readonly Color Rail = new(0.47f, 0.42f, 0.38f);
    public static readonly Color Road = new(0.84f, 0.86f, 0.89f);

    /// <summary>Plazas, car parks and yards: open paving, lighter than a lot, darker than a road.</summary>
    public static readonly Color Paved = new(0.50f, 0.49f, 0.45f);

    /// <summary>Buildings stand out warm and solid against the cool lots around them.</summary>
    public static readonly Color Building = new(0.56f, 0.40f, 0.34f);

    public static readonly Color Tree = new(0.13f, 0.50f, 0.22f);
    public static readonly Color Post = new(0.06f, 0.07f, 0.09f);

    /// <summary>The picture's pixel over a ground point.</summary>
    public static (int X, int Y) PixelOf(float x, float z) =>
        ((int)MathF.Floor((x - Area.MinX) * PixelsPerMetre), (int)MathF.Floor((Area.MaxZ - z) * PixelsPerMetre));

    public static Picture Paint()
    {
        var picture = new Picture((int)(Area.Width * PixelsPerMetre), (int)(Area.Depth * PixelsPerMetre), "CityMap");
        picture.Fill(Water);
        Rect(picture, CityLayout.Mainland, Land);
        Rect(picture, CityLayout.Island, Land);
        foreach (var lot in CityLots.All)
        {
            if (lot.Kind == LotKind.Block)
            {
                Rect(picture, lot.Area.Inset(CityLayout.PavementWidth), Block);
            }
        }
        foreach (var park in CityLayout.Parks)
        {
            Rect(picture, park, Park);
        }
        foreach (var field in CityLayout.Fields)
        {
            Rect(picture, field.Lot, Field);
        }
        var plan = CityPlan.Create();
        foreach (var patch in plan.Patches)
        {
            var colour = patch.Kind switch
            {
                PatchKind.Pond => Water,
                PatchKind.Path => Park,
                _ => Paved,
            };
            // A park's gravel path stays park: only what a vehicle can cross is paving.
            if (patch.Kind != PatchKind.Path)
            {
                Rect(picture, patch.Area, colour);
            }
        }
        foreach (var building in plan.Buildings)
        {
            Rect(picture, building.Footprint, Building);
        }
        foreach (var tree in plan.Trees)
        {
            Dot(picture, tree.Position.X, tree.Position.Z, 2, Tree);
        }
        // The rail goes down before the roads, so the level crossings show as road.
        Rect(picture, CityLayout.Railway.Inset(3f), Rail);
        // The bridge road runs over the channel, so the bridge shows with it.
        foreach (var road in CityLayout.Roads)
        {
            Rect(picture, road.Area, Road);
        }
        // Posts stand on the pavements, so they go on last.
        foreach (var lamp in plan.Lamps)
        {
            Dot(picture, lamp.X, lamp.Z, 1, Post);
        }
        picture.MarkChanged();
        return picture;
    }

    /// <summary>A square of side 2 × <paramref name="radius"/> − 1 pixels centred on a ground point.</summary>
    private static void Dot(Picture picture, float x, float z, int radius, Color colour)
    {
        var (px, py) = PixelOf(x, z);
        picture.FillRect(Math.Max(0, px - radius + 1), Math.Max(0, py - radius + 1), 2 * radius - 1, 2 * radius - 1, colour);
    }

    private static void Rect(Picture picture, CityRect r, Color colour)
    {
        var x0 = (int)MathF.Round((r.MinX - Area.MinX) * PixelsPerMetre);
        var x1 = (int)MathF.Round((r.MaxX - Area.MinX) * PixelsPerMetre);
        var y0 = (int)MathF.Round((Area.MaxZ - r.MaxZ) * PixelsPerMetre);
        var y1 = (int)MathF.Round((Area.MaxZ - r.MinZ) * PixelsPerMetre);
        picture.FillRect(x0, y0, x1 - x0, y1 - y0, colour);
    }
}
