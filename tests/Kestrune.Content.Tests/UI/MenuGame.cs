/*
 * Loads the game on a HeadlessHost and gives tests a player's hands and eyes. The constructor sets
 * the host up, loads the content, finds the interface root and runs one frame; after that, Find,
 * FindAll and Panel search below that root, hidden objects included. Click and Press feed the
 * scripted input and step the host, so time moves on only when a test makes it. Shown sums up the
 * open panels as text that can be compared.
 */
using System.Numerics;
using Kestrune.Content.UI;
using Kestrune.Engine.Input;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Engine.Services;
using Kestrune.Engine.UI;
using Kestrune.Game.Core;
using Kestrune.Game.Missions;
using Kestrune.Game.UI;

namespace Kestrune.Content.Tests.UI;

/// <summary>The real game loaded headless at 1280×720, worked with the scripted pointer and keys as a player would.</summary>
internal sealed class MenuGame
{
    /// <summary>
    /// Seconds per simulated step, which makes fifty steps a second.
    /// </summary>
    public const float Frame = 0.02f;

    public MenuGame(IPreferences? store = null, bool keyboardHost = true, int seed = 0, Enums.CarType? quickStart = null)
    {
        Host = new HeadlessHost(seed, store);
        // Set before the content is loaded, because the wording and the controls shown depend on
        // the kind of host.
        Host.PlatformInfo.IsDesktopDevelopmentHost = keyboardHost;
        GameContent.Load(Host.Loop, quickStart);
        Interface = Root(GameInterface.RootName);
        Host.Step(Frame);
    }

    public HeadlessHost Host { get; }

    public GameObject Interface { get; }

    /// <summary>
    /// Goes through the static Instance on each read, as Missions and Game do, and so is not tied
    /// to this object's Interface.
    /// </summary>
    public UIManager UI => UIManager.Instance;

    public MissionManager Missions => MissionManager.Instance;

    public GameManager Game => GameManager.Instance;

    /// <summary>
    /// Takes the first match and throws when there is none, so a test stops here with the type's
    /// name instead of on a null later.
    /// </summary>
    public T Find<T>() where T : class => Interface.GetComponentInChildren<T>(includeInactive: true)
        ?? throw new InvalidOperationException($"No {typeof(T).Name} in the interface.");

    public T[] FindAll<T>() where T : class => Interface.GetComponentsInChildren<T>(includeInactive: true);

    public GameObject Panel(string name)
    {
        // Names are matched exactly and the first hit wins, so an object sharing its name with an
        // earlier one cannot be reached this way.
        foreach (var t in Interface.GetComponentsInChildren<Transform>(includeInactive: true))
        {
            if (t.gameObject.name == name)
            {
                return t.gameObject;
            }
        }
        throw new InvalidOperationException($"No panel '{name}' in the interface.");
    }

    /// <summary>Which of the full-screen panels are up, in drawing order.</summary>
    public string Shown()
    {
        var shown = new List<string>();
        // Looks at the root's direct children alone: a panel nested in another is not listed, and
        // the result is empty text when none is up.
        for (var i = 0; i < Interface.transform.childCount; i++)
        {
            var child = Interface.transform.GetChild(i).gameObject;
            if (child.activeSelf)
            {
                shown.Add(child.name);
            }
        }
        return string.Join(", ", shown);
    }

    /// <summary>Presses and releases the pointer over a point, then lets a panel change finish.</summary>
    public void Click(float x, float y, float settle = 0.3f)
    {
        var p = new Vector2(x, y);
        Host.Input.PointerDown(p);
        // The frame between down and up lets the game see a press and then a release. With the
        // default settling time a click takes about 0.34 s.
        Host.Step(Frame);
        Host.Input.PointerUp(p);
        Host.Step(Frame);
        Host.RunFor(settle, Frame);
    }

    /// <summary>Clicks the middle of a control wherever it is laid out.</summary>
    public void Click(Component control, float settle = 0.3f)
    {
        var corners = new Vector2[4];
        RectTransform.Of(control.gameObject).GetScreenCorners(corners);
        // Corners 0 and 2 are opposite, so their average is the centre: (100, 200) and (300, 260)
        // give (200, 230). The click goes to that point on the screen, so a control lying in front
        // takes it.
        var centre = (corners[0] + corners[2]) * 0.5f;
        Click(centre.X, centre.Y, settle);
    }

    public void Press(Key key, float settle = 0.3f)
    {
        Host.Input.Press(key);
        // The key is held for one whole frame and let go for another before settling, so even a
        // settle of zero runs two frames.
        Host.Step(Frame);
        Host.Input.Release(key);
        Host.Step(Frame);
        Host.RunFor(settle, Frame);
    }

    private GameObject Root(string name)
    {
        // Searches the scene's top-level objects only, and throws if the interface was not loaded.
        foreach (var root in Host.Loop.Scenes.ActiveScene.RootObjects)
        {
            if (root.name == name)
            {
                return root;
            }
        }
        throw new InvalidOperationException($"No root object '{name}' in the scene.");
    }
}
