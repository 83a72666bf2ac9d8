/*
 * Checks StaticDrawChanges.Version and RendererRegistry against three renderers that the
 * constructor adds to one host: a static one, a static one switched off and a moving one. Each row
 * of Changes names an edit and says whether the count must move; the theory passes the name to
 * Apply, which makes the edit, and compares the count before and after. The strings join the two
 * lists, so a new row needs a matching case. The count belongs to the type and outlives a single
 * test, so tests compare it with a value read just before the edit.
 */
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Scene;
using Kestrune.Engine.Testing;

namespace Kestrune.Engine.Tests.Rendering;

/// <summary>
/// The backend merges static renderers once and looks at them again only when the count moves: a change it misses is
/// a stale picture (a lamp that stays dark), a count that moves for nothing is a walk of them every frame.
/// </summary>
public sealed class StaticDrawChangesTests
{
    private readonly HeadlessHost host = new();
    private readonly MeshRenderer still;
    private readonly MeshRenderer off;
    private readonly MeshRenderer moving;

    public StaticDrawChangesTests()
    {
        still = Renderer("Still", isStatic: true);
        off = Renderer("Off", isStatic: true);
        off.enabled = false;
        moving = Renderer("Moving", isStatic: false);
        // The setup's own edits and the first frame are over before a test reads the count.
        host.Step();
    }

    /// <summary>
    /// The false rows cover edits to the moving renderer, material edits that leave the static
    /// renderer's main colour as it was, an edit to a copy that no renderer holds, and a move of
    /// the static object's transform.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "static switched off", true },
        { "static switched on", true },
        { "static object deactivated", true },
        { "static destroyed", true },
        { "static made moving", true },
        { "moving made static", true },
        { "static material replaced", true },
        { "static material recoloured", true },
        { "static material recoloured by name", true },
        { "static material glows", true },
        { "static material shadow", true },
        { "static draw distance", true },
        { "mesh assigned", true },
        { "mesh content changed", true },
        { "static filter destroyed", true },
        { "moving material recoloured", false },
        { "moving material glows", false },
        { "moving draw distance", false },
        { "moving switched off", false },
        { "static material given its own colour again", false },
        { "static material's other colour", false },
        { "copy of static material recoloured", false },
        { "static moved", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_count_moves_for_every_change_a_static_renderer_draws_and_only_for_those(string change, bool moves)
    {
        var before = StaticDrawChanges.Version;
        Apply(change);
        // Only whether the count moved matters, not by how much, so one edit may raise it more
        // than once.
        Assert.Equal(moves, StaticDrawChanges.Version != before);
    }

    [Fact]
    public void Static_and_moving_renderers_are_kept_apart_and_follow_their_flag()
    {
        var registry = RendererRegistry.For(host.Loop);
        Assert.Equal(new[] { still }, registry.Static);
        Assert.Equal(new[] { moving }, registry.Moving);

        moving.isStatic = true;
        still.isStatic = false;
        // No step runs between the flag changes and this check, so the lists must follow the flag
        // at once.
        Assert.Equal(new[] { moving }, registry.Static);
        Assert.Equal(new[] { still }, registry.Moving);

        // Made static while switched off, it joins the static ones when switched on.
        off.isStatic = false;
        off.isStatic = true;
        off.enabled = true;
        // The comparison is ordered: moving entered the static list when its flag was set, and off
        // came later, when it was enabled.
        Assert.Equal(new[] { moving, off }, registry.Static);
        moving.enabled = false;
        Assert.Equal(new[] { off }, registry.Static);
        Assert.Equal(new[] { still }, registry.Moving);
    }

    [Fact]
    public void A_material_given_to_a_static_renderer_is_watched_from_then_on()
    {
        var fresh = new Material(Color.Red);
        still.material = fresh;
        var before = StaticDrawChanges.Version;
        // The colour is set on the material itself and not through the renderer, so the count can
        // only move if the assignment above linked the material to the static renderer.
        fresh.color = Color.Blue;
        Assert.NotEqual(before, StaticDrawChanges.Version);

        // So is a moving renderer's material once the renderer is made static.
        var lamp = moving.material;
        moving.isStatic = true;
        // Read again here because making the renderer static moves the count by itself, which
        // would hide whether the material is watched.
        before = StaticDrawChanges.Version;
        // Flipped instead of set to true, so it is a real change whatever the starting value was.
        lamp.Emissive = !lamp.Emissive;
        Assert.NotEqual(before, StaticDrawChanges.Version);
    }

    private void Apply(string change)
    {
        switch (change)
        {
            case "static switched off": still.enabled = false; break;
            case "static switched on": off.enabled = true; break;
            case "static object deactivated": still.gameObject.SetActive(false); break;
            // Destroy is followed by a step so that the removal has taken place when the caller
            // reads the count.
            case "static destroyed": EngineObject.Destroy(still.gameObject); host.Step(); break;
            case "static made moving": still.isStatic = false; break;
            case "moving made static": moving.isStatic = true; break;
            case "static material replaced": still.material = new Material(Color.Red); break;
            case "static material recoloured": still.material.color = Color.Blue; break;
            case "static material recoloured by name": still.material.SetColor(Material.MainColor, Color.Blue); break;
            case "static material glows": still.material.Emissive = true; break;
            case "static material shadow": still.material.Shadow = true; break;
            case "static draw distance": still.drawDistance = 50f; break;
            // Box builds a new mesh on each call, so this assigns a different object even though
            // its shape is the same.
            case "mesh assigned": still.meshFilter!.mesh = Box(); break;
            case "mesh content changed": still.meshFilter!.mesh!.MarkChanged(); break;
            case "static filter destroyed": EngineObject.Destroy(still.meshFilter!); host.Step(); break;
            case "moving material recoloured": moving.material.color = Color.Blue; break;
            case "moving material glows": moving.material.Emissive = true; break;
            case "moving draw distance": moving.drawDistance = 50f; break;
            case "moving switched off": moving.enabled = false; break;
            // Writes back the value just read; setting an equal colour must not count as a change.
            case "static material given its own colour again": still.material.color = still.material.color; break;
            case "static material's other colour": still.material.SetColor("_Emission", Color.Green); break;
            case "copy of static material recoloured": new Material(still.material).color = Color.Blue; break;
            case "static moved": still.transform.position += new System.Numerics.Vector3(1f, 0f, 0f); break;
            // A row without a case fails here. Otherwise a misspelt row that expects no movement
            // would pass without having done anything.
            default: throw new ArgumentOutOfRangeException(nameof(change), change, null);
        }
    }

    /// <summary>
    /// Each renderer gets its own mesh and material, so an edit through one cannot reach another.
    /// The material starts white, which makes the later blue a real change, and the static flag is
    /// set before the object joins the host.
    /// </summary>
    private MeshRenderer Renderer(string name, bool isStatic)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().mesh = Box();
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.material = new Material(Color.White, name);
        renderer.isStatic = isStatic;
        host.Add(go);
        return renderer;
    }

    private static Mesh Box()
    {
        var builder = new MeshBuilder();
        builder.AddBox(System.Numerics.Vector3.Zero, System.Numerics.Vector3.One, Color.White);
        return builder.Build("Box");
    }
}
