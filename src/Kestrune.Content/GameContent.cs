using Kestrune.Content.City;
using Kestrune.Content.Missions;
using Kestrune.Content.Scene;
using Kestrune.Content.Traffic;
using Kestrune.Content.UI;
using Kestrune.Content.Vehicles;
using Kestrune.Engine.Runtime;

namespace Kestrune.Content;

/// <summary>Registers the game's resources and its scene with a loop, and loads it.</summary>
public static class GameContent
{
    public const string MainSceneName = "Main";

    /// <summary>Registers templates and the main scene, then makes the main scene active.</summary>
    public static void Load(GameLoop loop)
    {
        loop.Scenes.Register(MainSceneName, scene => BuildMainScene(loop));
        loop.Scenes.LoadScene(MainSceneName);
    }

    private static void BuildMainScene(GameLoop loop)
    {
        CityBuilder.Build(loop);
        var systems = SystemsBuilder.Build(loop);
        BuildGameplay(loop, systems);
    }

    /// <summary>What plays in the city: vehicles, missions, traffic, the interface and the start.</summary>
    private static void BuildGameplay(GameLoop loop, SceneSystems systems)
    {
        VehicleTemplates.Register(loop);
        ServicesBuilder.Build(loop);
        var missions = MissionContent.Build(loop, systems);
        GameInterface.Build(loop, systems, missions.Manager);
        // The free view behind the menus tours the traffic.
        systems.CameraRig.pathSystems = TrafficBuilder.Build(loop).Spawners;
    }
}
