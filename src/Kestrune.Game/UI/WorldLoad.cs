namespace Kestrune.Game.UI;

/// <summary>
/// Whether the city behind the title is built. The host builds it in pieces after the title is shown; until it is
/// done the title does not let the player on, so no one drives into a half-built city.
/// </summary>
public sealed class WorldLoad
{
    /// <summary>A world that was built before the first frame.</summary>
    public static readonly WorldLoad Built = new(true);

    public WorldLoad(bool ready = false) => IsReady = ready;

    public bool IsReady { get; private set; }

    public void MarkReady() => IsReady = true;
}
