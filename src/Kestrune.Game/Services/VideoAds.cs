using Kestrune.Engine.Services;

namespace Kestrune.Game.Services;

/// <summary>Rewarded videos: one watched to the end doubles the completed mission's EXP or starts an advert slot's mission.</summary>
/// <remarks>The video service calls back on the main loop thread.</remarks>
public sealed class VideoAds : Behaviour
{
    public static VideoAds Instance = null!;

    public bool testMode = true;

    // AppleGameId is read but not used here: the video service is started with GoogleGameId.
    private string AppleGameId = "";
    private string GoogleGameId = "";
    private string placementID = AdvertSettings.DefaultPlacement;

    // The video being shown is for a board slot, not for double EXP; only a double-EXP request clears it.
    private bool missionAd;
    private IAdvertSlot? missionAdButton;

    private IAdvertProvider? video;
    private Action<RewardedResult>? finished;

    /// <summary>The service has the placement ready to show.</summary>
    public bool AdReady => video?.IsRewardedReady(placementID) ?? false;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        var services = Platform.Services;
        var settings = services.Settings.Adverts;
        AppleGameId = settings.AppleGameId;
        GoogleGameId = settings.AndroidGameId;
        placementID = settings.Placement;
        video = services.Adverts;
        finished = OnVideoFinish;
        video.InitializeRewarded(GoogleGameId, testMode);
        video.RewardedReady += OnVideoReady;
        video.RewardedError += OnVideoError;
        video.RewardedStarted += OnVideoStart;
    }

    protected override void OnDestroy()
    {
        // The service outlives the scene; a dead listener must not be called back.
        if (video is not null)
        {
            video.RewardedReady -= OnVideoReady;
            video.RewardedError -= OnVideoError;
            video.RewardedStarted -= OnVideoStart;
        }
    }

    /// <summary>The double-EXP button: show a video, or decline at once when none is ready.</summary>
    public void ShowAds()
    {
        missionAd = false;
        if (AdReady)
        {
            video!.ShowRewarded(placementID, finished!);
        }
        else
        {
            IMissionReward.Instance.Mission2x(false);
        }
    }

    /// <summary>An advert slot's request; with no video ready nothing happens and the slot stays ready.</summary>
    public void ShowAdsForMission(IAdvertSlot referance)
    {
        if (!AdReady)
        {
            return;
        }
        // Both are in place before the service is asked, since it may answer inside the call.
        missionAd = true;
        missionAdButton = referance;
        video!.ShowRewarded(placementID, finished!);
    }

    private void OnVideoReady(string placementId)
    {
        if (AdReady)
        {
            Debug.Log("reklamHazır");
        }
    }

    private void OnVideoError(string message) => Debug.LogError("Reklam Hata" + message);

    private void OnVideoStart(string placementId) => Debug.Log("ReklamBaşladı =" + placementId);

    private void OnVideoFinish(RewardedResult result)
    {
        if (missionAd)
        {
            // A slot that was removed meanwhile counts as none.
            if (result == RewardedResult.Finished && missionAdButton is not null
                && (missionAdButton is not EngineObject slot || slot.IsAlive()))
            {
                missionAdButton.ShowedAd();
            }
            return;
        }
        IMissionReward.Instance.Mission2x(result == RewardedResult.Finished);
    }
}
