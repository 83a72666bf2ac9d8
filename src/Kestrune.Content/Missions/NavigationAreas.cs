using System.Numerics;
using Kestrune.Content.City;
using Kestrune.Engine.Physics;
using Kestrune.Engine.Scene;
using Kestrune.Game.Missions;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Content.Missions;

/// <summary>The navigation areas: the four mainland quarters and the island, with their entry and exit waypoints.</summary>
/// <remarks>
/// Table order NW, SW, NE, SE, Island: SE holds the bridge head and is the last centre area, which is where
/// the island's guidance hands over. Each quarter is entered and left through its central crossing, except
/// that SE is left over the bridge head; the island is entered on the middle of the bridge and left at its
/// island end, so the arrow leads over the bridge both ways.
/// </remarks>
internal static class NavigationAreas
{
    public const string RootName = "Navigation Areas";

    /// <summary>From below the water to well above the roofs a vehicle can reach.</summary>
    public const float Bottom = -5f;
    public const float Top = 30f;

    public static readonly (string Name, CityRect Area, CityArea Kind, Vector3 Entry, Vector3 Exit)[] Plan = BuildPlan();

    public static GameObject Build(out MissionArea[] areas)
    {
        var root = new GameObject(RootName);
        areas = new MissionArea[Plan.Length];
        for (var i = 0; i < Plan.Length; i++)
        {
            var (name, rect, kind, entry, exit) = Plan[i];
            var obj = new GameObject(name);
            obj.transform.SetParent(root.transform, false);
            obj.transform.position = rect.Center((Bottom + Top) * 0.5f);
            var box = obj.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(rect.Width, Top - Bottom, rect.Depth);
            var area = obj.AddComponent<MissionArea>();
            area.cityArea = kind;
            area.enterTarget = Waypoint(root, name + " Entry", entry);
            area.localtarget = entry == exit ? area.enterTarget : Waypoint(root, name + " Exit", exit);
            areas[i] = area;
        }
        return root;
    }

    private static (string, CityRect, CityArea, Vector3, Vector3)[] BuildPlan()
    {
        var quarters = CityLayout.Quarters;
        var plan = new (string, CityRect, CityArea, Vector3, Vector3)[quarters.Length + 1];
        for (var i = 0; i < quarters.Length; i++)
        {
            var q = quarters[i];
            var exit = q.Area.Contains(CityLayout.BridgeHead) ? CityLayout.BridgeHead : q.CentralCrossing;
            plan[i] = (q.Name, q.Area, CityArea.Center, q.CentralCrossing, exit);
        }
        plan[^1] = ("Island", CityLayout.Island, CityArea.Island, CityLayout.BridgeMiddle, CityLayout.BridgeIslandEnd);
        return plan;
    }

    private static GameObject Waypoint(GameObject root, string name, Vector3 position)
    {
        var obj = new GameObject(name);
        obj.transform.SetParent(root.transform, false);
        obj.transform.position = position;
        return obj;
    }
}
