/*
 * Draws the track along x at the single RailwayZ, in two forms. On rail-bed lots, Draw lays
 * sleepers and raised rails; at the level crossings, DrawLevelCrossing continues the rails as flat
 * strips on the road and sets up two warning crosses. Both use the same half gauge and rail width,
 * so the rails line up where bed and road meet.
 */
using System.Numerics;
using Kestrune.Engine.Mathematics;

namespace Kestrune.Content.City;

/// <summary>The railway: rails on the bed, sleepers as dark bands, flush rails and warning crosses at the level crossings.</summary>
internal static class RailwayGeometry
{
    private const float RailWidth = 0.12f;
    private const float RailHeight = 0.14f;
    private const float SleeperPeriod = 3f;

    public static void Draw(CityCanvas canvas)
    {
        var z = CityLayout.RailwayZ;
        var g = CityLayout.RailHalfGauge;
        foreach (var lot in CityLots.All)
        {
            if (lot.Kind != LotKind.RailBed)
            {
                continue;
            }
            var bed = lot.Area;
            var y = CityLayout.RailBedHeight;
            // Sleepers restart 1 m into each bed, and the test keeps the last from hanging over
            // the end: a 10 m bed gets them at 1, 4 and 7 m.
            for (var x = bed.MinX + 1f; x + 0.5f < bed.MaxX; x += SleeperPeriod)
            {
                canvas.Top(new CityRect(x, z - 1.3f, x + 0.5f, z + 1.3f), y + 0.02f, CityPalette.Sleeper);
            }
            foreach (var rz in new[] { z - g, z + g })
            {
                canvas.LongBox(new CityRect(bed.MinX, rz - RailWidth * 0.5f, bed.MaxX, rz + RailWidth * 0.5f), y, y + RailHeight, CityPalette.Rail);
            }
        }
        foreach (var crossing in CityLayout.LevelCrossings)
        {
            DrawLevelCrossing(canvas, crossing);
        }
    }

    /// <summary>Rails flush with the road, and a warning cross on the right of each approach.</summary>
    private static void DrawLevelCrossing(CityCanvas canvas, Vector3 at)
    {
        var half = CityLayout.RoadWidth * 0.5f;
        foreach (var rz in new[] { at.Z - CityLayout.RailHalfGauge, at.Z + CityLayout.RailHalfGauge })
        {
            // The road surface is at y = 0, so 4 cm is enough to show the rails without a step.
            canvas.Top(new CityRect(at.X - half, rz - RailWidth * 0.5f, at.X + half, rz + RailWidth * 0.5f), 0.04f, CityPalette.Rail);
        }
        var rail = CityLayout.Railway;
        // Northbound traffic keeps to the east, southbound to the west.
        WarningCross(canvas, new Vector3(at.X + half + 1.5f, CityLayout.LotHeight, rail.MinZ - 2f));
        // Both crosses stand 1.5 m beside the road and 2 m before the railway strip, on the side
        // their traffic comes from.
        WarningCross(canvas, new Vector3(at.X - half - 1.5f, CityLayout.LotHeight, rail.MaxZ + 2f));
    }

    private static void WarningCross(CityCanvas canvas, Vector3 foot)
    {
        canvas.Solid(foot + new Vector3(0f, 1.6f, 0f), new Vector3(0.15f, 3.2f, 0.15f), CityPalette.Pole);
        var centre = foot + new Vector3(0f, 2.9f, 0f);
        // The boards are thin along z and rolled 40 degrees either way, so the X faces traffic on
        // the north–south road. Only the post is solid.
        canvas.Box(centre, new Vector3(1.7f, 0.28f, 0.06f), CityPalette.White, QuaternionUtil.Euler(0f, 0f, 40f));
        canvas.Box(centre, new Vector3(1.7f, 0.28f, 0.06f), CityPalette.HospitalRed, QuaternionUtil.Euler(0f, 0f, -40f));
    }
}
