using Kestrune.Engine.Rendering;
using Kestrune.Engine.Scene;
using Kestrune.Engine.Testing;

namespace Kestrune.Engine.Tests.Core;

/// <summary>The drawing reads this list instead of searching the scene, so it must be exactly what is switched on.</summary>
public sealed class RendererRegistryTests
{
    private readonly HeadlessHost host = new();

    [Fact]
    public void HoldsExactlyTheRenderersThatAreEnabledAndActive()
    {
        var registry = RendererRegistry.For(host.Loop);
        var parent = new GameObject("Parent");
        var a = Renderer("A", parent);
        var b = Renderer("B", parent);
        var c = Renderer("C", null);
        var emitter = new GameObject("Smoke").AddComponent<ParticleEmitter>();
        host.Add(parent);
        host.Add(c.gameObject);
        host.Add(emitter.gameObject);
        host.Step();
        Assert.Equal(new[] { a, b, c }, All(registry).OrderBy(r => r.gameObject.name));
        Assert.Equal(new[] { emitter }, registry.Emitters);

        a.enabled = false;
        parent.SetActive(false);
        Assert.Equal(new[] { c }, All(registry));

        parent.SetActive(true);
        Assert.Equal(new[] { b, c }, All(registry).OrderBy(r => r.gameObject.name));
        a.enabled = true;
        // Switching on twice, or off what is off, changes nothing.
        a.enabled = true;
        Assert.Equal(3, All(registry).Count);

        EngineObject.Destroy(b.gameObject);
        EngineObject.Destroy(emitter);
        host.Step();
        Assert.Equal(new[] { a, c }, All(registry).OrderBy(r => r.gameObject.name));
        Assert.Empty(registry.Emitters);

        // A template built but never placed in the scene is no one's to draw.
        var loose = new GameObject("Loose");
        loose.AddComponent<MeshRenderer>();
        Assert.Equal(2, All(registry).Count);
    }

    [Fact]
    public void SwitchingOnRenderersThatWereOffFromTheStartAllocatesNothing()
    {
        // Well past the list's first capacity, so the room must have been made as they were created.
        var parent = new GameObject("Lamps");
        var lamps = new MeshRenderer[3000];
        for (var i = 0; i < lamps.Length; i++)
        {
            lamps[i] = Renderer("Lamp", parent);
            lamps[i].enabled = false;
        }
        host.Add(parent);
        host.Step();
        var registry = RendererRegistry.For(host.Loop);
        Assert.Equal(lamps.Length, registry.Existing);
        Assert.Empty(All(registry));

        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var lamp in lamps)
        {
            lamp.enabled = true;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(lamps.Length, All(registry).Count);

        EngineObject.Destroy(parent);
        host.Step();
        Assert.Equal(0, registry.Existing);
    }

    private static List<MeshRenderer> All(RendererRegistry registry) => [.. registry.Static, .. registry.Moving];

    private static MeshRenderer Renderer(string name, GameObject? parent)
    {
        var obj = new GameObject(name);
        if (parent is not null)
        {
            obj.transform.SetParent(parent.transform, false);
        }
        return obj.AddComponent<MeshRenderer>();
    }
}
