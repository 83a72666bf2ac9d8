namespace Kestrune.Engine.Rendering;

/// <summary>
/// A count that moves whenever what a static renderer draws may have changed: one switched on or off or made static
/// or moving, its material, mesh or draw distance replaced, a mesh assigned to a filter, a mesh's content changed, or
/// a material drawn by a static renderer given another colour, glow or shadow. A backend that merged the static
/// renderers at one count has nothing to look at again while the count stands.
/// </summary>
/// <remarks>
/// One count for the process: a change in one game only costs another game a look at its static renderers, never a
/// stale picture. Materials only moving renderers draw (lamps that flash every frame) do not move it.
/// </remarks>
public static class StaticDrawChanges
{
    private static int version;

    public static int Version => Volatile.Read(ref version);

    internal static void Note() => Interlocked.Increment(ref version);
}
