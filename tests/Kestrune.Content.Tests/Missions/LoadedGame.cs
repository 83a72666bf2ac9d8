/*
 * Loads the whole game into a headless host and hands tests the mission objects found in its
 * scene. The order in the constructor matters: the platform flag and beforeLoad come before
 * GameContent.Load, so that loading already sees them, and the root objects can be looked up only
 * afterwards.
 */
using Kestrune.Content.Missions;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Game.Core;
using Kestrune.Game.Missions;

namespace Kestrune.Content.Tests.Missions;

/// <summary>The real game scene loaded headless on the keyboard scheme, and the mission objects in it.</summary>
internal sealed class LoadedGame
{
    public LoadedGame(int seed = 0, Action<HeadlessHost>? beforeLoad = null)
    {
        Host = new HeadlessHost(seed);
        Host.PlatformInfo.IsDesktopDevelopmentHost = true;
        beforeLoad?.Invoke(Host);
        GameContent.Load(Host.Loop);
        var root = Root(MissionContent.RootName);
        Manager = root.GetComponent<MissionManager>()!;
        Arrow = Root(MissionContent.ArrowName).GetComponent<MissionArrow>()!;
    }

    public HeadlessHost Host { get; }

    public MissionManager Manager { get; }

    public MissionArrow Arrow { get; }

    /// <summary>
    /// Read from the static instance on each use, not kept from loading.
    /// </summary>
    public NavigationManager Navigation => NavigationManager.Instance;

    public GameManager Game => GameManager.Instance;

    public GameObject Root(string name)
    {
        foreach (var root in Host.Loop.Scenes.ActiveScene.RootObjects)
        {
            if (root.name == name)
            {
                return root;
            }
        }
        // Fails with the missing name instead of returning null.
        throw new InvalidOperationException($"No root object '{name}' in the scene.");
    }
}
