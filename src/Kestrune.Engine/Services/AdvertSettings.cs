namespace Kestrune.Engine.Services;

/// <summary>The advert networks' account identifiers, the video placement and the test-mode flag.</summary>
public sealed record AdvertSettings
{
    // Placeholders in the networks' usual shapes; a real account's identifiers come from settings.json.
    public const string PlaceholderAppId = "ca-app-pub-0000000000000000~0000000000";
    public const string PlaceholderInterstitialUnitId = "ca-app-pub-0000000000000000/0000000000";
    public const string PlaceholderGameId = "0000000";
    public const string DefaultPlacement = "rewardedVideo";

    public static AdvertSettings Default { get; } = new();

    public string InterstitialAppId { get; init; } = PlaceholderAppId;

    public string InterstitialUnitId { get; init; } = PlaceholderInterstitialUnitId;

    public string AndroidGameId { get; init; } = PlaceholderGameId;

    public string AppleGameId { get; init; } = PlaceholderGameId;

    public string Placement { get; init; } = DefaultPlacement;

    public bool TestMode { get; init; } = true;
}
