using Kestrune.Content.Scene;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Engine.UI;
using Kestrune.Game.Missions;
using Kestrune.Game.Navigation;
using Kestrune.Game.UI;
using Kestrune.Game.Vehicles;

namespace Kestrune.Content.UI;

/// <summary>What the interface put in the scene, for the parts (and tests) that need to reach it.</summary>
public sealed class InterfaceScene
{
    public required Canvas Canvas { get; init; }

    public required FirstScreen FirstScreen { get; init; }

    public required RegisterPanel Register { get; init; }

    public required GameObject Menu { get; init; }

    public required MissionPanel Board { get; init; }

    public required ButtonReferance[] Slots { get; init; }

    public required DriverLicense License { get; init; }

    public required MiniSetting Settings { get; init; }

    public required LevelBar Completed { get; init; }

    public required GameObject RateUs { get; init; }

    public required GameObject Driving { get; init; }

    public required SteeringWheel Wheel { get; init; }

    public required PauseMenu Pause { get; init; }
}

/// <summary>
/// The whole interface on one canvas: the driving screen lowest, then the menu, the completed panel, the
/// registration, the title screen, the pause panel, the settings and the rate-us prompt on top. Only the title
/// screen is shown at start; the panel manager shows the rest.
/// </summary>
public static class GameInterface
{
    public const string RootName = "Interface";

    /// <summary>The keyboard focus: an accent outline a little outside the focused control, hidden until used.</summary>
    private static RectTransform FocusRing(RectTransform canvas)
    {
        var ring = Ui.Fill(canvas, "FocusRing", -5f);
        Ui.Box(ring, Palette.Accent, Sprite.Outline(0.3f, 0.06f));
        ring.gameObject.SetActive(false);
        return ring;
    }

    public static InterfaceScene Build(GameLoop loop, SceneSystems systems, MissionManager missions, RouteGuide guide)
    {
        var keyboardHost = loop.Services.PlatformInfo.IsDesktopDevelopmentHost;
        var canvasRect = RectTransform.Create(RootName);
        var canvas = canvasRect.gameObject.AddComponent<Canvas>();
        canvas.sortingOrder = 10;
        canvasRect.gameObject.AddComponent<EventSystem>();
        var pause = canvasRect.gameObject.AddComponent<PauseMenu>();
        var keys = canvasRect.gameObject.AddComponent<DrivingKeys>();
        keys.pauseMenu = pause;
        keys.input = systems.Input;

        var ui = systems.UI;
        var layout = ui.inputPanel ?? ui.gameObject.AddComponent<InputPanel>();
        ui.inputPanel = layout;
        var driving = DrivingHudBuilder.Build(canvasRect, layout, systems.Input, systems.CameraRig, pause, guide, keyboardHost, out var wheel, out var notice);
        systems.GameManager.notice = notice;

        // The menu's button opens the settings, which are built later so that they draw above the menu.
        MiniSetting? settingsPanel = null;
        var menu = MenuBuilder.Build(canvasRect, missions, keyboardHost, () => ui.PanelOpen(settingsPanel!.gameObject));
        var completed = CompletedBuilder.Build(canvasRect, ui);
        var register = RegisterBuilder.Build(canvasRect, ui);
        var first = FirstScreenBuilder.Build(canvasRect, keyboardHost);
        PauseBuilder.Build(canvasRect, pause);
        var settings = settingsPanel = SettingsBuilder.Build(canvasRect, ui, keyboardHost, loop.Services);
        var rateUs = RateUsBuilder.Build(canvasRect, ui);
        pause.settings = settings;
        pause.settingsPages = settings.GetComponent<SettingsPages>();

        var navigator = canvasRect.gameObject.AddComponent<FocusNavigator>();
        navigator.panels = canvasRect.transform;
        navigator.drivingScreen = driving;
        navigator.titleScreen = first.gameObject;
        navigator.pauseMenu = pause;
        navigator.settings = settings;
        navigator.settingsPages = pause.settingsPages;
        navigator.ring = FocusRing(canvasRect);

        ui.RegisterPanel = register.gameObject;
        ui.MenuPanel = menu.Panel;
        ui.CompeletedPanel = completed.gameObject;
        ui.InputPanel = driving;
        ui.RateUsPanel = rateUs;
        ui.missionCompleted = completed;

        loop.Objects.AddRoot(canvasRect.gameObject);
        return new InterfaceScene
        {
            Canvas = canvas,
            FirstScreen = first,
            Register = register,
            Menu = menu.Panel,
            Board = menu.Board,
            Slots = menu.Slots,
            License = menu.License,
            Settings = settings,
            Completed = completed,
            RateUs = rateUs,
            Driving = driving,
            Wheel = wheel,
            Pause = pause,
        };
    }
}
