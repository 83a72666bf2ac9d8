/*
 * Compares different ways of putting the same objects into a scene and expects the same result
 * from each. The first test loads the game in one call, step by step, and by scene name; the
 * second attaches a small hierarchy whole and in pieces. Both reduce the active scene to a list of
 * text lines through Describe and compare the lists, so order matters as well as content.
 */
using System.Text;
using Kestrune.Engine.Runtime;
using Kestrune.Content.Scene;
using Kestrune.Engine.Scene;

namespace Kestrune.Content.Tests;

/// <summary>The scene loaded a step at a time, as the desktop host does, is the scene a plain load builds.</summary>
public sealed class StagedLoadTests
{
    [Fact]
    public void Step_by_step_in_one_go_or_without_the_city_first_the_scene_has_the_same_objects()
    {
        // All three hosts share one seed, so random choices made while loading cannot account for
        // a difference.
        var plain = new HeadlessHost(seed: 3);
        GameContent.Load(plain.Loop);
        var expected = Describe(plain.Loop);

        var staged = new HeadlessHost(seed: 3);
        var steps = GameContent.LoadSteps(staged.Loop);
        foreach (var step in steps)
        {
            Assert.True(step.Weight > 0f, step.Name);
            step.Run();
        }

        // Loaded without the city put together first, as any later load of the scene is.
        var direct = new HeadlessHost(seed: 3);
        // The returned steps are left unrun on purpose; LoadScene below then has to build
        // everything by itself.
        GameContent.LoadSteps(direct.Loop);
        direct.Loop.Scenes.LoadScene(GameContent.MainSceneName);

        Assert.Equal(GameContent.MainSceneName, staged.Loop.Scenes.ActiveScene.name);
        // Guards against a hollow pass, since three nearly empty scenes would also be equal.
        Assert.True(expected.Count > 1000, $"only {expected.Count} objects");
        Assert.Equal(expected, Describe(staged.Loop));
        Assert.Equal(expected, Describe(direct.Loop));
    }

    [Fact]
    public void A_hierarchy_put_in_piece_by_piece_ends_as_one_added_at_once_with_every_hook_run()
    {
        // Called once per host, because an object tree can belong to only one scene.
        static GameObject Fixture()
        {
            var root = new GameObject("City");
            var tiles = new GameObject("Tiles");
            tiles.transform.SetParent(root.transform, false);
            // Two full groups and one tile over, so the splitting must also cope with a last group
            // that is not full.
            for (var i = 0; i < ScenePieces.GroupSize * 2 + 1; i++)
            {
                var tile = new GameObject($"Tile {i}");
                tile.AddComponent<Hooks>();
                tile.transform.SetParent(tiles.transform, false);
                tile.transform.localPosition = new System.Numerics.Vector3(i, 0f, 0f);
            }
            // Switched off before it enters a scene, so its Awake must not run by either route.
            var off = new GameObject("Off");
            off.AddComponent<Hooks>();
            off.SetActive(false);
            off.transform.SetParent(root.transform, false);
            new GameObject("Colliders").AddComponent<Hooks>().transform.SetParent(root.transform, false);
            return root;
        }

        var whole = new HeadlessHost();
        whole.Add(Fixture());
        var pieces = new HeadlessHost();
        var frameBreaks = 0;
        foreach (var piece in ScenePieces.Attach(pieces.Loop, Fixture(), o => o.name == "Tiles"))
        {
            frameBreaks += ReferenceEquals(piece, LoadStep.NextFrame) ? 1 : 0;
        }

        // The tiles fill three groups, and three breaks are expected.
        Assert.Equal(3, frameBreaks);
        Assert.Equal(Describe(whole.Loop), Describe(pieces.Loop));
        // Passing true brings in the switched-off object too, so the next line checks both cases:
        // awoken where active, not awoken where inactive.
        var hooks = pieces.Loop.Scenes.ActiveScene.RootObjects[0].GetComponentsInChildren<Hooks>(true);
        Assert.All(hooks, h => Assert.Equal(h.gameObject.activeInHierarchy, h.Awoken));
        // City and Tiles carry no Hooks, so index 3 is Tile 3, and its x of 3 shows that local
        // positions survive the attaching.
        Assert.Equal(new System.Numerics.Vector3(3f, 0f, 0f), hooks[3].transform.position);
    }

    private sealed class Hooks : Behaviour
    {
        public bool Awoken;

        protected override void Awake() => Awoken = true;
    }

    /// <summary>Every object of the active scene as "path [components] on|off", in hierarchy order.</summary>
    private static List<string> Describe(GameLoop loop)
    {
        var lines = new List<string>();
        // One list serves the whole recursion. That works because each visit has finished reading
        // it before it goes down to the children, which clear and refill it.
        var components = new List<Component>();
        void Visit(Transform t, string parent)
        {
            var obj = t.gameObject;
            var path = parent.Length == 0 ? obj.name : parent + "/" + obj.name;
            components.Clear();
            obj.GetComponentsInChildren(components, includeInactive: true);
            var line = new StringBuilder(path).Append(" [");
            foreach (var c in components)
            {
                // The search above also returns the components of descendants; only the object's
                // own belong on its line.
                if (ReferenceEquals(c.gameObject, obj))
                {
                    line.Append(c.GetType().Name).Append(' ');
                }
            }
            lines.Add(line.Append(obj.activeSelf ? "] on" : "] off").ToString());
            for (var i = 0; i < t.childCount; i++)
            {
                Visit(t.GetChild(i), path);
            }
        }
        foreach (var root in loop.Scenes.ActiveScene.RootObjects)
        {
            Visit(root.transform, "");
        }
        return lines;
    }
}
