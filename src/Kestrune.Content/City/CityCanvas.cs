using System.Numerics;
using Kestrune.Engine.Rendering;

namespace Kestrune.Content.City;

/// <summary>An axis-aligned box for the static colliders: centre and full size.</summary>
public readonly record struct SolidBox(Vector3 Center, Vector3 Size, Quaternion Rotation)
{
    public static SolidBox FromRect(CityRect r, float bottom, float top) =>
        new(r.Center((bottom + top) * 0.5f), new Vector3(r.Width, top - bottom, r.Depth), Quaternion.Identity);

    /// <summary>The ground footprint, ignoring rotation (city boxes are axis-aligned unless noted).</summary>
    public CityRect Footprint => CityRect.FromCenter(Center.X, Center.Z, Size.X, Size.Z);
}

/// <summary>Collects the static city: geometry merged per render tile, and the boxes the colliders are made of.</summary>
/// <remarks>Nothing here has a bottom face: the ground hides it.</remarks>
internal sealed class CityCanvas
{
    /// <summary>How dark the foot of a wall is against its top: the shade of the pavement and the neighbours.</summary>
    public const float WallFootShade = 0.72f;

    private readonly MeshBuilder[,] tiles;
    private readonly MeshBuilder[,] shadowTiles;
    private readonly MeshBuilder[,] facadeTiles;
    private readonly MeshBuilder[,] detailTiles;
    private readonly MeshBuilder[,] detailShadowTiles;
    private bool inDetail;

    public CityCanvas()
    {
        var n = CityLayout.TileCount;
        tiles = new MeshBuilder[n, n];
        shadowTiles = new MeshBuilder[n, n];
        facadeTiles = new MeshBuilder[n, n];
        detailTiles = new MeshBuilder[n, n];
        detailShadowTiles = new MeshBuilder[n, n];
        for (var x = 0; x < n; x++)
        {
            for (var z = 0; z < n; z++)
            {
                tiles[x, z] = new MeshBuilder();
                shadowTiles[x, z] = new MeshBuilder();
                facadeTiles[x, z] = new MeshBuilder();
                detailTiles[x, z] = new MeshBuilder();
                detailShadowTiles[x, z] = new MeshBuilder();
            }
        }
    }

    /// <summary>
    /// Until <see cref="EndDetail"/>, what is drawn (and the shadows under it) goes into the small-detail meshes, which
    /// are drawn only near the camera.
    /// </summary>
    public void BeginDetail() => inDetail = true;

    public void EndDetail() => inDetail = false;

    /// <summary>Small things (benches, bins) of a tile, drawn only near the camera.</summary>
    public MeshBuilder DetailTile(int tx, int tz) => detailTiles[tx, tz];

    /// <summary>The shadows under a tile's small things.</summary>
    public MeshBuilder DetailShadowTile(int tx, int tz) => detailShadowTiles[tx, tz];

    /// <summary>Whether the details past the plain look go in: baked shade, facade windows, shadows on the ground.</summary>
    public bool Detailed { get; init; }

    /// <summary>Boxes a vehicle collides with: buildings, posts, walls.</summary>
    public List<SolidBox> Solids { get; } = new();

    /// <summary>Boxes a vehicle drives on: land, lots, deck, kerbs.</summary>
    public List<SolidBox> Surfaces { get; } = new();

    public MeshBuilder TileAt(float x, float z)
    {
        var (tx, tz) = CityLayout.TileOf(x, z);
        return inDetail ? detailTiles[tx, tz] : tiles[tx, tz];
    }

    public MeshBuilder Tile(int tx, int tz) => tiles[tx, tz];

    /// <summary>Windows and doors of a tile, in meshes of their own so a tile stays within its vertex limit.</summary>
    public MeshBuilder FacadeTile(int tx, int tz) => facadeTiles[tx, tz];

    public MeshBuilder FacadeTileAt(float x, float z)
    {
        var (tx, tz) = CityLayout.TileOf(x, z);
        return facadeTiles[tx, tz];
    }

    /// <summary>The soft shadows laid on the ground of a tile, drawn apart from its solid geometry.</summary>
    public MeshBuilder ShadowTile(int tx, int tz) => shadowTiles[tx, tz];

    /// <summary>A soft shadow on the ground under something that stands there (trees, posts); only when detailed.</summary>
    public void Blob(Vector3 foot, float width, float length)
    {
        if (!Detailed)
        {
            return;
        }
        var (tx, tz) = CityLayout.TileOf(foot.X, foot.Z);
        var soft = MathF.Max(0.2f, MathF.Min(width, length) * 0.25f);
        (inDetail ? detailShadowTiles : shadowTiles)[tx, tz].AddBlob(foot + new Vector3(0f, GroundShadowLift, 0f), width * 0.5f, length * 0.5f, soft, ShadowTint, ShadowStrength);
    }

    /// <summary>
    /// The shade where walls meet the ground: a strip round the footprint, darkest at the wall and fading out, so a
    /// building stands on the pavement instead of floating over it; only when detailed.
    /// </summary>
    public void ContactShadow(CityRect r, float y, float width = 1.1f, float strength = 0.5f)
    {
        if (!Detailed)
        {
            return;
        }
        var b = shadowTiles[CityLayout.TileOf(r.CenterX, r.CenterZ).Item1, CityLayout.TileOf(r.CenterX, r.CenterZ).Item2];
        var core = ShadowTint with { a = strength };
        var rim = ShadowTint with { a = 0f };
        var o = r.Inset(-width);
        y += GroundShadowLift;
        Vector3 P(float x, float z) => new(x, y, z);
        b.AddQuad(P(r.MinX, r.MaxZ), P(o.MinX, o.MaxZ), P(o.MaxX, o.MaxZ), P(r.MaxX, r.MaxZ), core, rim, rim, core);
        b.AddQuad(P(r.MaxX, r.MinZ), P(o.MaxX, o.MinZ), P(o.MinX, o.MinZ), P(r.MinX, r.MinZ), core, rim, rim, core);
        b.AddQuad(P(r.MaxX, r.MaxZ), P(o.MaxX, o.MaxZ), P(o.MaxX, o.MinZ), P(r.MaxX, r.MinZ), core, rim, rim, core);
        b.AddQuad(P(r.MinX, r.MinZ), P(o.MinX, o.MinZ), P(o.MinX, o.MaxZ), P(r.MinX, r.MaxZ), core, rim, rim, core);
    }

    // Matches the moving things' blob shadows.
    private const float GroundShadowLift = 0.05f;
    private const float ShadowStrength = 0.62f;
    private static readonly Color ShadowTint = new(0.3f, 0.34f, 0.5f);

    public void Box(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null) =>
        TileAt(center.X, center.Z).AddBox(center, size, color, rotation, bottom: false);

    /// <summary>A box standing on <paramref name="bottom"/> over a footprint.</summary>
    public void Box(CityRect footprint, float bottom, float top, Color color) =>
        Box(footprint.Center((bottom + top) * 0.5f), new Vector3(footprint.Width, top - bottom, footprint.Depth), color);

    /// <summary>A box that is also a collider.</summary>
    public void Solid(CityRect footprint, float bottom, float top, Color color)
    {
        Box(footprint, bottom, top, color);
        Solids.Add(SolidBox.FromRect(footprint, bottom, top));
        // Whatever big stands on a lot sits in its own shade.
        if (bottom <= CityLayout.LotHeight + 0.01f && MathF.Min(footprint.Width, footprint.Depth) >= 2f)
        {
            ContactShadow(footprint, bottom);
        }
    }

    public void Solid(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null)
    {
        Box(center, size, color, rotation);
        Solids.Add(new SolidBox(center, size, rotation ?? Quaternion.Identity));
    }

    /// <summary>A long box (kerb, rail, parapet) cut at tile lines along its length; optionally solid as one piece.</summary>
    public void LongBox(CityRect footprint, float bottom, float top, Color color, bool solid = false)
    {
        var alongX = footprint.Width >= footprint.Depth;
        var cuts = alongX
            ? CutAtTiles(footprint.MinX, footprint.MaxX, CityLayout.Bounds.MinX)
            : CutAtTiles(footprint.MinZ, footprint.MaxZ, CityLayout.Bounds.MinZ);
        foreach (var (a, b) in cuts)
        {
            var piece = alongX ? footprint with { MinX = a, MaxX = b } : footprint with { MinZ = a, MaxZ = b };
            Box(piece, bottom, top, color);
        }
        if (solid)
        {
            Solids.Add(SolidBox.FromRect(footprint, bottom, top));
        }
    }

    /// <summary>An upward face over a rectangle, cut at tile edges so each piece is culled with its tile.</summary>
    public void Top(CityRect r, float y, Color color)
    {
        var (x0, z0) = CityLayout.TileOf(r.MinX, r.MinZ);
        var (x1, z1) = CityLayout.TileOf(r.MaxX, r.MaxZ);
        for (var tx = x0; tx <= x1; tx++)
        {
            for (var tz = z0; tz <= z1; tz++)
            {
                var piece = ClipToTile(r, tx, tz, x0, z0, x1, z1);
                if (piece.IsEmpty)
                {
                    continue;
                }
                tiles[tx, tz].AddQuad(
                    new Vector3(piece.MinX, y, piece.MinZ), new Vector3(piece.MinX, y, piece.MaxZ),
                    new Vector3(piece.MaxX, y, piece.MaxZ), new Vector3(piece.MaxX, y, piece.MinZ), color);
            }
        }
    }

    /// <summary>The four outward walls of a rectangle between two heights, each cut at tile edges.</summary>
    /// <param name="footShade">When detailed, the wall darkens towards its foot by this factor (baked shade).</param>
    public void Walls(CityRect r, float bottom, float top, Color color, float footShade = 1f)
    {
        var foot = Detailed ? CityPalette.Shade(color, footShade) : color;
        WallAlongX(r.MinX, r.MaxX, r.MaxZ, bottom, top, color, outward: 1f, foot);
        WallAlongX(r.MinX, r.MaxX, r.MinZ, bottom, top, color, outward: -1f, foot);
        WallAlongZ(r.MinZ, r.MaxZ, r.MaxX, bottom, top, color, outward: 1f, foot);
        WallAlongZ(r.MinZ, r.MaxZ, r.MinX, bottom, top, color, outward: -1f, foot);
    }

    /// <summary>A wall along x at <paramref name="z"/> facing +z (outward 1) or −z (outward −1).</summary>
    public void WallAlongX(float minX, float maxX, float z, float bottom, float top, Color color, float outward, Color? foot = null)
    {
        var f = foot ?? color;
        foreach (var (a, b) in CutAtTiles(minX, maxX, CityLayout.Bounds.MinX))
        {
            var tile = TileAt((a + b) * 0.5f, z);
            if (outward > 0f)
            {
                tile.AddQuad(new Vector3(a, bottom, z), new Vector3(b, bottom, z), new Vector3(b, top, z), new Vector3(a, top, z), f, f, color, color);
            }
            else
            {
                tile.AddQuad(new Vector3(b, bottom, z), new Vector3(a, bottom, z), new Vector3(a, top, z), new Vector3(b, top, z), f, f, color, color);
            }
        }
    }

    /// <summary>A wall along z at <paramref name="x"/> facing +x (outward 1) or −x (outward −1).</summary>
    public void WallAlongZ(float minZ, float maxZ, float x, float bottom, float top, Color color, float outward, Color? foot = null)
    {
        var f = foot ?? color;
        foreach (var (a, b) in CutAtTiles(minZ, maxZ, CityLayout.Bounds.MinZ))
        {
            var tile = TileAt(x, (a + b) * 0.5f);
            if (outward > 0f)
            {
                tile.AddQuad(new Vector3(x, bottom, b), new Vector3(x, bottom, a), new Vector3(x, top, a), new Vector3(x, top, b), f, f, color, color);
            }
            else
            {
                tile.AddQuad(new Vector3(x, bottom, a), new Vector3(x, bottom, b), new Vector3(x, top, b), new Vector3(x, top, a), f, f, color, color);
            }
        }
    }

    /// <summary>A band of colour round a box, standing a little proud of its walls.</summary>
    public void Band(CityRect r, float bottom, float top, Color color, float proud = 0.06f) =>
        Walls(r.Inset(-proud), bottom, top, color);

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        var centre = (a + b + c + d) * 0.25f;
        TileAt(centre.X, centre.Z).AddQuad(a, b, c, d, color);
    }

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var centre = (a + b + c) / 3f;
        TileAt(centre.X, centre.Z).AddTriangle(a, b, c, color);
    }

    private static CityRect ClipToTile(CityRect r, int tx, int tz, int x0, int z0, int x1, int z1)
    {
        var t = CityLayout.TileRect(tx, tz);
        // Edge tiles keep whatever lies beyond the bounds.
        var minX = tx == x0 ? r.MinX : t.MinX;
        var maxX = tx == x1 ? r.MaxX : t.MaxX;
        var minZ = tz == z0 ? r.MinZ : t.MinZ;
        var maxZ = tz == z1 ? r.MaxZ : t.MaxZ;
        return new CityRect(MathF.Max(minX, r.MinX), MathF.Max(minZ, r.MinZ), MathF.Min(maxX, r.MaxX), MathF.Min(maxZ, r.MaxZ));
    }

    /// <summary>Cuts a span at the tile lines.</summary>
    private static List<(float A, float B)> CutAtTiles(float min, float max, float origin)
    {
        var parts = new List<(float, float)>();
        var a = min;
        while (a < max)
        {
            var next = origin + (MathF.Floor((a - origin) / CityLayout.TileSize) + 1f) * CityLayout.TileSize;
            var b = MathF.Min(max, next);
            if (b - a > 1e-3f)
            {
                parts.Add((a, b));
            }
            a = b;
        }
        return parts;
    }
}
