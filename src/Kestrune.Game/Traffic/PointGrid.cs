namespace Kestrune.Game.Traffic;

/// <summary>Points, each with a heading, hashed into cubes one radius wide, so "is any point nearer than the radius" looks at 27 cells, not at every point.</summary>
internal sealed class PointGrid
{
    /// <summary>Two vehicles further apart than this sideways, heading opposite ways, pass each other in their own lanes.</summary>
    private const float PassingOffset = 2.5f;

    private readonly float radius;
    private readonly Dictionary<(int X, int Y, int Z), List<(Vector3 Point, Vector3 Heading)>> cells = new();

    public PointGrid(float radius) => this.radius = radius;

    public void Add(Vector3 point, Vector3 heading = default)
    {
        var key = Cell(point);
        if (!cells.TryGetValue(key, out var list))
        {
            list = new List<(Vector3, Vector3)>(2);
            cells[key] = list;
        }
        list.Add((point, heading));
    }

    /// <summary>Whether a point added before lies strictly nearer than the radius.</summary>
    public bool AnyNearer(Vector3 point) => Any(point, default);

    /// <summary>Whether a vehicle added before stands nearer than the radius, unless it comes the other way in the next lane.</summary>
    public bool AnyInTheWay(Vector3 point, Vector3 heading) => Any(point, heading);

    private bool Any(Vector3 point, Vector3 heading)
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
                    foreach (var (other, otherHeading) in list)
                    {
                        if (Vector3.Distance(other, point) < radius && !Passing(point, heading, other, otherHeading))
                        {
                            return true;
                        }
                    }
                }
            }
        }
        return false;
    }

    private static bool Passing(Vector3 point, Vector3 heading, Vector3 other, Vector3 otherHeading)
    {
        if (heading == default || Vector3.Dot(heading, otherHeading) > -0.5f)
        {
            return false;
        }
        var offset = other - point;
        var along = Vector3.Dot(offset, heading);
        var sideways = offset - heading * along;
        sideways.Y = 0f;
        return sideways.Length() >= PassingOffset;
    }

    private (int, int, int) Cell(Vector3 p) =>
        ((int)MathF.Floor(p.X / radius), (int)MathF.Floor(p.Y / radius), (int)MathF.Floor(p.Z / radius));
}
