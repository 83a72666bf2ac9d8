using System.Numerics;
using Kestrune.Engine.Rendering;

namespace Kestrune.Content.City;

/// <summary>Small things that give depth: trees, lamps, bus shelters, taxi signs, and the surfaces laid on lots.</summary>
internal static class PropGeometry
{
    private const float PatchY = CityLayout.LotHeight + 0.04f;
    private const float PatchMarkY = CityLayout.LotHeight + 0.07f;

    public static void Draw(CityCanvas canvas, CityPlan plan)
    {
        foreach (var patch in plan.Patches)
        {
            DrawPatch(canvas, patch);
        }
        foreach (var tree in plan.Trees)
        {
            Tree(canvas, tree);
        }
        foreach (var lamp in plan.Lamps)
        {
            Lamp(canvas, lamp);
        }
        foreach (var stop in CityLayout.BusStops)
        {
            BusShelter(canvas, stop);
        }
        foreach (var stand in CityLayout.TaxiStands)
        {
            foreach (var stop in stand.Stops)
            {
                TaxiSign(canvas, stop);
            }
        }
    }

    private static void DrawPatch(CityCanvas canvas, Patch patch)
    {
        var r = patch.Area;
        switch (patch.Kind)
        {
            case PatchKind.Plaza:
                canvas.Top(r, PatchY, CityPalette.Plaza);
                break;
            case PatchKind.Yard:
                canvas.Top(r, PatchY, CityPalette.Concrete);
                break;
            case PatchKind.Path:
                canvas.Top(r, PatchY, CityPalette.Path);
                break;
            case PatchKind.Pond:
                canvas.Top(r, PatchY, CityPalette.PondWater);
                canvas.Band(r, CityLayout.LotHeight, PatchY + 0.25f, CityPalette.Kerb, proud: 0.3f);
                break;
            case PatchKind.CarPark:
                canvas.Top(r, PatchY, CityPalette.Asphalt);
                // Bays along the two long sides.
                var alongX = r.Width >= r.Depth;
                var length = alongX ? r.Width : r.Depth;
                for (var s = 3f; s < length - 2f; s += 2.8f)
                {
                    var a = (alongX ? r.MinX : r.MinZ) + s;
                    foreach (var (n0, n1) in new[] { (0f, 5f), (-5f, 0f) })
                    {
                        var edge = n0 == 0f ? (alongX ? r.MinZ : r.MinX) : (alongX ? r.MaxZ : r.MaxX);
                        var line = alongX
                            ? new CityRect(a, edge + n0, a + 0.12f, edge + n1)
                            : new CityRect(edge + n0, a, edge + n1, a + 0.12f);
                        canvas.Top(line, PatchMarkY, CityPalette.LaneWhite);
                    }
                }
                break;
        }
    }

    /// <summary>A trunk and a crown: a double pyramid for broadleaf, a cone of four faces for conifers.</summary>
    public static void Tree(CityCanvas canvas, TreeSpec tree)
    {
        var p = tree.Position;
        var h = tree.Height;
        var trunkTop = tree.Conifer ? 0.25f * h : 0.45f * h;
        canvas.Walls(CityRect.FromCenter(p.X, p.Z, 0.35f, 0.35f), p.Y, p.Y + trunkTop + 0.3f, CityPalette.Trunk, 0.6f);
        var crown = (tree.Conifer ? 0.24f : 0.3f) * h * 2f;
        canvas.Blob(p, crown, crown);
        canvas.Solids.Add(new SolidBox(p + new Vector3(0f, trunkTop * 0.5f, 0f), new Vector3(0.4f, trunkTop, 0.4f), Quaternion.Identity));

        // A turn per tree from its position, so neighbours differ without drawing from the seed.
        var turn = ((int)MathF.Abs(p.X * 7f + p.Z * 13f) % 90) * MathF.PI / 180f;
        var radius = tree.Conifer ? 0.24f * h : 0.3f * h;
        var ring = new Vector3[4];
        var ringY = tree.Conifer ? p.Y + trunkTop : p.Y + 0.68f * h;
        for (var i = 0; i < 4; i++)
        {
            var a = turn + i * MathF.PI * 0.5f;
            ring[i] = new Vector3(p.X + MathF.Cos(a) * radius, ringY, p.Z + MathF.Sin(a) * radius);
        }
        var apex = new Vector3(p.X, p.Y + h, p.Z);
        var leaves = tree.Conifer ? CityPalette.LeavesDark : CityPalette.Leaves;
        for (var i = 0; i < 4; i++)
        {
            canvas.Triangle(apex, ring[(i + 1) % 4], ring[i], leaves);
        }
        if (tree.Conifer)
        {
            canvas.Quad(ring[0], ring[1], ring[2], ring[3], CityPalette.Shade(leaves, 0.7f));
            return;
        }
        var bottom = new Vector3(p.X, p.Y + trunkTop, p.Z);
        for (var i = 0; i < 4; i++)
        {
            canvas.Triangle(bottom, ring[i], ring[(i + 1) % 4], CityPalette.LeavesDark);
        }
    }

    private static void Lamp(CityCanvas canvas, Vector3 foot)
    {
        const float height = 7f;
        canvas.Walls(CityRect.FromCenter(foot.X, foot.Z, 0.2f, 0.2f), foot.Y, foot.Y + height, CityPalette.Pole, 0.7f);
        canvas.Blob(foot, 0.8f, 0.8f);
        canvas.Box(foot + new Vector3(0f, height + 0.15f, 0f), new Vector3(0.6f, 0.3f, 0.6f), CityPalette.LampHead);
        canvas.Solids.Add(new SolidBox(foot + new Vector3(0f, height * 0.5f, 0f), new Vector3(0.25f, height, 0.25f), Quaternion.Identity));
        if (canvas.Detailed && CornerInward(foot) is { } inward)
        {
            canvas.BeginDetail();
            StreetFurniture(canvas, foot, inward);
            canvas.EndDetail();
        }
    }

    /// <summary>
    /// A bench and a bin by a corner lamp, along the two pavements that meet there. Drawn only in the detailed city
    /// and never solid, so what a vehicle can hit is the same whatever the preset.
    /// </summary>
    private static void StreetFurniture(CityCanvas canvas, Vector3 foot, Vector3 inward)
    {
        // The bench along x at the back of the pavement, its back to the block, facing the road.
        var bench = foot + new Vector3(inward.X * 3.4f, 0f, inward.Z * 0.5f);
        canvas.Box(bench + new Vector3(0f, 0.45f, 0f), new Vector3(1.6f, 0.08f, 0.45f), CityPalette.BenchWood);
        canvas.Box(bench + new Vector3(0f, 0.75f, inward.Z * 0.22f), new Vector3(1.6f, 0.3f, 0.06f), CityPalette.BenchWood);
        foreach (var end in new[] { -0.65f, 0.65f })
        {
            canvas.Box(bench + new Vector3(end, 0.22f, 0f), new Vector3(0.08f, 0.44f, 0.4f), CityPalette.Pole);
        }
        canvas.Blob(bench, 1.9f, 0.8f);
        var bin = foot + new Vector3(inward.X * 0.4f, 0f, inward.Z * 2.4f);
        canvas.Box(bin + new Vector3(0f, 0.45f, 0f), new Vector3(0.45f, 0.9f, 0.45f), CityPalette.BinGreen);
        canvas.Blob(bin, 0.7f, 0.7f);
    }

    /// <summary>Towards the middle of the lot a corner lamp stands on, along x and z; null for a lamp on no lot (the bridge).</summary>
    private static Vector3? CornerInward(Vector3 foot)
    {
        foreach (var lot in CityLots.All)
        {
            var r = lot.Area;
            if (lot.Kind != LotKind.RailBed && r.Contains(foot.X, foot.Z) && r.Width > 12f && r.Depth > 12f)
            {
                return new Vector3(MathF.Sign(r.CenterX - foot.X), 0f, MathF.Sign(r.CenterZ - foot.Z));
            }
        }
        return null;
    }

    /// <summary>A shelter at the back of the pavement, open to the road, with a green stop sign by the kerb.</summary>
    private static void BusShelter(CityCanvas canvas, KerbPoint stop)
    {
        var away = Vector3.Normalize(new Vector3(stop.Pavement.X - stop.Position.X, 0f, stop.Pavement.Z - stop.Position.Z));
        var along = stop.Facing;
        var y = CityLayout.LotHeight;
        var foot = stop.Pavement with { Y = y };
        canvas.Solid(Place(foot, along, away, 0f, 1.3f, y + 1.2f), Size(along, 3.4f, 2.4f, 0.12f), CityPalette.Glass);
        canvas.Box(Place(foot, along, away, 0f, 0.5f, y + 2.5f), Size(along, 3.8f, 0.14f, 1.8f), CityPalette.BusGreen);
        foreach (var end in new[] { -1.7f, 1.7f })
        {
            canvas.Box(Place(foot, along, away, end, 0.7f, y + 1.2f), Size(along, 0.08f, 2.4f, 1.2f), CityPalette.Glass);
        }
        var sign = Place(foot, along, away, 3.5f, -1.2f, y);
        canvas.Solid(sign + new Vector3(0f, 1.4f, 0f), new Vector3(0.12f, 2.8f, 0.12f), CityPalette.Pole);
        canvas.Box(sign + new Vector3(0f, 2.7f, 0f), Size(along, 0.08f, 0.6f, 0.6f), CityPalette.BusGreen);
    }

    /// <summary>A yellow sign by the kerb and a yellow bay on the road.</summary>
    private static void TaxiSign(CityCanvas canvas, KerbPoint stop)
    {
        var away = Vector3.Normalize(new Vector3(stop.Pavement.X - stop.Position.X, 0f, stop.Pavement.Z - stop.Position.Z));
        var along = stop.Facing;
        var y = CityLayout.LotHeight;
        var foot = Place(stop.Pavement with { Y = y }, along, away, 0f, -1.2f, y);
        canvas.Solid(foot + new Vector3(0f, 1.5f, 0f), new Vector3(0.12f, 3f, 0.12f), CityPalette.Pole);
        canvas.Box(foot + new Vector3(0f, 2.9f, 0f), Size(along, 1.1f, 0.55f, 0.1f), CityPalette.TaxiYellow);
        canvas.Box(foot + new Vector3(0f, 2.9f, 0f), Size(along, 1.14f, 0.16f, 0.12f), CityPalette.DoorDark);

        // Bay outline in the kerb-side lane.
        var centre = stop.Position;
        const float length = 18f;
        const float width = CityLayout.LaneWidth - 0.4f;
        foreach (var offset in new[] { -width * 0.5f, width * 0.5f })
        {
            var p = centre + away * offset;
            canvas.Top(Rect(p, along, length, 0.15f), 0.03f, CityPalette.TaxiYellow);
        }
        foreach (var end in new[] { -length * 0.5f, length * 0.5f })
        {
            var p = centre + along * end;
            canvas.Top(Rect(p, along, 0.15f, width), 0.03f, CityPalette.TaxiYellow);
        }
    }

    /// <summary>A point <paramref name="a"/> metres along the lane and <paramref name="w"/> metres away from the road.</summary>
    private static Vector3 Place(Vector3 origin, Vector3 along, Vector3 away, float a, float w, float y)
    {
        var p = origin + along * a + away * w;
        return p with { Y = y };
    }

    /// <summary>A world size from sizes along the lane, up, and away from the road (both axes are world axes here).</summary>
    private static Vector3 Size(Vector3 along, float sizeAlong, float height, float sizeAway) =>
        MathF.Abs(along.X) > 0.5f ? new Vector3(sizeAlong, height, sizeAway) : new Vector3(sizeAway, height, sizeAlong);

    private static CityRect Rect(Vector3 centre, Vector3 along, float sizeAlong, float sizeAcross) =>
        MathF.Abs(along.X) > 0.5f
            ? CityRect.FromCenter(centre.X, centre.Z, sizeAlong, sizeAcross)
            : CityRect.FromCenter(centre.X, centre.Z, sizeAcross, sizeAlong);
}
