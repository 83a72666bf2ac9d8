namespace Kestrune.Content.City;

public enum LotKind
{
    /// <summary>A mainland block between four roads.</summary>
    Block,

    /// <summary>Land between the outer roads and the shore, and the island's lots.</summary>
    Edge,

    /// <summary>The rail bed, split by the level crossings.</summary>
    RailBed,
}

/// <summary>A raised piece of land beside the roads.</summary>
public readonly record struct Lot(CityRect Area, LotKind Kind);

/// <summary>Cuts the land into the rectangles that are not road: blocks, shore strips and the rail bed.</summary>
public static class CityLots
{
    public static readonly Lot[] All = Build();

    private static Lot[] Build()
    {
        var lots = new List<Lot>();
        Decompose(CityLayout.Mainland, lots);
        Decompose(CityLayout.Island, lots);
        return lots.ToArray();
    }

    /// <summary>Splits the land along every road and rail edge, then merges the free cells into as few rectangles as rows allow.</summary>
    private static void Decompose(CityRect land, List<Lot> lots)
    {
        var xs = new SortedSet<float> { land.MinX, land.MaxX };
        var zs = new SortedSet<float> { land.MinZ, land.MaxZ };
        void AddEdges(CityRect r)
        {
            var clip = r.Intersect(land);
            if (clip.IsEmpty)
            {
                return;
            }
            xs.Add(clip.MinX);
            xs.Add(clip.MaxX);
            zs.Add(clip.MinZ);
            zs.Add(clip.MaxZ);
        }
        foreach (var road in CityLayout.Roads)
        {
            AddEdges(road.Area);
        }
        AddEdges(CityLayout.Railway);

        var xa = new List<float>(xs);
        var za = new List<float>(zs);
        var open = new List<(CityRect Rect, LotKind Kind)>();
        for (var zi = 0; zi + 1 < za.Count; zi++)
        {
            var row = new List<(CityRect Rect, LotKind Kind)>();
            for (var xi = 0; xi + 1 < xa.Count; xi++)
            {
                var cell = new CityRect(xa[xi], za[zi], xa[xi + 1], za[zi + 1]);
                var kind = Classify(cell.CenterX, cell.CenterZ);
                if (kind is null)
                {
                    continue;
                }
                if (row.Count > 0 && row[^1].Kind == kind && row[^1].Rect.MaxX == cell.MinX)
                {
                    var last = row[^1].Rect;
                    row[^1] = (last with { MaxX = cell.MaxX }, kind.Value);
                }
                else
                {
                    row.Add((cell, kind.Value));
                }
            }

            // Carry a span up when the row above has exactly the same one; close the rest.
            var next = new List<(CityRect Rect, LotKind Kind)>();
            foreach (var span in row)
            {
                var index = open.FindIndex(o =>
                    o.Kind == span.Kind && o.Rect.MinX == span.Rect.MinX && o.Rect.MaxX == span.Rect.MaxX && o.Rect.MaxZ == span.Rect.MinZ);
                if (index >= 0)
                {
                    next.Add((open[index].Rect with { MaxZ = span.Rect.MaxZ }, span.Kind));
                    open.RemoveAt(index);
                }
                else
                {
                    next.Add(span);
                }
            }
            foreach (var closed in open)
            {
                lots.Add(Finish(closed.Rect, closed.Kind));
            }
            open = next;
        }
        foreach (var closed in open)
        {
            lots.Add(Finish(closed.Rect, closed.Kind));
        }
    }

    private static LotKind? Classify(float x, float z)
    {
        if (CityLayout.IsOnRoad(x, z))
        {
            return null;
        }
        return CityLayout.Railway.Contains(x, z) ? LotKind.RailBed : LotKind.Edge;
    }

    private static Lot Finish(CityRect rect, LotKind kind)
    {
        if (kind == LotKind.Edge)
        {
            foreach (var block in CityLayout.Blocks)
            {
                if (block == rect)
                {
                    return new Lot(rect, LotKind.Block);
                }
            }
        }
        return new Lot(rect, kind);
    }
}
