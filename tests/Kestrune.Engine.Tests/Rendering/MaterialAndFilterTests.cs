/*
 * Checks two values kept on the rendering side: a Material's main colour, reachable as a property
 * and by name, and the MeshFilter that a MeshRenderer finds on its own object. Each test changes
 * the source by one route and reads the result by another.
 */
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Scene;
using Kestrune.Engine.Testing;

namespace Kestrune.Engine.Tests.Rendering;

/// <summary>What the renderer keeps for speed must still follow every way the game changes it.</summary>
public sealed class MaterialAndFilterTests
{
    [Fact]
    public void The_main_colour_follows_every_way_of_setting_it_and_is_copied()
    {
        var m = new Material(Color.Red);
        Assert.Equal(Color.Red, m.color);
        m.SetColor(Material.MainColor, Color.Blue);
        Assert.Equal(Color.Blue, m.color);
        // Writing another named colour must leave the main one alone, so it still reads blue.
        m.SetColor("_Emission", Color.Green);
        Assert.Equal(Color.Blue, m.color);
        m.color = Color.Black;
        Assert.Equal(Color.Black, m.GetColor(Material.MainColor));
        Assert.Equal(Color.Black, new Material(m).color);
    }

    [Fact]
    public void A_renderer_finds_its_filter_again_once_the_first_is_destroyed()
    {
        var host = new HeadlessHost();
        var go = new GameObject("Thing");
        var renderer = go.AddComponent<MeshRenderer>();
        Assert.Null(renderer.meshFilter);
        var first = go.AddComponent<MeshFilter>();
        Assert.Same(first, renderer.meshFilter);
        host.Add(go);
        host.Step();

        // Added while the first filter still stands; the lookup is read again only after the step
        // that follows Destroy.
        var second = go.AddComponent<MeshFilter>();
        EngineObject.Destroy(first);
        host.Step();
        Assert.Same(second, renderer.meshFilter);
    }
}
