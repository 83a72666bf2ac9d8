using Kestrune.Engine.Rendering;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// Hands the static renderers to the tile set only when <see cref="StaticDrawChanges"/> has moved since it last
/// did: a frame in which no static renderer changed walks none of them.
/// </summary>
/// <remarks>
/// The count moves with every change the tile set would notice (switched on or off, mesh, material, its colour,
/// glow or shadow, draw distance), so looking at all of them on a change is what a walk every frame would have
/// found that frame. Changes are rare in play (objects being built), so a targeted list would buy nothing.
/// </remarks>
internal sealed class StaticTileFeed
{
    private RendererRegistry? lastRegistry;
    private int lastVersion;

    /// <summary>How many frames looked at the static renderers, for tests and the debug overlay.</summary>
    public int Looks { get; private set; }

    /// <summary>Brings the tile set up to the registry's static renderers; true when it had to look at them.</summary>
    public bool Update(RendererRegistry registry, StaticTileSet tiles, int frame)
    {
        // Read before looking: a change made while looking (another game on another thread) is seen next frame.
        var version = StaticDrawChanges.Version;
        tiles.BeginFrame(frame);
        if (ReferenceEquals(registry, lastRegistry) && version == lastVersion)
        {
            tiles.EndQuietFrame();
            return false;
        }
        lastRegistry = registry;
        lastVersion = version;
        Looks++;
        var renderers = registry.Static;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            var mesh = renderer.meshFilter?.mesh;
            if (mesh is null || mesh.Indices.Length == 0)
            {
                continue;
            }
            tiles.Observe(renderer, mesh, renderer.material ?? SceneRenderer.Unset);
        }
        tiles.EndFrame();
        return true;
    }
}
