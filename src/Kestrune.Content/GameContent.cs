using Kestrune.Content.City;
using Kestrune.Content.Missions;
using Kestrune.Content.Scene;
using Kestrune.Content.Traffic;
using Kestrune.Content.UI;
using Kestrune.Content.Vehicles;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Game.Settings;
using Kestrune.Game.UI;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Content;

/// <summary>Registers the game's resources and its scene with a loop, and loads it.</summary>
public static class GameContent
{
    public const string MainSceneName = "Main";

    /// <summary>Registers templates and the main scene, then makes the main scene active.</summary>
    /// <param name="quickStart">A mission to start at once, past the title and the board; null for the usual start.</param>
    public static void Load(GameLoop loop, CarType? quickStart = null)
    {
        foreach (var step in LoadSteps(loop, quickStart))
        {
            step.Run();
        }
    }

    /// <summary>
    /// <see cref="Load"/> in parts, for a host that shows progress between them. The city, the longest part, is
    /// put together apart from the scene first; loading the scene then takes it in. Weights are measured times.
    /// </summary>
    public static IReadOnlyList<LoadStep> LoadSteps(GameLoop loop, CarType? quickStart = null)
    {
        GameObject? assembled = null;
        var quality = PlayerSettings.Quality.Read(loop.Services.Preferences);
        loop.Scenes.Register(MainSceneName, scene =>
        {
            // A later load of the scene builds its city afresh.
            var city = assembled ?? CityBuilder.Assemble(quality: quality).Root;
            assembled = null;
            BuildMainScene(loop, city, quickStart);
        });
        return
        [
            new LoadStep("city", 80f, () => assembled = CityBuilder.Assemble(quality: quality).Root),
            new LoadStep("scene", 170f, () => loop.Scenes.LoadScene(MainSceneName)),
        ];
    }

    private static void BuildMainScene(GameLoop loop, GameObject city, CarType? quickStart)
    {
        loop.Objects.AddRoot(city);
        var systems = SystemsBuilder.Build(loop);
        BuildGameplay(loop, systems, quickStart);
    }

    /// <summary>What plays in the city: vehicles, missions, traffic, the interface and the start.</summary>
    private static void BuildGameplay(GameLoop loop, SceneSystems systems, CarType? quickStart)
    {
        VehicleTemplates.Register(loop);
        ServicesBuilder.Build(loop);
        var missions = MissionContent.Build(loop, systems);
        var ui = GameInterface.Build(loop, systems, missions.Manager, missions.Guide);
        if (quickStart is { } type)
        {
            var start = ui.Canvas.gameObject.AddComponent<QuickStart>();
            start.missionType = type;
            start.firstScreen = ui.FirstScreen.gameObject;
        }
        // The free view behind the menus tours the traffic.
        systems.CameraRig.pathSystems = TrafficBuilder.Build(loop).Spawners;
    }
}
