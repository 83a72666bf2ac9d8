/*
 * Draws each land mass as a flat sheet at road level, then sets the raised lots and the rail bed
 * on top, so the roads are simply what stays uncovered. Lot shapes come from CityLots and their
 * inner colours from the plan. Beside the visible faces, Draw adds matching solid boxes to the
 * canvas's Surfaces, so a height changed for one must be changed for the other. The shore kerbs
 * come last.
 */
using Kestrune.Engine.Rendering;

namespace Kestrune.Content.City;

/// <summary>The land: road-level ground with its shore banks, the raised lots with kerbs and pavements, the shore kerb.</summary>
internal static class GroundGeometry
{
    private const float BankBottom = -1.6f;
    private const float SlabBottom = -3f;
    private const float ShoreKerbWidth = 0.5f;

    public static void Draw(CityCanvas canvas, CityPlan plan)
    {
        foreach (var land in new[] { CityLayout.Mainland, CityLayout.Island })
        {
            canvas.Top(land, 0f, canvas.Detailed ? CityPalette.AsphaltBlue : CityPalette.Asphalt);
            canvas.Walls(land, BankBottom, 0f, CityPalette.ShoreBank);
            canvas.Surfaces.Add(SolidBox.FromRect(land, SlabBottom, 0f));
        }
        foreach (var lot in CityLots.All)
        {
            if (lot.Kind == LotKind.RailBed)
            {
                canvas.Top(lot.Area, CityLayout.RailBedHeight, CityPalette.Ballast);
                canvas.Walls(lot.Area, 0f, CityLayout.RailBedHeight, CityPalette.Shade(CityPalette.Ballast, 0.8f));
                canvas.Surfaces.Add(SolidBox.FromRect(lot.Area, -0.5f, CityLayout.RailBedHeight));
                continue;
            }
            // The lookup needs all four floats of the rectangle to be equal, so a key that differs
            // slightly from the lot's area falls back to grass.
            var surface = plan.LotSurfaces.TryGetValue(lot.Area, out var c) ? c : CityPalette.Grass;
            DrawLot(canvas, lot.Area, surface);
            canvas.Surfaces.Add(SolidBox.FromRect(lot.Area, -0.5f, CityLayout.LotHeight));
        }
        DrawShoreKerb(canvas, CityLayout.Mainland);
        DrawShoreKerb(canvas, CityLayout.Island);
    }

    /// <summary>Kerb walls, a pavement ring and the inner surface.</summary>
    private static void DrawLot(CityCanvas canvas, CityRect area, Color surface)
    {
        var y = CityLayout.LotHeight;
        var p = CityLayout.PavementWidth;
        var pavement = canvas.Detailed ? CityPalette.PavementWarm : CityPalette.Pavement;
        canvas.Walls(area, 0f, y, CityPalette.Kerb, 0.75f);
        // The ring needs p on both sides and at least 2 m left within. With p at 3, a lot under 8
        // m in either direction is paved all over.
        if (area.Width < 2f * p + 2f || area.Depth < 2f * p + 2f)
        {
            canvas.Top(area, y, pavement);
            return;
        }
        canvas.Top(area with { MaxZ = area.MinZ + p }, y, pavement);
        canvas.Top(area with { MinZ = area.MaxZ - p }, y, pavement);
        // The side strips stop p short at both ends because the two strips above already cover the
        // corners; overlapping tops would lie at the same height.
        canvas.Top(new CityRect(area.MinX, area.MinZ + p, area.MinX + p, area.MaxZ - p), y, pavement);
        canvas.Top(new CityRect(area.MaxX - p, area.MinZ + p, area.MaxX, area.MaxZ - p), y, pavement);
        canvas.Top(area.Inset(p), y, surface);
    }

    /// <summary>A low kerb just inside the shore, open where the bridge meets the land.</summary>
    private static void DrawShoreKerb(CityCanvas canvas, CityRect land)
    {
        var top = CityLayout.LotHeight + CityLayout.ShoreKerbHeight;
        var w = ShoreKerbWidth;
        var deck = CityLayout.BridgeDeck;
        canvas.LongBox(new CityRect(land.MinX, land.MinZ, land.MaxX, land.MinZ + w), 0f, top, CityPalette.Kerb, solid: true);
        canvas.LongBox(new CityRect(land.MinX, land.MaxZ - w, land.MaxX, land.MaxZ), 0f, top, CityPalette.Kerb, solid: true);
        // The side strips start and end w inside the land, leaving the corners to the two
        // full-width strips.
        foreach (var (x, inner) in new[] { (land.MinX, land.MinX + w), (land.MaxX - w, land.MaxX) })
        {
            var edge = new CityRect(x, land.MinZ + w, inner, land.MaxZ - w);
            // Overlaps ignores mere contact, so the gap opens only where the deck reaches into the
            // kerb strip. The split also relies on the deck's z range lying within the edge's.
            if (edge.Overlaps(deck))
            {
                canvas.LongBox(edge with { MaxZ = deck.MinZ }, 0f, top, CityPalette.Kerb, solid: true);
                canvas.LongBox(edge with { MinZ = deck.MaxZ }, 0f, top, CityPalette.Kerb, solid: true);
            }
            else
            {
                canvas.LongBox(edge, 0f, top, CityPalette.Kerb, solid: true);
            }
        }
    }
}
