using System.Numerics;
using Kestrune.Content.City;
using Kestrune.Content.Scene;
using Kestrune.Content.Vehicles;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Game.Missions;
using Kestrune.Game.Navigation;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Content.Missions;

/// <summary>What the missions put in the scene, for the parts that need to reach it.</summary>
public sealed class MissionScene
{
    public required MissionManager Manager { get; init; }

    public required MissionArea[] Areas { get; init; }

    public required MissionArrow Arrow { get; init; }

    public required RouteGuide Guide { get; init; }
}

/// <summary>The missions of the city: manager and tables, points, figures and effects, navigation areas and arrow.</summary>
public static class MissionContent
{
    public const string RootName = "Missions";
    public const string ArrowName = "Mission Arrow";

    public static MissionScene Build(GameLoop loop, SceneSystems systems)
    {
        var templates = RegisterTemplates(loop);
        var root = new GameObject(RootName);
        var manager = root.AddComponent<MissionManager>();
        manager.missionTypes = (MissionManager.MissionSetting[])MissionTable.Types.Clone();
        var missions = new Mission[MissionTable.Sets.Length];
        for (var i = 0; i < missions.Length; i++)
        {
            var set = MissionTable.Sets[i];
            var group = new GameObject(set.Type.ToString());
            group.transform.SetParent(root.transform, false);
            missions[i] = MissionPoints.Build(set, templates[set.Type], group);
        }
        manager.mission = missions;
        var guide = root.AddComponent<RouteGuide>();
        guide.roads = CityRoads.Network;

        var areasRoot = NavigationAreas.Build(out var areas);
        systems.Navigation.missionArea = areas;
        var arrow = BuildArrow();
        // The arrow follows the route the minimap draws, so the two never point different ways.
        arrow.guide = guide;

        loop.Objects.AddRoot(areasRoot);
        loop.Objects.AddRoot(arrow.gameObject);
        loop.Objects.AddRoot(root);
        return new MissionScene { Manager = manager, Areas = areas, Arrow = arrow, Guide = guide };
    }

    /// <summary>Registers the figure and effect templates and returns each type's checkpoint list.</summary>
    /// <remarks>
    /// Lists follow the checkpoints' index rules: for a fire, the fire, the firefighter who walks into the
    /// station, and the water jet; for the others, figures to draw from, plus one the draws never reach. The
    /// taxi and ambulance lists are the same at both ends, so the passenger who boards is the one who leaves.
    /// </remarks>
    private static Dictionary<CarType, Template[]> RegisterTemplates(GameLoop loop)
    {
        var registered = new Dictionary<string, Template>(StringComparer.Ordinal);
        Template Figure(FigureLook look)
        {
            var path = FigureTemplates.PathPrefix + look.Name;
            if (!registered.TryGetValue(path, out var template))
            {
                template = FigureTemplates.Create(look);
                registered[path] = template;
                loop.Resources.Register(template);
            }
            return template;
        }
        var fire = EffectTemplates.Fire();
        var water = EffectTemplates.Water();
        loop.Resources.Register(fire);
        loop.Resources.Register(water);

        var citizens = FigureTemplates.List(FigureTemplates.Citizens, Figure);
        return new Dictionary<CarType, Template[]>
        {
            [CarType.Taxi] = citizens,
            [CarType.Bus] = citizens,
            [CarType.Ambulance] = citizens,
            [CarType.Police] = citizens,
            [CarType.Fire] = [fire, Figure(FigureTemplates.Firefighter), water],
            [CarType.Tractor] = FigureTemplates.List(FigureTemplates.Farmers, Figure),
            [CarType.Truck] = FigureTemplates.List(FigureTemplates.Workers, Figure),
        };
    }

    /// <summary>The arrow rides above the vehicle under a follower; navigation turns it and hides it in scenes.</summary>
    private static MissionArrow BuildArrow()
    {
        var root = new GameObject(ArrowName);
        var holder = new GameObject("Holder");
        holder.transform.SetParent(root.transform, false);
        var arrow = new GameObject("Arrow");
        arrow.transform.SetParent(holder.transform, false);
        arrow.AddComponent<MeshFilter>().mesh = VehicleBodies.Cached("MissionArrow", ArrowMesh);
        arrow.AddComponent<MeshRenderer>().material = new Material(Color.White, "Mission Arrow") { Emissive = true };
        root.AddComponent<ArrowFollower>().holder = holder;
        var missionArrow = root.AddComponent<MissionArrow>();
        missionArrow.arrow = arrow;
        return missionArrow;
    }

    /// <summary>
    /// A solid arrowhead pointing along +z with a raised ridge and a short shaft, dipped nose-down so the chase
    /// camera, a little above and behind, sees its top. Its front facets are lit pale and its back ones deep, so
    /// the tip tells itself from the tail at a glance from any side.
    /// </summary>
    private static Mesh ArrowMesh()
    {
        var b = new MeshBuilder();
        var tipLeft = new Color(0.80f, 1f, 0.62f);
        var tipRight = new Color(0.52f, 0.96f, 0.44f);
        var back = new Color(0.12f, 0.62f, 0.22f);
        var under = new Color(0.04f, 0.28f, 0.10f);
        var dip = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 20f * MathF.PI / 180f);
        Vector3 P(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z) * 1.5f, dip);
        Vector3 tip = P(0f, 0.12f, 1.3f), left = P(-0.95f, 0f, 0.1f), right = P(0.95f, 0f, 0.1f);
        Vector3 ridge = P(0f, 0.42f, 0.35f), notch = P(0f, 0.08f, -0.15f);
        b.AddTriangle(tip, right, ridge, tipRight);
        b.AddTriangle(tip, ridge, left, tipLeft);
        b.AddTriangle(ridge, right, notch, back);
        b.AddTriangle(left, ridge, notch, back);
        b.AddTriangle(tip, left, notch, under);
        b.AddTriangle(tip, notch, right, under);
        b.AddBox(P(0f, 0.1f, -0.6f), new Vector3(0.4f, 0.2f, 0.95f) * 1.5f, back, dip);
        return b.Build("MissionArrow");
    }
}
