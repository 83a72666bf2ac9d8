/*
 * Fills a CityPlan with building specs, patches, trees, lamps and a surface colour for the lots,
 * working from the fixed layout in CityLayout and CityLots. PlanAll is the entry: ordinary blocks
 * go through PlanBlock to PlanParcel, parks to PlanPark, and edge lots through PlanEdge to rows of
 * buildings or trees. It appends to the plan's lists, so a second call would add the objects
 * again. One Random feeds all the choices, so the result depends on the order of draws: adding,
 * skipping or moving one changes what is planned after it.
 */
using System.Numerics;
using Kestrune.Engine.Rendering;

namespace Kestrune.Content.City;

/// <summary>Fills the lots: buildings of the district's kind on the blocks, parks, shore trees, lamps.</summary>
internal sealed class BlockPlanner
{
    /// <summary>
    /// Gap that Split leaves between neighbouring parcels of a block.
    /// </summary>
    private const float Alley = 4f;
    /// <summary>
    /// Least width and depth of a parcel's building; PlanParcel leaves the parcel empty when either
    /// side falls below it.
    /// </summary>
    private const float MinBuilding = 10f;

    /// <summary>
    /// In x and z. DistrictOf measures from here, so the rings of districts are centred west of the
    /// origin.
    /// </summary>
    private static readonly Vector2 DowntownCentre = new(-80f, 0f);

    private readonly CityPlan plan;
    private readonly Random random;
    /// <summary>
    /// Areas that parcels and building rows must keep out of, each grown by 2 on all sides so that
    /// neighbours do not touch them.
    /// </summary>
    private readonly List<CityRect> reserved = new();

    public BlockPlanner(CityPlan plan, Random random)
    {
        this.plan = plan;
        this.random = random;
        foreach (var landmark in CityLayout.AllLandmarks)
        {
            reserved.Add(landmark.Lot.Inset(-2f));
        }
        reserved.Add(CityLayout.CentralPlaza.Inset(-2f));
        reserved.Add(CityLayout.Farmyard.Inset(-2f));
    }

    /// <summary>
    /// Picked per block by DistrictOf; it decides the ground colour, the parcel grid, the odds of
    /// open ground and the kind of building.
    /// </summary>
    private enum District
    {
        Downtown,
        Midtown,
        Residential,
        Industrial,
    }

    public void PlanAll()
    {
        // These keep their fixed lots and take only height and colour from the random stream,
        // ahead of all other draws.
        foreach (var burning in CityLayout.BurningBuildings)
        {
            plan.Buildings.Add(new BuildingSpec(burning.Lot, Range(12f, 18f), Pick(CityPalette.Midtown), BuildingStyle.Apartment));
        }
        foreach (var lot in CityLots.All)
        {
            switch (lot.Kind)
            {
                // Parks are listed by their interior, so the lot is inset by the pavement before
                // the lookup. The match is exact: an entry that differs slightly from the inset
                // lot makes the park an ordinary block.
                case LotKind.Block when Array.IndexOf(CityLayout.Parks, lot.Area.Inset(CityLayout.PavementWidth)) >= 0:
                    PlanPark(lot.Area);
                    break;
                case LotKind.Block:
                    PlanBlock(lot.Area);
                    break;
                case LotKind.Edge:
                    PlanEdge(lot.Area);
                    break;
            }
        }
        PlanBridgeLamps();
    }

    private void PlanBridgeLamps()
    {
        var deck = CityLayout.BridgeDeck;
        // A pair every 28, 0.8 in from each edge, which puts the lamps on the 1.5 wide walkways
        // and inside the 0.3 parapet.
        for (var x = deck.MinX + 14f; x < deck.MaxX - 10f; x += 28f)
        {
            plan.Lamps.Add(new Vector3(x, BridgeGeometry.WalkwayHeight, deck.MinZ + 0.8f));
            plan.Lamps.Add(new Vector3(x, BridgeGeometry.WalkwayHeight, deck.MaxZ - 0.8f));
        }
    }

    private void PlanBlock(CityRect block)
    {
        var district = DistrictOf(block);
        var interior = block.Inset(CityLayout.PavementWidth);
        // Keyed by the whole block, pavement included, not by the interior.
        plan.LotSurfaces[block] = district switch
        {
            District.Downtown => CityPalette.Plaza,
            District.Midtown => CityPalette.Pavement,
            District.Residential => CityPalette.Grass,
            _ => CityPalette.Concrete,
        };
        plan.Lamps.Add(new Vector3(block.MinX + 1.5f, CityLayout.LotHeight, block.MinZ + 1.5f));
        plan.Lamps.Add(new Vector3(block.MaxX - 1.5f, CityLayout.LotHeight, block.MaxZ - 1.5f));

        // The upper bound of Next is exclusive: industrial blocks get 1 or 2 parcels each way,
        // residential ones 3 or 4 by 2 or 3, the others 2 or 3 each way.
        var (nx, nz) = district switch
        {
            District.Industrial => (random.Next(1, 3), random.Next(1, 3)),
            District.Residential => (random.Next(3, 5), random.Next(2, 4)),
            _ => (random.Next(2, 4), random.Next(2, 4)),
        };
        // The cuts are shared by the whole grid, so the alleys run straight through the block.
        var xCuts = Split(interior.MinX, interior.MaxX, nx);
        var zCuts = Split(interior.MinZ, interior.MaxZ, nz);
        for (var a = 0; a < nx; a++)
        {
            for (var b = 0; b < nz; b++)
            {
                var parcel = new CityRect(xCuts[a].Min, zCuts[b].Min, xCuts[a].Max, zCuts[b].Max);
                // A reserved parcel is dropped whole, not trimmed, and uses no random draws.
                if (IsReserved(parcel))
                {
                    continue;
                }
                PlanParcel(parcel, district);
            }
        }
        if (district == District.Residential)
        {
            PlanStreetTrees(block);
        }
        // The parcels over the plaza were skipped as reserved, so its patch and four corner trees
        // are added here.
        if (block.Contains(CityLayout.CentralPlaza))
        {
            var p = CityLayout.CentralPlaza;
            plan.Patches.Add(new Patch(p, PatchKind.Plaza));
            AddTree(p.MinX + 5f, p.MinZ + 5f);
            AddTree(p.MaxX - 5f, p.MinZ + 5f);
            AddTree(p.MinX + 5f, p.MaxZ - 5f);
            AddTree(p.MaxX - 5f, p.MaxZ - 5f);
        }
    }

    private void PlanParcel(CityRect parcel, District district)
    {
        // Drawn for each parcel; a value under the district's threshold leaves the ground open.
        // Otherwise no case matches and control goes on to the building below.
        var open = random.NextSingle();
        switch (district)
        {
            case District.Downtown when open < 0.1f:
                plan.Patches.Add(new Patch(parcel, PatchKind.Plaza));
                AddTree(parcel.CenterX, parcel.CenterZ);
                return;
            case District.Midtown when open < 0.14f:
                plan.Patches.Add(new Patch(parcel, PatchKind.CarPark));
                return;
            case District.Residential when open < 0.15f:
                for (var i = 0; i < 3; i++)
                {
                    AddTree(Range(parcel.MinX + 3f, parcel.MaxX - 3f), Range(parcel.MinZ + 3f, parcel.MaxZ - 3f));
                }
                return;
            case District.Industrial when open < 0.25f:
                plan.Patches.Add(new Patch(parcel, PatchKind.Yard));
                return;
        }

        var maxInset = district == District.Industrial ? 1f : 2.5f;
        // Each side is pulled in by its own draw, so fronts do not line up. At worst a parcel
        // loses 5 in width and depth, or 2 in an industrial block.
        var footprint = new CityRect(
            parcel.MinX + Range(0f, maxInset), parcel.MinZ + Range(0f, maxInset),
            parcel.MaxX - Range(0f, maxInset), parcel.MaxZ - Range(0f, maxInset));
        if (footprint.Width < MinBuilding || footprint.Depth < MinBuilding)
        {
            return;
        }
        // One draw sets both height and style, which ties them together. Downtown the power of 1.5
        // favours lower buildings: r = 0.5 gives about 35, not 41, and towers start above r =
        // 0.55, at about 37.5. In Midtown offices are the ones taller than 22.
        var r = random.NextSingle();
        var (height, palette, style) = district switch
        {
            District.Downtown => (22f + 38f * MathF.Pow(r, 1.5f), CityPalette.Downtown, r > 0.55f ? BuildingStyle.Tower : BuildingStyle.Office),
            District.Midtown => (12f + 20f * r, CityPalette.Midtown, r > 0.5f ? BuildingStyle.Office : BuildingStyle.Apartment),
            District.Residential => (8f + 10f * r, CityPalette.Residential, BuildingStyle.Apartment),
            _ => (8f + 6f * r, CityPalette.Industrial, BuildingStyle.Industrial),
        };
        plan.Buildings.Add(new BuildingSpec(footprint, height, Pick(palette), style));
    }

    private void PlanPark(CityRect block)
    {
        var interior = block.Inset(CityLayout.PavementWidth);
        plan.LotSurfaces[block] = CityPalette.ParkGrass;
        plan.Lamps.Add(new Vector3(block.MinX + 1.5f, CityLayout.LotHeight, block.MinZ + 1.5f));
        plan.Lamps.Add(new Vector3(block.MaxX - 1.5f, CityLayout.LotHeight, block.MaxZ - 1.5f));
        // Two paths, each 4 wide, cross at the middle of the park.
        var pathX = new CityRect(interior.MinX, interior.CenterZ - 2f, interior.MaxX, interior.CenterZ + 2f);
        var pathZ = new CityRect(interior.CenterX - 2f, interior.MinZ, interior.CenterX + 2f, interior.MaxZ);
        plan.Patches.Add(new Patch(pathX, PatchKind.Path));
        plan.Patches.Add(new Patch(pathZ, PatchKind.Path));
        // Measured from the park's centre the pond spans 9 to 35 in x and 13 to 31 in z, so it
        // clears the paths, which reach only 2 from their centre lines.
        var pond = CityRect.FromCenter(interior.CenterX + 22f, interior.CenterZ + 22f, 26f, 18f);
        plan.Patches.Add(new Patch(pond, PatchKind.Pond));

        // Trees on a jittered grid, clear of the paths and the pond.
        const float step = 16f;
        for (var x = interior.MinX + 6f; x < interior.MaxX - 4f; x += step)
        {
            for (var z = interior.MinZ + 6f; z < interior.MaxZ - 4f; z += step)
            {
                var tx = x + Range(-3f, 3f);
                var tz = z + Range(-3f, 3f);
                // The negative inset grows each area by 3. The test uses the jittered position,
                // since a grid point in the clear can be moved too close.
                if (pathX.Inset(-3f).Contains(tx, tz) || pathZ.Inset(-3f).Contains(tx, tz) || pond.Inset(-3f).Contains(tx, tz))
                {
                    continue;
                }
                AddTree(tx, tz);
            }
        }
    }

    private void PlanEdge(CityRect lot)
    {
        plan.LotSurfaces[lot] = CityPalette.Grass;
        // The cases run from the most specific to the least: the two island lots by equality, then
        // the strips with buildings, and last a plain row of trees.
        if (lot == CityLayout.IslandNorthLot)
        {
            // Trees along the farm tracks between the fields.
            for (var z = lot.MinZ + 10f; z < lot.MaxZ - 5f; z += 22f)
            {
                AddTree(460f, z);
            }
            return;
        }
        if (lot == CityLayout.IslandSouthLot)
        {
            // An orchard between the houses and the south field.
            for (var x = lot.MinX + 10f; x < 452f; x += 12f)
            {
                // The second row is shifted by half the 12 spacing, so the trees stand staggered.
                AddTree(x, -140f);
                AddTree(x + 6f, -150f);
            }
            return;
        }
        // The strip between the last street and the railway. These are exact float comparisons, so
        // the lot's edges must be computed in the same way as here; otherwise the strip falls
        // through to trees.
        if (lot.MinZ == CityLayout.StreetZs[^1] + CityLayout.RoadWidth * 0.5f && lot.MaxZ == CityLayout.Railway.MinZ)
        {
            PlanRow(lot, CityPalette.Residential, BuildingStyle.Apartment, 8f, 14f);
            return;
        }
        // The strip beyond the first street, where it reaches into the industrial quarter's range
        // of x. Sheds take the part from the quarter's MinX on, and trees the rest, ending 10
        // short of the sheds.
        if (lot.MaxZ == CityLayout.StreetZs[0] - CityLayout.RoadWidth * 0.5f && lot.MaxX > CityLayout.IndustrialQuarter.MinX)
        {
            var docks = lot with { MinX = CityLayout.IndustrialQuarter.MinX };
            PlanRow(docks, CityPalette.Industrial, BuildingStyle.Industrial, 8f, 12f);
            PlanTreeRow(lot with { MaxX = docks.MinX - 10f });
            return;
        }
        PlanTreeRow(lot);
    }

    /// <summary>A row of buildings along the road side of a long lot, with gaps.</summary>
    private void PlanRow(CityRect lot, Color[] palette, BuildingStyle style, float minHeight, float maxHeight)
    {
        var interior = lot.Inset(CityLayout.PavementWidth);
        // The road lies on the side nearer z = 0: the low edge of a lot at positive z, the high
        // edge otherwise. Footprints start at that line and grow away from it.
        var road = lot.MinZ > 0f ? interior.MinZ : interior.MaxZ;
        var x = interior.MinX + Range(2f, 8f);
        while (true)
        {
            var width = Range(22f, 38f);
            // The first width that does not fit ends the row, even if a narrower building would
            // still have fitted.
            if (x + width > interior.MaxX)
            {
                break;
            }
            var depth = MathF.Min(Range(18f, 28f), interior.Depth);
            var footprint = lot.MinZ > 0f
                ? new CityRect(x, road, x + width, road + depth)
                : new CityRect(x, road - depth, x + width, road);
            if (!IsReserved(footprint))
            {
                plan.Buildings.Add(new BuildingSpec(footprint, Range(minHeight, maxHeight), Pick(palette), style));
            }
            // Also advances past a reserved footprint, which leaves a wider gap in the row.
            x += width + Range(5f, 12f);
        }
    }

    /// <summary>Trees down the middle of a strip of shore.</summary>
    private void PlanTreeRow(CityRect lot)
    {
        var alongX = lot.Width >= lot.Depth;
        var length = alongX ? lot.Width : lot.Depth;
        // Too narrow or too short a strip gets no trees; this also covers a remainder left over by
        // PlanEdge.
        if (MathF.Min(lot.Width, lot.Depth) < 8f || length < 20f)
        {
            return;
        }
        var spacing = 32f;
        // A strip 100 long gets trees at 10, 42 and 74.
        for (var s = 10f; s < length - 8f; s += spacing)
        {
            var x = alongX ? lot.MinX + s : lot.CenterX;
            var z = alongX ? lot.CenterZ : lot.MinZ + s;
            AddTree(x, z);
        }
    }

    private void PlanStreetTrees(CityRect block)
    {
        var offset = 2f;
        // Starting at 18 keeps the trees away from the corner lamps. A side 100 long gets trees at
        // 18, 46 and 74.
        for (var s = 18f; s < block.Width - 12f; s += 28f)
        {
            AddTree(block.MinX + s, block.MinZ + offset);
            AddTree(block.MinX + s, block.MaxZ - offset);
        }
        for (var s = 18f; s < block.Depth - 12f; s += 28f)
        {
            AddTree(block.MinX + offset, block.MinZ + s);
            AddTree(block.MaxX - offset, block.MinZ + s);
        }
    }

    private void AddTree(float x, float z)
    {
        // Two draws per tree, the conifer choice before the size; about three in ten are conifers.
        var conifer = random.NextSingle() < 0.3f;
        plan.Trees.Add(new TreeSpec(new Vector3(x, CityLayout.LotHeight, z), Range(6f, 10f), conifer));
    }

    private bool IsReserved(CityRect rect)
    {
        foreach (var r in reserved)
        {
            if (r.Overlaps(rect))
            {
                return true;
            }
        }
        return false;
    }

    private static District DistrictOf(CityRect block)
    {
        // Tested before the distance, so it wins even near the centre. The whole block must lie
        // inside the quarter.
        if (CityLayout.IndustrialQuarter.Contains(block))
        {
            return District.Industrial;
        }
        // Measured to the block's centre: one centred at (100, 0) is 180 away and Downtown, one at
        // (120, 0) is 200 away and Midtown.
        var d = Vector2.Distance(new Vector2(block.CenterX, block.CenterZ), DowntownCentre);
        return d < 190f ? District.Downtown : d < 380f ? District.Midtown : District.Residential;
    }

    /// <summary>Cuts a span into <paramref name="count"/> parts of random size with alleys between.</summary>
    private (float Min, float Max)[] Split(float min, float max, int count)
    {
        var weights = new float[count];
        var total = 0f;
        for (var i = 0; i < count; i++)
        {
            weights[i] = Range(0.7f, 1.3f);
            total += weights[i];
        }
        // Alleys come off first and the weights share out the rest. A span of 0 to 80 in two parts
        // with weights 0.8 and 1.2 leaves 76, giving 0 to 30.4 and 34.4 to 80.
        var usable = max - min - Alley * (count - 1);
        var parts = new (float, float)[count];
        var at = min;
        for (var i = 0; i < count; i++)
        {
            var size = usable * weights[i] / total;
            // The last part ends exactly at max, so rounding in the running sum cannot move the
            // block's edge.
            parts[i] = (at, i == count - 1 ? max : at + size);
            at += size + Alley;
        }
        return parts;
    }

    private float Range(float min, float max) => min + random.NextSingle() * (max - min);

    /// <summary>
    /// Two draws, the colour and then its brightness, so buildings that share a palette entry still
    /// differ a little.
    /// </summary>
    private Color Pick(Color[] palette) => CityPalette.Shade(palette[random.Next(palette.Length)], Range(0.92f, 1.06f));
}
