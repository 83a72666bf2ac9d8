namespace Kestrune.Engine.Services;

/// <summary>The advert networks' account identifiers, the video placement and the test-mode flag.</summary>
public sealed record AdvertSettings
{
    // Until settings.json names a real account, these say plainly that none is set.
    public const string PlaceholderAppId = "placeholder-app-id";
    public const string PlaceholderInterstitialUnitId = "placeholder-interstitial-unit-id";
    public const string PlaceholderGameId = "placeholder-game-id";
    public const string DefaultPlacement = "rewardedVideo";

    public static AdvertSettings Default { get; } = new();

    public string InterstitialAppId { get; init; } = PlaceholderAppId;

    public string InterstitialUnitId { get; init; } = PlaceholderInterstitialUnitId;

    public string AndroidGameId { get; init; } = PlaceholderGameId;

    public string AppleGameId { get; init; } = PlaceholderGameId;

    public string Placement { get; init; } = DefaultPlacement;

    public bool TestMode { get; init; } = true;
}
