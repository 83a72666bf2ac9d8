namespace Kestrune.Engine.Services;

/// <summary>What one deployment sets: the store page, the analytics endpoint and tracking ID, the advert identifiers.</summary>
/// <remarks>Read from the optional settings.json; every missing or bad value falls back to its default.</remarks>
public sealed record DeploymentSettings
{
    /// <summary>The path analytics hits are posted to when the file names only a host.</summary>
    public const string AnalyticsPath = "/collect";

    public static DeploymentSettings Default { get; } = new();

    /// <summary>The game's page in a store, opened by the rate-us prompt; empty (the default) opens nothing.</summary>
    public string StorePageUrl { get; init; } = "";

    /// <summary>Where analytics hits go; null when none is set, and then analytics is off.</summary>
    public string? AnalyticsEndpoint { get; init; }

    public string AnalyticsTrackingId { get; init; } = "";

    public AdvertSettings Adverts { get; init; } = AdvertSettings.Default;

    /// <summary>One line per unknown key or bad value found while reading, naming the file and the key.</summary>
    public IReadOnlyList<string> Messages { get; init; } = [];

    /// <summary>Hits are sent only with both an endpoint and a tracking ID.</summary>
    public bool AnalyticsEnabled => AnalyticsEndpoint is not null && AnalyticsTrackingId.Length > 0;

    /// <summary>Reads the file; a missing file gives the defaults and no messages.</summary>
    public static DeploymentSettings Load(string path) => DeploymentSettingsReader.Load(path);

    /// <summary>Reads settings from JSON text; <paramref name="source"/> names it in messages.</summary>
    public static DeploymentSettings Parse(string json, string source) => DeploymentSettingsReader.Parse(json, source);
}
