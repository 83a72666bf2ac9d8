using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Game.Traffic;

namespace Kestrune.Content.Traffic;

/// <summary>Sets how many vehicles the street spawners place, and counts the vehicles in the traffic.</summary>
/// <remarks>
/// A street spawner places one vehicle per <see cref="PathSystem.ObjDistance"/> units of path when it starts, so
/// dividing every path's spacing by k asks for about k times the vehicles; the spawners place no more than the
/// lanes carry, so the busiest roads fill up well before ×8. Sky spawners place one per path and are left alone.
/// Factor 0 removes the street traffic, which shows what the rest of the city costs.
/// </remarks>
public static class TrafficDensity
{
    /// <summary>The game's own traffic.</summary>
    public const int Usual = 1;

    /// <summary>Call after the scene is loaded and before its first frame, while the spawners have not started.</summary>
    public static void Scale(GameLoop loop, int factor) => Scale(Spawners(loop), factor);

    /// <summary>Sets the density on spawners that have not started, in the scene or not yet.</summary>
    public static void Scale(IEnumerable<PathParent> spawners, int factor)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(factor);
        if (factor == Usual)
        {
            return;
        }
        foreach (var spawner in spawners)
        {
            if (spawner.oneVehicle)
            {
                continue;
            }
            if (factor == 0)
            {
                spawner.gameObject.SetActive(false);
                continue;
            }
            var t = spawner.transform;
            for (var c = 0; c < t.childCount; c++)
            {
                var path = t.GetChild(c).GetComponent<PathSystem>();
                if (path is not null && path.ObjDistance > 0)
                {
                    path.ObjDistance = Math.Max(1, (int)MathF.Round(path.ObjDistance / (float)factor));
                }
            }
        }
    }

    /// <summary>Traffic vehicles in the city now: on the streets and in the sky.</summary>
    public static int Vehicles(GameLoop loop)
    {
        var count = 0;
        foreach (var spawner in Spawners(loop))
        {
            if (!spawner.gameObject.activeInHierarchy)
            {
                continue;
            }
            foreach (var obj in spawner.pathObjRef)
            {
                if (obj.IsAlive() && obj.GetComponent<TrafficCar>() is { HasLeft: false })
                {
                    count++;
                }
            }
        }
        return count;
    }

    private static List<PathParent> Spawners(GameLoop loop)
    {
        var found = new List<PathParent>();
        foreach (var root in loop.Scenes.ActiveScene.RootObjects)
        {
            found.AddRange(root.GetComponentsInChildren<PathParent>(true));
        }
        return found;
    }
}
