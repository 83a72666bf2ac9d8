using System.Text;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;

namespace Kestrune.Content.Tests;

/// <summary>The scene loaded a step at a time, as the desktop host does, is the scene a plain load builds.</summary>
public sealed class StagedLoadTests
{
    [Fact]
    public void Step_by_step_in_one_go_or_without_the_city_first_the_scene_has_the_same_objects()
    {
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
        GameContent.LoadSteps(direct.Loop);
        direct.Loop.Scenes.LoadScene(GameContent.MainSceneName);

        Assert.Equal(GameContent.MainSceneName, staged.Loop.Scenes.ActiveScene.name);
        Assert.True(expected.Count > 1000, $"only {expected.Count} objects");
        Assert.Equal(expected, Describe(staged.Loop));
        Assert.Equal(expected, Describe(direct.Loop));
    }

    /// <summary>Every object of the active scene as "path [components] on|off", in hierarchy order.</summary>
    private static List<string> Describe(GameLoop loop)
    {
        var lines = new List<string>();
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
