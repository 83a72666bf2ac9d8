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
        CityTraffic? traffic = null;
        foreach (var _ in AssembleInPieces(templates, group, t => traffic = t))
        {
        }
        return traffic!;
    }

    /// <summary><see cref="Assemble"/> a spawner, a few crossings or the train at a time, for a load spread over frames.</summary>
    internal static IEnumerable<object?> AssembleInPieces(TrafficTemplates templates, AudioMixerGroup? group, Action<CityTraffic> done)
    {
        var root = new GameObject(RootName);
        var spawners = new PathParent[5];
        spawners[0] = Road("Downtown Traffic", templates.DowntownMix, TrafficPlan.Downtown);
        yield return null;
        spawners[1] = Road("Avenue Traffic", templates.AvenueMix, TrafficPlan.Avenues);
        yield return null;
        spawners[2] = PathBuilder.Spawner("Sky Traffic", true, templates.Helicopters, SkyTraffic.Paths());
        spawners[3] = Road("Island Traffic", templates.IslandMix, TrafficPlan.Island);
        yield return null;
        spawners[4] = Road("West Traffic", templates.WestMix, TrafficPlan.West);
        foreach (var spawner in spawners)
        {
            spawner.transform.SetParent(root.transform, false);
            // They share the streets whether they start in one frame or one a frame.
            spawner.peers = spawners;
        }
        yield return null;

        // Static posts and poles, merged into batches when the scene is built; the moving parts stay out of it.
        var furniture = new GameObject("Traffic Furniture");
        var lights = new TrafficLight[TrafficPlan.LitCrossings.Length];
        for (var i = 0; i < lights.Length; i++)
        {
            lights[i] = TrafficLightBuilder.Build(TrafficPlan.LitCrossings[i], root.transform, furniture.transform);
            if (i % 4 == 3)
            {
                yield return null;
            }
        }
        var barriers = new Barier[CityLayout.LevelCrossings.Length];
        for (var i = 0; i < barriers.Length; i++)
        {
            barriers[i] = LevelCrossingBuilder.Build(CityLayout.LevelCrossings[i], root.transform, furniture.transform);
            yield return null;
        }
        var train = TrainBuilder.Build(root.transform, group);
        furniture.AddComponent<BatchingUtility>();
        furniture.transform.SetParent(root.transform, false);
        done(new CityTraffic(root, spawners, lights, barriers, train, templates));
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
