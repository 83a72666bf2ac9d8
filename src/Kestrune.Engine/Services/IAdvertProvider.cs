namespace Kestrune.Engine.Services;

/// <summary>How a rewarded video ended.</summary>
public enum RewardedResult
{
    Failed,
    Skipped,
    Finished,
}

/// <summary>The interstitial and rewarded-video advert networks.</summary>
/// <remarks>Every callback and event arrives on the main loop thread.</remarks>
public interface IAdvertProvider
{
    /// <summary>Starts the interstitial network and creates the one interstitial for the ad unit.</summary>
    void InitializeInterstitial(string appId, string adUnitId, bool testMode);

    /// <summary>Loads a fresh interstitial; a failed load is not retried.</summary>
    void LoadInterstitial();

    bool IsInterstitialLoaded { get; }

    /// <summary>Shows the loaded interstitial; <paramref name="closed"/> runs when the player closes it. Does nothing when none is loaded.</summary>
    void ShowInterstitial(Action? closed = null);

    /// <summary>Starts the video network for the game id.</summary>
    void InitializeRewarded(string gameId, bool testMode);

    bool IsRewardedReady(string placementId);

    /// <summary>Shows a video of the placement; <paramref name="finished"/> receives how it ended.</summary>
    void ShowRewarded(string placementId, Action<RewardedResult> finished);

    /// <summary>A placement became ready (its id).</summary>
    event Action<string>? RewardedReady;

    /// <summary>The video network reported an error (its message).</summary>
    event Action<string>? RewardedError;

    /// <summary>A video began to play (its placement id).</summary>
    event Action<string>? RewardedStarted;
}
