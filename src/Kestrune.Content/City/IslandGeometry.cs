/*
 * Builds the island's farm by adding coloured tops, boxes and gabled buildings to the shared
 * CityCanvas. Draw is the way in: it lays the fields, then the farmyard with barn and silo, then
 * the houses, with their places taken from CityLayout. No state is kept here, but the order of the
 * layout arrays matters, because an entry's position picks its colours and, for houses, its
 * height.
 */
using Kestrune.Engine.Rendering;

namespace Kestrune.Content.City;

/// <summary>The island's farm: fields in strips of colour, the farmyard with its barn and silo, the farmhouse and houses.</summary>
internal static class IslandGeometry
{
    private const float FieldY = CityLayout.LotHeight + 0.04f;
    private const float StripWidth = 12f;

    public static void Draw(CityCanvas canvas)
    {
        var fields = CityLayout.Fields;
        for (var i = 0; i < fields.Length; i++)
        {
            Field(canvas, fields[i].Lot, i);
        }
        canvas.Top(CityLayout.Farmyard, FieldY, CityPalette.Farmyard);
        Barn(canvas, CityLayout.BarnBuilding);

        var yard = CityLayout.Farmyard;
        var silo = new System.Numerics.Vector3(yard.MaxX - 10f, CityLayout.LotHeight + 7f, yard.MinZ + 12f);
        canvas.TileAt(silo.X, silo.Z).AddCylinder(silo, 3.5f, 14f, 10, new Color(0.75f, 0.76f, 0.78f));
        // The cylinder is added as shape only, so the silo needs its own solid box: same centre, 7
        // m wide for the 3.5 m radius.
        canvas.Solids.Add(new SolidBox(silo, new System.Numerics.Vector3(7f, 14f, 7f), System.Numerics.Quaternion.Identity));

        var houses = CityLayout.Houses;
        for (var i = 0; i < houses.Length; i++)
        {
            // The first entry is the farmhouse, cream and taller; reordering Houses moves that
            // role to another lot.
            var walls = i == 0 ? new Color(0.92f, 0.88f, 0.76f) : CityPalette.Residential[(i * 2) % CityPalette.Residential.Length];
            BuildingGeometry.Gabled(canvas, houses[i].Lot, i == 0 ? 6f : 4.5f, 3f, walls, CityPalette.RoofTiles);
        }
    }

    /// <summary>Strips along the field's longer side, their colours fixed by the field's number.</summary>
    private static void Field(CityCanvas canvas, CityRect lot, int index)
    {
        var alongZ = lot.Depth >= lot.Width;
        var across = alongZ ? lot.Width : lot.Depth;
        // Rounding the count and then dividing makes the strips fill the field exactly: 40 m
        // across gives 3 strips of 13.33 m. A field under 6 m rounds to 0, so Max keeps one strip.
        var strips = Math.Max(1, (int)MathF.Round(across / StripWidth));
        var w = across / strips;
        var crops = CityPalette.Crops;
        for (var s = 0; s < strips; s++)
        {
            var colour = crops[(index * 3 + s * (s % 2 == 0 ? 1 : 2)) % crops.Length];
            var strip = alongZ
                ? new CityRect(lot.MinX + s * w, lot.MinZ, lot.MinX + (s + 1) * w, lot.MaxZ)
                : new CityRect(lot.MinX, lot.MinZ + s * w, lot.MaxX, lot.MinZ + (s + 1) * w);
            canvas.Top(strip, FieldY, colour);
        }
    }

    /// <summary>A red barn with a grey pitched roof and a wide white-framed door towards the farm gate.</summary>
    private static void Barn(CityCanvas canvas, CityRect lot)
    {
        BuildingGeometry.Gabled(canvas, lot, 8f, 6f, CityPalette.BarnRed, CityPalette.Roof);
        var y0 = CityLayout.LotHeight;
        var zc = lot.CenterZ;
        canvas.Box(new CityRect(lot.MaxX, zc - 6.5f, lot.MaxX + 0.08f, zc + 6.5f), y0, y0 + 6.5f, CityPalette.White);
        // Starts where the frame's 0.08 m ends, so the door lies in front and leaves 0.5 m of
        // white at the sides and top.
        canvas.Box(new CityRect(lot.MaxX + 0.08f, zc - 6f, lot.MaxX + 0.14f, zc + 6f), y0, y0 + 6f, CityPalette.Shade(CityPalette.BarnRed, 0.7f));
        canvas.Band(lot, y0 + 7.6f, y0 + 8f, CityPalette.White);
    }
}
