using System.Numerics;

namespace Kestrune.Content.City;

/// <summary>
/// Short pale streaks on the water near the land, across the current, so the channel and the sea read as water
/// and not as blue ground. Placed on a jittered grid from each cell's own position, the same every build.
/// </summary>
internal static class WaterGlints
{
    private const float Cell = 9f;
    private const float Reach = 70f;
    private const float Lift = 0.02f;

    public static void Draw(Kestrune.Engine.Rendering.MeshBuilder builder)
    {
        var y = CityLayout.WaterLevel + Lift;
        foreach (var (_, r) in CityLayout.WaterVolumes)
        {
            var near = Clip(r, CityLayout.Mainland.Inset(-Reach));
            if (near.IsEmpty)
            {
                near = Clip(r, CityLayout.Island.Inset(-Reach));
            }
            if (near.IsEmpty)
            {
                continue;
            }
            for (var x = near.MinX; x < near.MaxX - Cell; x += Cell)
            {
                for (var z = near.MinZ; z < near.MaxZ - Cell; z += Cell)
                {
                    var h = Hash(x, z);
                    if (h % 3 == 0)
                    {
                        continue;
                    }
                    var cx = x + (h % 7) * Cell / 8f + 0.5f;
                    var cz = z + (h / 7 % 7) * Cell / 8f + 0.5f;
                    var half = 0.8f + (h / 49 % 4) * 0.45f;
                    const float width = 0.18f;
                    builder.AddQuad(new Vector3(cx - half, y, cz - width), new Vector3(cx - half, y, cz + width),
                        new Vector3(cx + half, y, cz + width), new Vector3(cx + half, y, cz - width), CityPalette.WaterSparkle);
                }
            }
        }
    }

    private static CityRect Clip(CityRect a, CityRect b)
    {
        var r = new CityRect(MathF.Max(a.MinX, b.MinX), MathF.Max(a.MinZ, b.MinZ), MathF.Min(a.MaxX, b.MaxX), MathF.Min(a.MaxZ, b.MaxZ));
        return r;
    }

    private static int Hash(float x, float z) => (int)((uint)((int)x * 73856093 ^ (int)z * 19349663) % 100_000u);
}
