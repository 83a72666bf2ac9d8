using Kestrune.Content.City;
using Kestrune.Engine.Audio;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Game.Traffic;

namespace Kestrune.Content.Traffic;

/// <summary>Everything that moves round the player: spawners with their paths, traffic lights, level crossings and the train.</summary>
public sealed record CityTraffic(
    GameObject Root,
    PathParent[] Spawners,
    TrafficLight[] Lights,
    Barier[] Barriers,
    Tween Train,
    TrafficTemplates Templates);

public static class TrafficBuilder
{
    public const string RootName = "Traffic";

    /// <summary>Registers the traffic templates and adds the city's traffic to the scene.</summary>
    /// <remarks>The spawners come in the order the camera's free view tours them: streets and sky take turns.</remarks>
    public static CityTraffic Build(GameLoop loop)
    {
        var traffic = Assemble(TrafficTemplates.Register(loop), AudioEngine.For(loop).Mixer.AmbianceSound);
        loop.Objects.AddRoot(traffic.Root);
        return traffic;
    }

    /// <summary>The traffic as a detached hierarchy, from templates already registered.</summary>
    internal static CityTraffic Assemble(TrafficTemplates templates, AudioMixerGroup? group)
    {
        var root = new GameObject(RootName);
        var spawners = new[]
        {
            Road("Downtown Traffic", templates.DowntownMix, TrafficPlan.Downtown),
            Road("Avenue Traffic", templates.AvenueMix, TrafficPlan.Avenues),
            PathBuilder.Spawner("Sky Traffic", true, templates.Helicopters, SkyTraffic.Paths()),
            Road("Island Traffic", templates.IslandMix, TrafficPlan.Island),
            Road("West Traffic", templates.WestMix, TrafficPlan.West),
        };
        foreach (var spawner in spawners)
        {
            spawner.transform.SetParent(root.transform, false);
        }

        // Static posts and poles, merged into batches when the scene is built; the moving parts stay out of it.
        var furniture = new GameObject("Traffic Furniture");
        var lights = new TrafficLight[TrafficPlan.LitCrossings.Length];
        for (var i = 0; i < lights.Length; i++)
        {
            lights[i] = TrafficLightBuilder.Build(TrafficPlan.LitCrossings[i], root.transform, furniture.transform);
        }
        var barriers = new Barier[CityLayout.LevelCrossings.Length];
        for (var i = 0; i < barriers.Length; i++)
        {
            barriers[i] = LevelCrossingBuilder.Build(CityLayout.LevelCrossings[i], root.transform, furniture.transform);
        }
        var train = TrainBuilder.Build(root.transform, group);
        furniture.AddComponent<BatchingUtility>();
        furniture.transform.SetParent(root.transform, false);
        return new CityTraffic(root, spawners, lights, barriers, train, templates);
    }

    private static PathParent Road(string name, Template[] mix, TrafficRoute[] routes)
    {
        var paths = new List<GameObject>();
        foreach (var route in routes)
        {
            paths.Add(PathBuilder.Path(route));
        }
        return PathBuilder.Spawner(name, false, mix, paths);
    }
}
