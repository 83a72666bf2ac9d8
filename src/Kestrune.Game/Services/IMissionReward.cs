namespace Kestrune.Game.Services;

/// <summary>What a double-EXP video reports to; MissionManager implements it, so adverts need not import missions.</summary>
public interface IMissionReward
{
    /// <summary>The live mission manager; it sets this in its Awake.</summary>
    static IMissionReward Instance = null!;

    /// <summary>The video was watched to the end (true), or declined, failed or skipped (false).</summary>
    void Mission2x(bool reward);
}
