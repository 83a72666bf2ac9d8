namespace Kestrune.Game.Traffic;

/// <summary>Points hashed into cubes one radius wide, so "is any point nearer than the radius" looks at 27 cells, not at every point.</summary>
internal sealed class PointGrid
{
    private readonly float radius;
    private readonly Dictionary<(int X, int Y, int Z), List<Vector3>> cells = new();

    public PointGrid(float radius) => this.radius = radius;

    public void Add(Vector3 point)
    {
        var key = Cell(point);
        if (!cells.TryGetValue(key, out var list))
        {
            list = new List<Vector3>(2);
            cells[key] = list;
        }
        list.Add(point);
    }

    /// <summary>Whether a point added before lies strictly nearer than the radius.</summary>
    public bool AnyNearer(Vector3 point)
    {
        var (cx, cy, cz) = Cell(point);
        for (var x = cx - 1; x <= cx + 1; x++)
        {
            for (var y = cy - 1; y <= cy + 1; y++)
            {
                for (var z = cz - 1; z <= cz + 1; z++)
                {
                    if (!cells.TryGetValue((x, y, z), out var list))
                    {
                        continue;
                    }
                    foreach (var other in list)
                    {
                        if (Vector3.Distance(other, point) < radius)
                        {
                            return true;
                        }
                    }
                }
            }
        }
        return false;
    }

    private (int, int, int) Cell(Vector3 p) =>
        ((int)MathF.Floor(p.X / radius), (int)MathF.Floor(p.Y / radius), (int)MathF.Floor(p.Z / radius));
}
