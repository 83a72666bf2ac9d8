/*
 * Creates the scene's manager objects, the camera rig and the HUD, and hands back the ones other
 * code needs. Build makes each component on an object of its own, sets the references between
 * them, then adds the finished roots to the loop in one pass. Two helpers make the parts with
 * child objects: the rig with its camera, and the HUD canvas with its frame-rate label. The HUD is
 * added to the scene but is not part of the returned SceneSystems.
 */
using System.Numerics;
using Kestrune.Content.Audio;
using Kestrune.Engine.Audio;
using Kestrune.Engine.Mathematics;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Engine.UI;
using Kestrune.Game.Camera;
using Kestrune.Game.Core;
using Kestrune.Game.Missions;
using Kestrune.Game.Services;
using Kestrune.Game.Session;
using Kestrune.Game.UI;
using Kestrune.Game.Vehicles;

namespace Kestrune.Content.Scene;

/// <summary>The scene's managers and the camera rig, wired to each other as the scene data says.</summary>
public sealed class SceneSystems
{
    public required GameManager GameManager { get; init; }

    public required InputController Input { get; init; }

    public required NavigationManager Navigation { get; init; }

    /// <summary>
    /// Build gives this to no other component, so the returned set is how a caller gets hold of it.
    /// </summary>
    public required UIManager UI { get; init; }

    public required SoundSetting Sound { get; init; }

    public required CameraCenter CameraRig { get; init; }
}

public static class SystemsBuilder
{
    public static SceneSystems Build(GameLoop loop)
    {
        var input = new GameObject("InputController").AddComponent<InputController>();
        var navigation = new GameObject("NavigationManager").AddComponent<NavigationManager>();

        var soundObject = new GameObject("SoundManager");
        var sound = soundObject.AddComponent<SoundSetting>();
        sound.Master = AudioEngine.For(loop).Mixer;

        var uiObject = new GameObject("UIManager");
        var ui = uiObject.AddComponent<UIManager>();
        ui.clickSound = SoundBank.Click;
        // The panel sits on the UIManager's own object, so it needs no entry in the root list
        // below.
        ui.inputPanel = uiObject.AddComponent<InputPanel>();

        var rig = BuildCameraRig();

        var managerObject = new GameObject("GameManager");
        var manager = managerObject.AddComponent<GameManager>();
        // The manager receives the same four instances that SceneSystems returns, so replacing one
        // later means changing both places.
        manager.camera = rig;
        manager.soundManager = sound;
        manager.navigationManager = navigation;
        manager.inputController = input;

        var hud = BuildHud();

        // Only top-level objects belong here: the camera and the label come in under their
        // parents. A new manager object left out of this array would be built and wired but never
        // join the scene.
        foreach (var root in new[] { input.gameObject, navigation.gameObject, soundObject, uiObject, rig.gameObject, managerObject, hud })
        {
            loop.Objects.AddRoot(root);
        }
        return new SceneSystems
        {
            GameManager = manager,
            Input = input,
            Navigation = navigation,
            UI = ui,
            Sound = sound,
            CameraRig = rig,
        };
    }

    /// <summary>The frame-rate read-out in the top-left corner, above every panel; the screenshot tool beside it.</summary>
    private static GameObject BuildHud()
    {
        var canvasRect = RectTransform.Create("HudCanvas");
        var canvas = canvasRect.gameObject.AddComponent<Canvas>();
        canvas.sortingOrder = 100;
        var capture = canvasRect.gameObject.AddComponent<ScreenCaptureSystem>();
        canvasRect.gameObject.AddComponent<ScreenshotKey>().capture = capture;

        var fpsRect = RectTransform.Create("Fps", canvasRect);
        // Both anchors and the pivot are the top-left corner, so the offset runs from there: the
        // label spans 12 to 172 across and 8 to 36 down.
        fpsRect.anchorMin = fpsRect.anchorMax = fpsRect.pivot = new Vector2(0f, 1f);
        fpsRect.anchoredPosition = new Vector2(12f, -8f);
        fpsRect.sizeDelta = new Vector2(160f, 28f);
        var label = fpsRect.gameObject.AddComponent<Text>();
        label.fontSize = 18;
        label.color = new Color(1f, 1f, 1f, 0.85f);
        label.raycastTarget = false;
        // The counter and the visibility component share this one label.
        fpsRect.gameObject.AddComponent<FpsCounter>()._fpsText = label;
        // Hidden on the desktop unless the player turns it on; shown in the touch build.
        fpsRect.gameObject.AddComponent<FrameRateVisibility>().text = label;
        return canvasRect.gameObject;
    }

    private static CameraCenter BuildCameraRig()
    {
        var rigObject = new GameObject("CameraCenter");
        // With the camera's local offset, and no rotation on the rig yet, the camera starts at
        // (-20, 20, -35) in the world.
        rigObject.transform.position = new Vector3(-20f, 0f, -20f);
        var rig = rigObject.AddComponent<CameraCenter>();
        // The rig follows in the physics tick; drawn between its steps, it moves with the drawn vehicle.
        rigObject.AddComponent<InterpolatedPose>();
        rig.PosTime = 4f;
        rig.RotTime = 3f;
        rig.freePosTime = 1.5f;
        rig.freeRotTime = 1.5f;
        var cameraObject = new GameObject("Camera");
        cameraObject.transform.SetParent(rigObject.transform, false);
        // The offset and the pitch belong together: from 20 up, a 50 degree downward view meets
        // the ground about 16.8 ahead, which is 1.8 in front of the rig's origin. Change one alone
        // and the rig's target drifts from the middle of the picture.
        cameraObject.transform.localPosition = new Vector3(0f, 20f, -15f);
        cameraObject.transform.localRotation = QuaternionUtil.Euler(50f, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.farClipPlane = 260f;
        rig.camera = cameraObject.transform;
        return rig;
    }
}
