using System.Numerics;
using Kestrune.Engine.Mathematics;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;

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
        var rig = new GameObject("CameraRig");
        rig.transform.position = new Vector3(0f, 0f, -60f);
        var cameraObject = new GameObject("Camera");
        cameraObject.transform.SetParent(rig.transform, false);
        cameraObject.transform.localPosition = new Vector3(0f, 20f, -15f);
        cameraObject.transform.localRotation = QuaternionUtil.Euler(50f, 0f, 0f);
        cameraObject.AddComponent<Camera>();
        loop.Objects.AddRoot(rig);
    }
}
