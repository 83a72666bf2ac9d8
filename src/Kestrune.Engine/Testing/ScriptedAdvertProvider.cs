using Kestrune.Engine.Services;

namespace Kestrune.Engine.Testing;

/// <summary>A test advert network whose readiness and results the test sets; it records every request.</summary>
/// <remarks>By default nothing is ready, as on a device without a connection.</remarks>
public sealed class ScriptedAdvertProvider : IAdvertProvider
{
    private readonly HashSet<string> readyPlacements = new(StringComparer.Ordinal);
    private readonly List<string> rewardedShows = new();
    private Action<RewardedResult>? held;

    public event Action<string>? RewardedReady;

    public event Action<string>? RewardedError;

    public event Action<string>? RewardedStarted;

    public (string AppId, string AdUnitId, bool TestMode)? InterstitialInit { get; private set; }

    public (string GameId, bool TestMode)? RewardedInit { get; private set; }

    /// <summary>Whether the next <see cref="LoadInterstitial"/> succeeds.</summary>
    public bool InterstitialLoadSucceeds { get; set; }

    public bool IsInterstitialLoaded { get; set; }

    public int InterstitialLoads { get; private set; }

    public int InterstitialShows { get; private set; }

    /// <summary>The result handed back when a video is shown; null keeps it playing until <see cref="FinishRewarded"/>.</summary>
    public RewardedResult? NextRewardedResult { get; set; } = RewardedResult.Finished;

    /// <summary>The placements shown, in order.</summary>
    public IReadOnlyList<string> RewardedShows => rewardedShows;

    public bool IsRewardedPlaying => held is not null;

    public void InitializeInterstitial(string appId, string adUnitId, bool testMode) =>
        InterstitialInit = (appId, adUnitId, testMode);

    public void LoadInterstitial()
    {
        InterstitialLoads++;
        IsInterstitialLoaded = InterstitialLoadSucceeds;
    }

    public void ShowInterstitial(Action? closed = null)
    {
        if (!IsInterstitialLoaded)
        {
            return;
        }
        IsInterstitialLoaded = false;
        InterstitialShows++;
        closed?.Invoke();
    }

    public void InitializeRewarded(string gameId, bool testMode) => RewardedInit = (gameId, testMode);

    public bool IsRewardedReady(string placementId) => readyPlacements.Contains(placementId);

    /// <summary>Sets a placement's readiness; becoming ready raises <see cref="RewardedReady"/>.</summary>
    public void SetRewardedReady(string placementId, bool ready)
    {
        if (!ready)
        {
            readyPlacements.Remove(placementId);
        }
        else if (readyPlacements.Add(placementId))
        {
            RewardedReady?.Invoke(placementId);
        }
    }

    public void RaiseRewardedError(string message) => RewardedError?.Invoke(message);

    /// <summary>A placement that is not ready fails at once, as the network's would.</summary>
    public void ShowRewarded(string placementId, Action<RewardedResult> finished)
    {
        rewardedShows.Add(placementId);
        if (!readyPlacements.Contains(placementId))
        {
            RewardedError?.Invoke($"Placement {placementId} is not ready.");
            finished(RewardedResult.Failed);
            return;
        }
        RewardedStarted?.Invoke(placementId);
        if (NextRewardedResult is { } result)
        {
            finished(result);
        }
        else
        {
            held = finished;
        }
    }

    /// <summary>Ends the video held by a null <see cref="NextRewardedResult"/>.</summary>
    public void FinishRewarded(RewardedResult result)
    {
        var callback = held ?? throw new InvalidOperationException("No rewarded video is playing.");
        held = null;
        callback(result);
    }
}
