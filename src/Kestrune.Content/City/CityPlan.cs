using System.Numerics;
using Kestrune.Engine.Rendering;

namespace Kestrune.Content.City;

public enum BuildingStyle
{
    Tower,
    Office,
    Apartment,
    Industrial,
}

/// <summary>A plain building: a box on its lot with a darker ground floor and window bands.</summary>
public readonly record struct BuildingSpec(CityRect Footprint, float Height, Color Body, BuildingStyle Style);

public readonly record struct TreeSpec(Vector3 Position, float Height, bool Conifer);

public enum PatchKind
{
    /// <summary>Paving with a tree or two.</summary>
    Plaza,

    /// <summary>Asphalt with parking bays.</summary>
    CarPark,

    /// <summary>Concrete yard of a works.</summary>
    Yard,

    /// <summary>Gravel path through a park.</summary>
    Path,

    /// <summary>A pond in a park.</summary>
    Pond,
}

/// <summary>A surface laid on a lot, just above it.</summary>
public readonly record struct Patch(CityRect Area, PatchKind Kind);

/// <summary>What stands on the land, drawn by the builder: drawn once from the seed, the same every time.</summary>
public sealed class CityPlan
{
    public List<BuildingSpec> Buildings { get; } = new();

    public List<TreeSpec> Trees { get; } = new();

    public List<Vector3> Lamps { get; } = new();

    public List<Patch> Patches { get; } = new();

    /// <summary>Surface colour inside the pavement ring of each lot.</summary>
    public Dictionary<CityRect, Color> LotSurfaces { get; } = new();

    public static CityPlan Create(int seed = CityLayout.Seed)
    {
        var plan = new CityPlan();
        new BlockPlanner(plan, new Random(seed)).PlanAll();
        return plan;
    }
}
