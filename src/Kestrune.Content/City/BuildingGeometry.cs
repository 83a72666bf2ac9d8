/*
 * Turns building specs into walls, roofs, window bands, contact shadows and collision boxes on a
 * CityCanvas. Draw lays down the ground floor, shadow and collider for both quality levels, then
 * either hands over to Detailed or finishes the plain version itself. A change to the shared part
 * therefore shows in both, while a change to bands or roofs must be made in each. Gabled stands
 * apart: it takes a rectangle, heights and colours instead of a spec and builds a complete
 * pitched-roof house.
 */
using Kestrune.Engine.Rendering;

namespace Kestrune.Content.City;

/// <summary>Plain buildings: a darker ground floor, the body, window bands and a roof unit on towers.</summary>
internal static class BuildingGeometry
{
    /// <summary>
    /// Height of the window bands in the plain version, except on industrial buildings, which use
    /// 0.8.
    /// </summary>
    private const float BandHeight = 1.4f;

    public static void Draw(CityCanvas canvas, CityPlan plan)
    {
        foreach (var b in plan.Buildings)
        {
            Draw(canvas, b);
        }
    }

    public static void Draw(CityCanvas canvas, BuildingSpec b)
    {
        var fp = b.Footprint;
        var y0 = CityLayout.LotHeight;
        var top = y0 + b.Height;
        // The ground floor is 4 high, but at most 30 percent of a low building: a height of 10
        // gives 3, and the cap applies from about 13.3 up.
        var ground = MathF.Min(4f, b.Height * 0.3f);
        var groundColour = b.Style == BuildingStyle.Industrial ? CityPalette.Shade(b.Body, 0.8f) : CityPalette.Shade(CityPalette.Windows(b.Body), 0.75f);
        canvas.Walls(fp, y0, y0 + ground, groundColour, CityCanvas.WallFootShade);
        canvas.ContactShadow(fp, y0);
        // Added before the branch, so collision is the same at both quality levels. It ends at the
        // main roof: crowns, parapets and roof units get no collider here.
        canvas.Solids.Add(SolidBox.FromRect(fp, y0, top));
        if (canvas.Detailed)
        {
            Detailed(canvas, b, y0, ground, top, groundColour);
            return;
        }
        // Starts where the ground floor walls end, so the two do not overlap.
        canvas.Box(fp, y0 + ground, top, b.Body);

        var bands = b.Style switch
        {
            BuildingStyle.Tower => 3,
            BuildingStyle.Office => 2,
            BuildingStyle.Apartment => b.Height > 12f ? 2 : 1,
            _ => 1,
        };
        var bandHeight = b.Style == BuildingStyle.Industrial ? 0.8f : BandHeight;
        // Lowest and highest positions for the foot of a band, 1.2 clear of the ground floor and
        // of the roof. For a tower 30 high, measured from the lot, they are 5.2 and 27.4, and its
        // three bands start at 5.2, 16.3 and 27.4.
        var first = y0 + ground + 1.2f;
        var last = top - bandHeight - 1.2f;
        var windows = b.Style == BuildingStyle.Industrial ? CityPalette.Shade(b.Body, 0.7f) : CityPalette.Windows(b.Body);
        for (var i = 0; i < bands; i++)
        {
            // Industrial buildings carry their band just under the roof. A single band sits
            // midway, which also keeps the division by bands - 1 away from zero.
            var y = b.Style == BuildingStyle.Industrial ? top - bandHeight - 1f
                : bands == 1 ? (first + last) * 0.5f
                : first + (last - first) * i / (bands - 1);
            canvas.Band(fp, y, y + bandHeight, windows);
        }

        switch (b.Style)
        {
            case BuildingStyle.Tower:
                // The inset is a share of the shorter side, so the unit cannot turn inside out: a
                // roof of 20 by 30 is inset by 5.6 and leaves 8.8 by 18.8.
                canvas.Box(fp.Inset(MathF.Min(fp.Width, fp.Depth) * 0.28f), top, top + 3f, CityPalette.Roof);
                break;
            case BuildingStyle.Office:
                // Runs from just below the roof edge to 0.7 above it, which makes a parapet and
                // covers the joint.
                canvas.Band(fp, top - 0.2f, top + 0.7f, CityPalette.Shade(b.Body, 0.85f), proud: 0.02f);
                break;
        }
    }

    /// <summary>
    /// The detailed building: windows floor by floor, doors at street level, a light trim over the ground floor, a roof
    /// a shade darker than the walls, a parapet on flats and offices, and a set-back crown on towers.
    /// </summary>
    private static void Detailed(CityCanvas canvas, BuildingSpec b, float y0, float ground, float top, Color groundColour)
    {
        var fp = b.Footprint;
        var roof = CityPalette.Shade(b.Body, 0.8f);
        var trim = CityPalette.Lighten(b.Body, 0.35f);
        var industrial = b.Style == BuildingStyle.Industrial;
        // Industrial buildings get one dark strip under the roof in place of windows, doors and
        // trim.
        if (industrial)
        {
            var bandHeight = 0.8f;
            canvas.Band(fp, top - bandHeight - 1f, top - 1f, CityPalette.Shade(b.Body, 0.7f));
        }
        else
        {
            FacadeGeometry.Windows(canvas, fp, y0, y0 + ground, top, b.Body, doors: true);
            canvas.Band(fp, y0 + ground - 0.3f, y0 + ground, trim, proud: 0.08f);
        }
        // Only the part above the ground floor, whose walls Draw has already made. Walls leave the
        // top open, so the roof is added separately.
        canvas.Walls(fp, y0 + ground, top, b.Body);
        canvas.Top(fp, top, roof);

        switch (b.Style)
        {
            case BuildingStyle.Tower:
                // A set-back crown with its own windows, the plant room on top of it.
                var crown = fp.Inset(MathF.Min(fp.Width, fp.Depth) * 0.14f);
                // At least two floors, or 12 percent of the height where that is more, so tall
                // towers get taller crowns.
                var crownTop = top + MathF.Max(2f * FacadeGeometry.FloorHeight, b.Height * 0.12f);
                // The roof level is passed as both the foot and the top of the ground floor, so
                // the crown has no street-level storey.
                FacadeGeometry.Windows(canvas, crown, top, top, crownTop, b.Body, doors: false);
                canvas.Walls(crown, top, crownTop, b.Body);
                canvas.Top(crown, crownTop, roof);
                canvas.Band(fp, top - 0.1f, top + 0.5f, trim, proud: 0.02f);
                // Inset further than the crown, 0.3 against 0.14 of the shorter side, so the plant
                // room stands within the crown's roof.
                canvas.Box(fp.Inset(MathF.Min(fp.Width, fp.Depth) * 0.3f), crownTop, crownTop + 2.5f, CityPalette.Roof);
                break;
            case BuildingStyle.Office:
                canvas.Band(fp, top - 0.2f, top + 0.7f, CityPalette.Shade(b.Body, 0.85f), proud: 0.02f);
                break;
            case BuildingStyle.Apartment:
                canvas.Band(fp, top - 0.1f, top + 0.5f, trim, proud: 0.02f);
                // A stair house on the roof.
                canvas.Box(CityRect.FromCenter(fp.CenterX, fp.CenterZ, MathF.Min(3f, fp.Width * 0.4f), MathF.Min(3f, fp.Depth * 0.4f)), top, top + 2.2f, roof);
                break;
            default:
                // Sheds: roof lights along the ridge.
                canvas.Box(fp.Inset(MathF.Min(fp.Width, fp.Depth) * 0.35f), top, top + 0.5f, CityPalette.Glass);
                break;
        }
    }

    /// <summary>A house or barn: walls and a pitched roof along its longer side, gables filled.</summary>
    public static void Gabled(CityCanvas canvas, CityRect fp, float wallHeight, float roofRise, Color walls, Color roof)
    {
        var y0 = CityLayout.LotHeight;
        var eaves = y0 + wallHeight;
        var ridge = eaves + roofRise;
        canvas.Walls(fp, y0, eaves, walls, CityCanvas.WallFootShade);
        canvas.ContactShadow(fp, y0, width: 1f);
        // Stops at the eaves, so the roof space above has no collider here.
        canvas.Solids.Add(SolidBox.FromRect(fp, y0, eaves));
        const float overhang = 0.4f;
        // Only the roof uses this larger rectangle; walls, gables and collider keep the footprint,
        // which leaves the roof jutting out by 0.4 all round.
        var r = fp.Inset(-overhang);
        // A square footprint counts as running along x.
        var ridgeAlongX = fp.Width >= fp.Depth;
        if (ridgeAlongX)
        {
            var zc = fp.CenterZ;
            // The corner order decides which way a face points. Both slopes go round in the same
            // direction seen from above, so swapping corners in one would turn it to face down.
            canvas.Quad(new(r.MinX, eaves, r.MinZ), new(r.MinX, ridge, zc), new(r.MaxX, ridge, zc), new(r.MaxX, eaves, r.MinZ), roof);
            canvas.Quad(new(r.MaxX, eaves, r.MaxZ), new(r.MaxX, ridge, zc), new(r.MinX, ridge, zc), new(r.MinX, eaves, r.MaxZ), roof);
            // The gables close the triangles between the eaves and the ridge at the two ends, in
            // the wall colour and flush with the walls.
            canvas.Triangle(new(fp.MinX, eaves, fp.MinZ), new(fp.MinX, eaves, fp.MaxZ), new(fp.MinX, ridge, zc), walls);
            canvas.Triangle(new(fp.MaxX, eaves, fp.MaxZ), new(fp.MaxX, eaves, fp.MinZ), new(fp.MaxX, ridge, zc), walls);
        }
        else
        {
            var xc = fp.CenterX;
            // The same roof turned a quarter, with the ridge along z and the gables at MinZ and
            // MaxZ.
            canvas.Quad(new(r.MinX, eaves, r.MaxZ), new(xc, ridge, r.MaxZ), new(xc, ridge, r.MinZ), new(r.MinX, eaves, r.MinZ), roof);
            canvas.Quad(new(r.MaxX, eaves, r.MinZ), new(xc, ridge, r.MinZ), new(xc, ridge, r.MaxZ), new(r.MaxX, eaves, r.MaxZ), roof);
            canvas.Triangle(new(fp.MaxX, eaves, fp.MinZ), new(fp.MinX, eaves, fp.MinZ), new(xc, ridge, fp.MinZ), walls);
            canvas.Triangle(new(fp.MinX, eaves, fp.MaxZ), new(fp.MaxX, eaves, fp.MaxZ), new(xc, ridge, fp.MaxZ), walls);
        }
    }
}
