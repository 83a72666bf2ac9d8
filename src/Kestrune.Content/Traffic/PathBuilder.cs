using System.Numerics;
using Kestrune.Engine.Scene;
using Kestrune.Game.Traffic;

namespace Kestrune.Content.Traffic;

/// <summary>Builds traffic paths and spawners as scene objects: waypoints as children, each with its handle as first child.</summary>
internal static class PathBuilder
{
    public const string VehiclesName = "Vehicles";

    public static GameObject Path(string name, Vector3[] waypoints, Vector3[] handles, int spacing)
    {
        var obj = new GameObject(name);
        var path = obj.AddComponent<PathSystem>();
        path.ObjDistance = spacing;
        for (var i = 0; i < waypoints.Length; i++)
        {
            var waypoint = Child(obj, $"Waypoint {i}");
            waypoint.transform.localPosition = waypoints[i];
            var handle = Child(waypoint, "Handle");
            handle.transform.position = handles[i];
        }
        return obj;
    }

    public static GameObject Path(TrafficRoute route)
    {
        var (waypoints, handles) = route.Waypoints();
        return Path(route.Name, waypoints, handles, route.Spacing);
    }

    /// <summary>A loop of quadratic arcs round a circle; each handle is where the tangents at its two waypoints meet.</summary>
    public static GameObject Circle(string name, Vector3 centre, float radius, int points = 8)
    {
        var waypoints = new Vector3[points];
        var handles = new Vector3[points];
        var step = MathF.Tau / points;
        var handleRadius = radius / MathF.Cos(step * 0.5f);
        for (var i = 0; i < points; i++)
        {
            // Clockwise seen from above, like the road rings.
            var a = -i * step;
            waypoints[i] = centre + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * radius;
            var h = a - step * 0.5f;
            handles[i] = centre + new Vector3(MathF.Cos(h), 0f, MathF.Sin(h)) * handleRadius;
        }
        return Path(name, waypoints, handles, 10);
    }

    /// <summary>A spawner over its paths, with the parent its vehicles are created under.</summary>
    public static PathParent Spawner(string name, bool oneVehicle, Template[] templates, IEnumerable<GameObject> paths)
    {
        var obj = new GameObject(name);
        var spawner = obj.AddComponent<PathParent>();
        spawner.oneVehicle = oneVehicle;
        spawner.pathObj = templates;
        foreach (var path in paths)
        {
            path.transform.SetParent(obj.transform, false);
        }
        spawner.creatParent = Child(obj, VehiclesName).transform;
        return spawner;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.transform.SetParent(parent.transform, false);
        return child;
    }
}
