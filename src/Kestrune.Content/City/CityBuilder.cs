using System.Numerics;
using Kestrune.Engine.Physics;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Game.Settings;

namespace Kestrune.Content.City;

/// <summary>Builds the static city (render tiles, water, colliders) under one root and adds it to the scene.</summary>
public static class CityBuilder
{
    public const string RootName = "City";
    public const string WaterTag = "Water";

    /// <summary>16-bit indices on the backend: a tile mesh must stay below this.</summary>
    public const int MaxTileVertices = 65_000;

    /// <summary>Windows and doors are not drawn beyond this: well into the fog, where a window is a few pixels of haze.</summary>
    public const float FacadeDrawDistance = 170f;

    /// <summary>Benches and bins are not drawn beyond this, where they are a pixel or two.</summary>
    public const float SmallDetailDrawDistance = 110f;

    public static GameObject Build(GameLoop loop) => loop.Objects.AddRoot(Assemble().Root);

    /// <summary>The whole city as a detached hierarchy, with what went into it for checks.</summary>
    /// <param name="quality">Low builds the plain city; from medium on, the details the renderer can afford.</param>
    internal static CityModel Assemble(int seed = CityLayout.Seed, GraphicsQuality quality = GraphicsQuality.Medium)
    {
        var plan = CityPlan.Create(seed);
        var canvas = new CityCanvas { Detailed = quality >= GraphicsQuality.Medium };
        GroundGeometry.Draw(canvas, plan);
        RoadGeometry.Draw(canvas);
        RailwayGeometry.Draw(canvas);
        BridgeGeometry.Draw(canvas);
        BuildingGeometry.Draw(canvas, plan);
        LandmarkGeometry.Draw(canvas);
        IslandGeometry.Draw(canvas);
        PropGeometry.Draw(canvas, plan);
        canvas.Surfaces.Add(SeaBed());

        var root = new GameObject(RootName);
        // The facades first: the renderer keeps this order, and windows drawn before their walls spare shading the walls behind.
        AddFacadeTiles(root, canvas);
        var tiles = AddTiles(root, canvas);
        AddDetailTiles(root, canvas);
        AddShadowTiles(root, canvas);
        AddWaterSurface(root, canvas.Detailed);
        var water = AddWaterVolumes(root);
        AddColliders(root, "Ground Colliders", canvas.Surfaces);
        AddColliders(root, "Building Colliders", canvas.Solids);
        return new CityModel(root, plan, tiles, water, canvas.Surfaces, canvas.Solids);
    }

    private static List<GameObject> AddTiles(GameObject root, CityCanvas canvas)
    {
        var tiles = new List<GameObject>();
        var parent = Child(root, "Tiles");
        var n = CityLayout.TileCount;
        for (var tx = 0; tx < n; tx++)
        {
            for (var tz = 0; tz < n; tz++)
            {
                var builder = canvas.Tile(tx, tz);
                if (builder.VertexCount == 0)
                {
                    continue;
                }
                if (builder.VertexCount > MaxTileVertices)
                {
                    throw new InvalidOperationException($"Tile {tx},{tz} has {builder.VertexCount} vertices, over {MaxTileVertices}.");
                }
                var name = $"Tile {tx},{tz}";
                var tile = Child(parent, name);
                tile.AddComponent<MeshFilter>().mesh = builder.Build(name);
                var renderer = tile.AddComponent<MeshRenderer>();
                renderer.material = new Material(Color.White, "City");
                renderer.isStatic = true;
                tiles.Add(tile);
            }
        }
        return tiles;
    }

    /// <summary>Windows and doors, one static object per tile that has any.</summary>
    private static void AddFacadeTiles(GameObject root, CityCanvas canvas)
    {
        var parent = Child(root, "Facades");
        AddStaticTiles(parent, "Facades", new Material(Color.White, "Facades"), FacadeDrawDistance, canvas.FacadeTile);
    }

    /// <summary>Benches and bins, one static object per tile that has any, drawn only near the camera.</summary>
    private static void AddDetailTiles(GameObject root, CityCanvas canvas)
    {
        var parent = Child(root, "Street Details");
        var material = new Material(Color.White, "Street Details");
        AddStaticTiles(parent, "Details", material, SmallDetailDrawDistance, canvas.DetailTile);
    }

    /// <summary>The soft shadows on the ground, one object per tile that has any, drawn after the solid city.</summary>
    private static void AddShadowTiles(GameObject root, CityCanvas canvas)
    {
        var parent = Child(root, "Ground Shadows");
        var material = new Material(Color.White, "Ground Shadow") { Shadow = true };
        AddStaticTiles(parent, "Shadows", material, 0f, canvas.ShadowTile);
        // The shadows under the small things go when they do.
        AddStaticTiles(parent, "Detail Shadows", material, SmallDetailDrawDistance, canvas.DetailShadowTile);
    }

    /// <summary>One static object per tile that has anything in <paramref name="tileOf"/>, merged and culled with the rest of the city.</summary>
    private static void AddStaticTiles(GameObject parent, string label, Material material, float drawDistance, Func<int, int, MeshBuilder> tileOf)
    {
        var n = CityLayout.TileCount;
        for (var tx = 0; tx < n; tx++)
        {
            for (var tz = 0; tz < n; tz++)
            {
                var builder = tileOf(tx, tz);
                if (builder.VertexCount == 0)
                {
                    continue;
                }
                if (builder.VertexCount > MaxTileVertices)
                {
                    throw new InvalidOperationException($"{label} {tx},{tz} have {builder.VertexCount} vertices, over {MaxTileVertices}.");
                }
                var name = $"{label} {tx},{tz}";
                var tile = Child(parent, name);
                tile.AddComponent<MeshFilter>().mesh = builder.Build(name);
                var renderer = tile.AddComponent<MeshRenderer>();
                renderer.material = material;
                renderer.isStatic = true;
                renderer.drawDistance = drawDistance;
            }
        }
    }

    /// <summary>The water surface in squares of a tile, apart from the land tiles so it never widens their bounds.</summary>
    private static void AddWaterSurface(GameObject root, bool detailed)
    {
        var builder = new MeshBuilder();
        if (detailed)
        {
            // Before the surface, so the water under a glint is not shaded twice.
            WaterGlints.Draw(builder);
        }
        var y = CityLayout.WaterLevel;
        var step = CityLayout.TileSize;
        foreach (var (_, r) in CityLayout.WaterVolumes)
        {
            for (var x = r.MinX; x < r.MaxX; x += step)
            {
                for (var z = r.MinZ; z < r.MaxZ; z += step)
                {
                    float x1 = MathF.Min(x + step, r.MaxX), z1 = MathF.Min(z + step, r.MaxZ);
                    builder.AddQuad(new Vector3(x, y, z), new Vector3(x, y, z1), new Vector3(x1, y, z1), new Vector3(x1, y, z), CityPalette.Water);
                }
            }
        }
        var surface = Child(root, "Water Surface");
        surface.AddComponent<MeshFilter>().mesh = builder.Build("Water Surface");
        var renderer = surface.AddComponent<MeshRenderer>();
        renderer.material = new Material(Color.White, "Water");
        renderer.isStatic = true;
    }

    /// <summary>Trigger volumes tagged "Water" under the surface: touching one means the vehicle fell in.</summary>
    private static List<GameObject> AddWaterVolumes(GameObject root)
    {
        var list = new List<GameObject>();
        var parent = Child(root, "Water Volumes");
        var bottom = CityLayout.WaterVolumeBottom;
        var top = CityLayout.WaterVolumeTop;
        foreach (var (name, r) in CityLayout.WaterVolumes)
        {
            var volume = Child(parent, name);
            volume.tag = WaterTag;
            volume.transform.position = r.Center((bottom + top) * 0.5f);
            var box = volume.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(r.Width, top - bottom, r.Depth);
            list.Add(volume);
        }
        return list;
    }

    private static void AddColliders(GameObject root, string name, List<SolidBox> boxes)
    {
        var holder = Child(root, name);
        var set = holder.AddComponent<StaticBoxSetCollider>();
        foreach (var box in boxes)
        {
            set.AddBox(box.Center, box.Size, box.Rotation);
        }
    }

    /// <summary>Something to land on below the water, so a fallen vehicle does not drop for ever.</summary>
    private static SolidBox SeaBed()
    {
        var e = CityLayout.SeaExtent;
        return SolidBox.FromRect(new CityRect(-e, -e, e, e), CityLayout.WaterVolumeBottom - 2f, CityLayout.WaterVolumeBottom);
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.transform.SetParent(parent.transform, false);
        return child;
    }
}

/// <summary>The built city and the data it came from.</summary>
internal sealed record CityModel(
    GameObject Root,
    CityPlan Plan,
    List<GameObject> Tiles,
    List<GameObject> WaterVolumes,
    List<SolidBox> Surfaces,
    List<SolidBox> Solids);
