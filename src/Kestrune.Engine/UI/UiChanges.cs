namespace Kestrune.Engine.UI;

/// <summary>
/// A count that moves whenever something the interface's layout depends on may have changed: an object switched
/// on or off, a component added, removed, enabled or disabled, a parent changed, a rectangle, canvas or group
/// edited, a UI transform moved. A graph built at the same count is still right, so it is not built again.
/// </summary>
/// <remarks>One count for the process: a change in one game only costs another game a rebuild, never a stale picture.</remarks>
internal static class UiChanges
{
    private static int version;

    public static int Version => Volatile.Read(ref version);

    public static void Note() => Interlocked.Increment(ref version);
}
