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

    /// <summary>Registers templates and the main scene, then makes the main scene active, all of it at once.</summary>
    /// <param name="quickStart">A mission to start at once, past the title and the board; null for the usual start.</param>
    public static void Load(GameLoop loop, CarType? quickStart = null)
    {
        foreach (var step in LoadSteps(loop, quickStart))
        {
            step.Run();
        }
    }

    /// <summary>
    /// <see cref="Load"/> in parts, for a host that shows progress between them. The first part builds the scene
    /// with its managers and the interface, the title on top; the parts marked <see cref="LoadStep.Behind"/> build
    /// the city and its traffic into it, and may run in pieces behind the title. Weights are measured times.
    /// </summary>
    /// <param name="prepared">The city already being put together elsewhere; null to put it together here.</param>
    /// <param name="trafficDensity">How many times the usual traffic the spawners place.</param>
    public static IReadOnlyList<LoadStep> LoadSteps(GameLoop loop, CarType? quickStart = null, PreparedCity? prepared = null,
        int trafficDensity = TrafficDensity.Usual)
    {
        var quality = PlayerSettings.Quality.Read(loop.Services.Preferences);
        MainSceneBuild? staged = null;
        loop.Scenes.Register(MainSceneName, _ =>
        {
            if (staged is not null)
            {
                staged.BuildTitle();
                return;
            }
            // Any other load of the scene builds all of it afresh, at once.
            var build = new MainSceneBuild(loop, quickStart, quality, null, trafficDensity);
            build.BuildTitle();
            foreach (var step in build.WorldSteps())
            {
                step.Run();
            }
        });
        var first = new MainSceneBuild(loop, quickStart, quality, prepared, trafficDensity);
        var steps = new List<LoadStep>
        {
            new("interface", 70f, () =>
            {
                staged = first;
                try
                {
                    loop.Scenes.LoadScene(MainSceneName);
                }
                finally
                {
                    staged = null;
                }
            }),
        };
        steps.AddRange(first.WorldSteps());
        return steps;
    }

    /// <summary>One build of the main scene: the title part first, then the city and the traffic.</summary>
    private sealed class MainSceneBuild(GameLoop loop, CarType? quickStart, GraphicsQuality quality, PreparedCity? prepared, int trafficDensity)
    {
        private readonly WorldLoad world = new();
        private SceneSystems? systems;
        private GameObject? city;

        public void BuildTitle()
        {
            systems = SystemsBuilder.Build(loop);
            BuildGameplay(loop, systems, quickStart, world);
        }

        public IEnumerable<LoadStep> WorldSteps() =>
        [
            new("city", 100f, Assemble) { Behind = true },
            // The colliders and the water surface each cost a frame's share: the physics takes in thousands of boxes,
            // the renderer merges the water into every tile it crosses.
            new("city in the scene", 45f, () => ScenePieces.Attach(loop, city!, IsRenderContainer, static _ => true)) { Behind = true },
            new("traffic", 60f, Traffic) { Behind = true },
        ];

        private IEnumerable<object?> Assemble()
        {
            while (prepared is { IsDone: false })
            {
                yield return LoadStep.Waiting;
            }
            city = prepared?.Take() ?? CityBuilder.Assemble(quality: quality).Root;
        }

        // Each holds a renderer per tile: taken a few at a time, the renderer merges and uploads them a few at a time too.
        private static bool IsRenderContainer(GameObject child) => child.name is "Tiles" or "Facades" or "Street Details" or "Ground Shadows";

        private IEnumerable<object?> Traffic()
        {
            var templates = TrafficTemplates.Register(loop);
            yield return null;
            CityTraffic? traffic = null;
            foreach (var piece in TrafficBuilder.AssembleInPieces(templates, Engine.Audio.AudioEngine.For(loop).Mixer.AmbianceSound, t => traffic = t))
            {
                yield return piece;
            }
            // Before any spawner starts: it places its vehicles then. The spawners, the train and the furniture
            // batch each take a frame of their own; the lights are light.
            TrafficDensity.Scale(traffic!.Spawners, trafficDensity);
            foreach (var piece in ScenePieces.Attach(loop, traffic.Root, static _ => false, static o => o.GetComponent<Game.Traffic.TrafficLight>() is null))
            {
                yield return piece;
            }
            // The free view behind the menus tours the traffic.
            systems!.CameraRig.pathSystems = traffic.Spawners;
            world.MarkReady();
        }
    }

    /// <summary>What plays in the city: vehicles, missions, the interface and the start.</summary>
    private static void BuildGameplay(GameLoop loop, SceneSystems systems, CarType? quickStart, WorldLoad world)
    {
        VehicleTemplates.Register(loop);
        ServicesBuilder.Build(loop);
        var missions = MissionContent.Build(loop, systems);
        var ui = GameInterface.Build(loop, systems, missions.Manager, missions.Guide);
        ui.FirstScreen.world = world;
        if (quickStart is { } type)
        {
            var start = ui.Canvas.gameObject.AddComponent<QuickStart>();
            start.missionType = type;
            start.firstScreen = ui.FirstScreen.gameObject;
            start.world = world;
        }
    }
}
