using Kestrune.Engine.Services;

namespace Kestrune.Game.Services;

/// <summary>The interstitial shown when an ordinary mission starts; one is kept loaded in advance.</summary>
public sealed class AdmobAds : Behaviour
{
    // Time for the shown advert to close before the next one is asked for.
    private const float ReloadDelay = 5f;

    public static AdmobAds Instance = null!;

    private IAdvertProvider interstitial = null!;

    protected override void Start()
    {
        Instance = this;
        RequestInterstitial();
    }

    /// <summary>Shows the interstitial if one is loaded; a failed load is not retried.</summary>
    public void AdShow()
    {
        if (!interstitial.IsInterstitialLoaded)
        {
            return;
        }
        interstitial.ShowInterstitial();
        Invoke(LoadAd, ReloadDelay);
    }

    public void LoadAd() => interstitial.LoadInterstitial();

    private void RequestInterstitial()
    {
        var services = Platform.Services;
        var settings = services.Settings.Adverts;
        interstitial = services.Adverts;
        interstitial.InitializeInterstitial(settings.InterstitialAppId, settings.InterstitialUnitId, settings.TestMode);
        LoadAd();
    }
}
