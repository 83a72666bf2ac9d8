/*
 * Builds the city's special buildings out of plain boxes, bands and flat tops on the shared
 * CityCanvas. Draw walks the landmarks in CityLayout and hands their lots to one method per kind;
 * warehouses and shops are passed as whole landmarks, because their first stop decides which side
 * is the front. Parts made with Solid can be hit, while Box, Band and Top only add to the picture.
 * Sizes are mostly fixed metres measured from the lot's edges, so a lot made much smaller in
 * CityLayout would turn parts inside out or make them overlap.
 */
using System.Numerics;
using Kestrune.Engine.Rendering;

namespace Kestrune.Content.City;

/// <summary>The landmarks, each recognisable by shape and colour from the street.</summary>
internal static class LandmarkGeometry
{
    private const float Y0 = CityLayout.LotHeight;
    /// <summary>
    /// Lifts ground surfaces 4 cm above the lot, so the two do not lie in one plane and flicker.
    /// </summary>
    private const float PatchY = CityLayout.LotHeight + 0.04f;

    private static readonly Color[] ShopFronts =
    {
        new(0.8f, 0.2f, 0.2f), new(0.2f, 0.6f, 0.3f), new(0.2f, 0.4f, 0.8f), new(0.95f, 0.55f, 0.1f),
        new(0.55f, 0.25f, 0.65f), new(0.1f, 0.6f, 0.65f),
    };

    public static void Draw(CityCanvas canvas)
    {
        Hospital(canvas, CityLayout.Hospital.Lot);
        FireStation(canvas, CityLayout.FireStation.Lot);
        PoliceStation(canvas, CityLayout.PoliceStation.Lot);
        BusTerminal(canvas, CityLayout.BusTerminal.Lot);
        foreach (var stand in CityLayout.TaxiStands)
        {
            // Only the kiosk is built here; the signs and the yellow bays at the stand's stops
            // come from PropGeometry.
            var kiosk = stand.Lot.Inset(1.5f);
            canvas.Solid(kiosk, Y0, Y0 + 3f, CityPalette.TaxiYellow);
            canvas.Band(kiosk, Y0 + 2.3f, Y0 + 3f, CityPalette.DoorDark);
        }
        foreach (var warehouse in CityLayout.Warehouses)
        {
            Warehouse(canvas, warehouse);
        }
        for (var i = 0; i < CityLayout.Shops.Length; i++)
        {
            // Colours repeat after the sixth shop: index 6 gets the first colour again. Inserting
            // a shop in the layout therefore recolours those after it.
            Shop(canvas, CityLayout.Shops[i], ShopFronts[i % ShopFronts.Length]);
        }
        Fountain(canvas, CityLayout.CentralPlaza);
    }

    /// <summary>White blocks with glass bands, a red cross on the front and on the roof, a canopy over the door.</summary>
    private static void Hospital(CityCanvas canvas, CityRect lot)
    {
        // The main block is 40 m deep and the two 35 m wings start at its back wall. The lot must
        // be over 65 m deep for the wings to have any depth, and at least 78 m wide to keep them
        // from overlapping.
        var main = new CityRect(lot.MinX + 9f, lot.MinZ + 21f, lot.MaxX - 9f, lot.MinZ + 61f);
        var westWing = new CityRect(lot.MinX + 4f, main.MaxZ, lot.MinX + 39f, lot.MaxZ - 4f);
        var eastWing = new CityRect(lot.MaxX - 39f, main.MaxZ, lot.MaxX - 4f, lot.MaxZ - 4f);
        const float height = 30f;
        canvas.Solid(main, Y0, Y0 + height, CityPalette.White);
        canvas.Solid(westWing, Y0, Y0 + 14f, CityPalette.White);
        canvas.Solid(eastWing, Y0, Y0 + 18f, CityPalette.White);
        // Gives glass bands at 5, 11, 17 and 23 m; stopping 3 m below the roof keeps the last one,
        // which ends at 24.6 m, clear of the edge.
        for (var y = 5f; y < height - 3f; y += 6f)
        {
            canvas.Band(main, Y0 + y, Y0 + y + 1.6f, new Color(0.55f, 0.75f, 0.9f));
        }
        canvas.Band(westWing, Y0 + 6f, Y0 + 7.6f, new Color(0.55f, 0.75f, 0.9f));
        canvas.Band(eastWing, Y0 + 8f, Y0 + 9.6f, new Color(0.55f, 0.75f, 0.9f));
        canvas.Band(main, Y0, Y0 + 0.8f, CityPalette.HospitalRed);

        // The cross on the front, high up, on a white board standing proud of the glass.
        var front = main.MinZ - 0.3f;
        var cx = main.CenterX;
        canvas.Box(new Vector3(cx, Y0 + 24f, front), new Vector3(10f, 10f, 0.3f), CityPalette.White);
        // The board reaches 0.45 m out from the wall and the red bars 0.6 m, so the cross stands
        // in front of the board instead of sinking into it.
        canvas.Box(new Vector3(cx, Y0 + 24f, front - 0.2f), new Vector3(2.6f, 7.5f, 0.2f), CityPalette.HospitalRed);
        canvas.Box(new Vector3(cx, Y0 + 24f, front - 0.2f), new Vector3(7.5f, 2.6f, 0.2f), CityPalette.HospitalRed);

        // A cross on the roof for the helicopters.
        var roof = Y0 + height + 0.05f;
        canvas.Top(CityRect.FromCenter(cx, main.CenterZ, 3f, 12f), roof, CityPalette.HospitalRed);
        // The bars overlap in the middle, so the second lies 2 cm higher to keep them out of one
        // plane.
        canvas.Top(CityRect.FromCenter(cx, main.CenterZ, 12f, 3f), roof + 0.02f, CityPalette.HospitalRed);

        // Canopy over the ambulance bay, on two posts.
        var canopy = new CityRect(cx - 15f, lot.MinZ + 8f, cx + 15f, main.MinZ);
        // The roof is drawn but not solid; only the two posts at its outer edge can be hit. They
        // end at 4.5 m, its underside, and its back edge meets the main wall.
        canvas.Box(canopy, Y0 + 4.5f, Y0 + 5f, CityPalette.White);
        canvas.Band(canopy, Y0 + 4.5f, Y0 + 5f, CityPalette.HospitalRed, proud: 0.02f);
        foreach (var x in new[] { canopy.MinX + 1f, canopy.MaxX - 1f })
        {
            canvas.Solid(CityRect.FromCenter(x, canopy.MinZ + 1f, 0.5f, 0.5f), Y0, Y0 + 4.5f, CityPalette.White);
        }
        canvas.Top(new CityRect(lot.MinX + 4f, lot.MinZ, lot.MaxX - 4f, main.MinZ - 0.5f), PatchY, CityPalette.Asphalt);
    }

    /// <summary>Red, with three garage doors onto the avenue and a hose tower behind.</summary>
    private static void FireStation(CityCanvas canvas, CityRect lot)
    {
        var hall = new CityRect(lot.MinX + 5f, lot.MinZ + 5f, lot.MaxX - 14f, lot.MaxZ - 5f);
        canvas.Solid(hall, Y0, Y0 + 11f, CityPalette.FireRed);
        canvas.Band(hall, Y0 + 9f, Y0 + 10.2f, CityPalette.White);
        // Overlaps the hall's corner by 4 m in x and z, so the two join without a gap, and rises
        // to twice the hall's height.
        var tower = new CityRect(lot.MinX + 1f, lot.MinZ + 1f, lot.MinX + 9f, lot.MinZ + 9f);
        canvas.Solid(tower, Y0, Y0 + 22f, CityPalette.FireRed);
        canvas.Band(tower, Y0 + 19f, Y0 + 20.5f, CityPalette.White);
        canvas.Top(new CityRect(hall.MaxX, lot.MinZ, lot.MaxX, lot.MaxZ), PatchY, CityPalette.Concrete);

        // Doors on the east face.
        var doorWidth = 10f;
        // Three doors leave four equal gaps. A 40 m hall gives 2.5 m gaps, with doors starting at
        // 2.5, 15 and 27.5 m. The hall must be over 33.2 m deep, or the frames, 0.4 m wider on
        // both sides, would touch.
        var gap = (hall.Depth - 3f * doorWidth) / 4f;
        for (var i = 0; i < 3; i++)
        {
            var z0 = hall.MinZ + gap + i * (doorWidth + gap);
            var frame = new CityRect(hall.MaxX, z0 - 0.4f, hall.MaxX + 0.08f, z0 + doorWidth + 0.4f);
            canvas.Box(frame, Y0, Y0 + 6.4f, CityPalette.White);
            canvas.Box(new CityRect(hall.MaxX + 0.08f, z0, hall.MaxX + 0.14f, z0 + doorWidth), Y0, Y0 + 6f, new Color(0.78f, 0.78f, 0.8f));
        }
    }

    /// <summary>White with blue bands, a blue entrance block and a blue lamp.</summary>
    private static void PoliceStation(CityCanvas canvas, CityRect lot)
    {
        // The 25 m left free on the west holds the car park; the 14 m on the east holds the 9 m
        // entrance block and the lamp.
        var main = new CityRect(lot.MinX + 25f, lot.MinZ + 5f, lot.MaxX - 14f, lot.MaxZ - 5f);
        canvas.Solid(main, Y0, Y0 + 16f, CityPalette.White);
        canvas.Band(main, Y0, Y0 + 3.5f, CityPalette.PoliceBlue);
        canvas.Band(main, Y0 + 13f, Y0 + 15f, CityPalette.PoliceBlue);
        canvas.Band(main, Y0 + 7f, Y0 + 8.4f, CityPalette.Glass);
        var entrance = new CityRect(main.MaxX, main.CenterZ - 8f, main.MaxX + 9f, main.CenterZ + 8f);
        canvas.Solid(entrance, Y0, Y0 + 6f, CityPalette.PoliceBlue);
        canvas.Band(entrance, Y0 + 4.6f, Y0 + 5.4f, CityPalette.White);
        var lamp = new Vector3(entrance.MaxX + 2f, Y0, entrance.MinZ - 2f);
        canvas.Solid(lamp + new Vector3(0f, 1.5f, 0f), new Vector3(0.15f, 3f, 0.15f), CityPalette.Pole);
        canvas.Box(lamp + new Vector3(0f, 3.3f, 0f), new Vector3(0.7f, 0.7f, 0.7f), new Color(0.2f, 0.45f, 1f));

        // Car park to the west.
        var park = new CityRect(lot.MinX, main.MinZ, main.MinX - 3f, main.MaxZ);
        canvas.Top(park, PatchY, CityPalette.Asphalt);
        // Lines start 3 m in and stop at least 2 m before the end: a park 21 m deep gets six, at 3
        // to 18 m. They lie 3 cm above the asphalt to stay visible.
        for (var z = park.MinZ + 3f; z < park.MaxZ - 2f; z += 3f)
        {
            canvas.Top(new CityRect(park.MinX + 1f, z, park.MinX + 6f, z + 0.12f), PatchY + 0.03f, CityPalette.LaneWhite);
        }
    }

    /// <summary>A hall in green and grey and a long canopy over three bays.</summary>
    private static void BusTerminal(CityCanvas canvas, CityRect lot)
    {
        var hall = new CityRect(lot.MinX + 4f, lot.MinZ + 40f, lot.MinX + 34f, lot.MaxZ - 4f);
        canvas.Solid(hall, Y0, Y0 + 9f, new Color(0.78f, 0.8f, 0.8f));
        canvas.Band(hall, Y0 + 6.5f, Y0 + 8f, CityPalette.BusGreen);
        canvas.Band(hall, Y0, Y0 + 3f, CityPalette.Glass);

        var bays = new CityRect(hall.MaxX + 4f, lot.MinZ + 2f, lot.MaxX - 2f, lot.MaxZ - 2f);
        canvas.Top(bays, PatchY, CityPalette.Asphalt);
        var canopy = new CityRect(bays.MinX + 4f, bays.MinZ + 8f, bays.MaxX - 4f, bays.MaxZ - 8f);
        canvas.Box(canopy, Y0 + 5f, Y0 + 5.5f, CityPalette.BusGreen);
        for (var i = 1; i <= 3; i++)
        {
            // Platforms stand at the quarter points: bays 40 m wide put them at 10, 20 and 30 m.
            // They are drawn without being solid, unlike the posts on them.
            var x = bays.MinX + bays.Width * i / 4f;
            var platform = new CityRect(x - 1.5f, canopy.MinZ, x + 1.5f, canopy.MaxZ);
            canvas.Box(platform, PatchY, Y0 + 0.25f, CityPalette.Kerb);
            // Posts come every 20 m from 2 m inside the canopy, so one 50 m long gets them at 2,
            // 22 and 42 m.
            for (var z = canopy.MinZ + 2f; z < canopy.MaxZ; z += 20f)
            {
                canvas.Solid(CityRect.FromCenter(x, z, 0.4f, 0.4f), Y0, Y0 + 5f, CityPalette.Pole);
            }
        }
        var totem = new CityRect(lot.MinX + 1f, lot.MinZ + 30f, lot.MinX + 2f, lot.MinZ + 33f);
        canvas.Solid(totem, Y0, Y0 + 6f, CityPalette.BusGreen);
    }

    /// <summary>A long shed with loading doors facing its stop, and a yard in front.</summary>
    private static void Warehouse(CityCanvas canvas, Landmark warehouse)
    {
        var lot = warehouse.Lot;
        var stop = warehouse.Stop.Pavement;
        var dx = stop.X - lot.CenterX;
        var dz = stop.Z - lot.CenterZ;
        // Finds the side facing the stop by comparing offsets relative to the lot's size,
        // multiplied out to avoid dividing. On a lot 60 m wide and 30 m deep, a stop at dx 35, dz
        // 20 gives 1050 against 1200, so the front is a z side although dx is larger. A tie also
        // picks z.
        var frontX = MathF.Abs(dx) * lot.Depth > MathF.Abs(dz) * lot.Width;
        const float yard = 16f;
        // The yard is cut from the front side only, and the sign of the offset tells which of the
        // two opposite sides that is. The lot itself stays whole, as the concrete below covers all
        // of it.
        var shed = frontX
            ? (dx > 0f ? lot with { MaxX = lot.MaxX - yard } : lot with { MinX = lot.MinX + yard })
            : (dz > 0f ? lot with { MaxZ = lot.MaxZ - yard } : lot with { MinZ = lot.MinZ + yard });
        shed = shed.Inset(1f);
        var body = new Color(0.5f, 0.58f, 0.66f);
        canvas.Solid(shed, Y0, Y0 + 12f, body);
        canvas.Band(shed, Y0 + 10.5f, Y0 + 11.5f, CityPalette.Shade(body, 0.75f));
        canvas.Top(lot, PatchY, CityPalette.Concrete);

        const int doors = 4;
        var length = frontX ? shed.Depth : shed.Width;
        for (var i = 0; i < doors; i++)
        {
            // Centres each door in its quarter of the front: 40 m gives 5, 15, 25 and 35 m. Doors
            // are 5 m wide, so a front under 20 m would make them overlap.
            var s = (i + 0.5f) * length / doors;
            CityRect door;
            if (frontX)
            {
                // A rectangle grows from its minimum, so on the low side it starts 0.08 m outside
                // the wall; either way the door sticks outwards. The z case below does the same.
                var x = dx > 0f ? shed.MaxX : shed.MinX - 0.08f;
                door = new CityRect(x, shed.MinZ + s - 2.5f, x + 0.08f, shed.MinZ + s + 2.5f);
            }
            else
            {
                var z = dz > 0f ? shed.MaxZ : shed.MinZ - 0.08f;
                door = new CityRect(shed.MinX + s - 2.5f, z, shed.MinX + s + 2.5f, z + 0.08f);
            }
            canvas.Box(door, Y0, Y0 + 5f, CityPalette.DoorDark);
        }
    }

    /// <summary>Two floors with a coloured shop front, an awning and a sign board over the pavement side.</summary>
    private static void Shop(CityCanvas canvas, Landmark shop, Color front)
    {
        var lot = shop.Lot;
        var body = new Color(0.88f, 0.84f, 0.74f);
        canvas.Solid(lot, Y0, Y0 + 8f, body);
        canvas.Band(lot, Y0, Y0 + 3.4f, front);
        canvas.Band(lot, Y0 + 5f, Y0 + 6.2f, CityPalette.Windows(body));
        var stop = shop.Stop.Pavement;
        var dx = stop.X - lot.CenterX;
        var dz = stop.Z - lot.CenterZ;
        // Same test as in Warehouse; the landmark needs at least one stop, since Stop reads the
        // first entry.
        var frontX = MathF.Abs(dx) * lot.Depth > MathF.Abs(dz) * lot.Width;
        CityRect awning;
        if (frontX)
        {
            // The shop fills its lot, so the awning reaches 1.4 m beyond it. Being a Box, it does
            // not block anything passing there.
            var x = dx > 0f ? lot.MaxX : lot.MinX - 1.4f;
            awning = new CityRect(x, lot.MinZ + 1f, x + 1.4f, lot.MaxZ - 1f);
        }
        else
        {
            var z = dz > 0f ? lot.MaxZ : lot.MinZ - 1.4f;
            awning = new CityRect(lot.MinX + 1f, z, lot.MaxX - 1f, z + 1.4f);
        }
        canvas.Box(awning, Y0 + 3.4f, Y0 + 3.7f, CityPalette.Awning);
        canvas.Band(lot, Y0 + 7f, Y0 + 7.9f, front, proud: 0.1f);
    }

    private static void Fountain(CityCanvas canvas, CityRect plaza)
    {
        var c = plaza.Center(Y0);
        canvas.TileAt(c.X, c.Z).AddCylinder(c + new Vector3(0f, 0.35f, 0f), 6f, 0.7f, 10, CityPalette.Kerb);
        // The square's corners are about 5.4 m from the centre, inside the ten-sided basin of
        // radius 6, and 2 cm above its top so that the water shows.
        canvas.Top(CityRect.FromCenter(c.X, c.Z, 7.6f, 7.6f), Y0 + 0.72f, CityPalette.PondWater);
        canvas.TileAt(c.X, c.Z).AddCylinder(c + new Vector3(0f, 1.5f, 0f), 0.6f, 3f, 6, CityPalette.White);
        // Basin and column share this one low box, because the cylinders bring no solid of their
        // own.
        canvas.Solids.Add(new SolidBox(c + new Vector3(0f, 0.5f, 0f), new Vector3(10f, 1f, 10f), Quaternion.Identity));
    }
}
