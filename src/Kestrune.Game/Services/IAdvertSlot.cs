namespace Kestrune.Game.Services;

/// <summary>A mission-board slot whose mission starts only after a rewarded video was watched to the end.</summary>
public interface IAdvertSlot
{
    /// <summary>The video for this slot was watched to the end: start its mission without an interstitial.</summary>
    void ShowedAd();
}
