/*
 * Tests how DeploymentSettings reads a hand-edited JSON file, through Load with a path and through
 * Parse with text and a name for messages. The rule checked throughout is that bad input does not
 * throw: the affected value falls back to its default and a message says where the trouble is,
 * while good values beside it are kept. Tests that need a real file write it into a temporary
 * folder, which xUnit's call to Dispose removes after each case.
 */
using Kestrune.Engine.Services;

namespace Kestrune.Engine.Tests.Services;

public sealed class DeploymentSettingsTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_missing_file_gives_every_default_and_no_messages()
    {
        var s = DeploymentSettings.Load(folder.File("settings.json"));
        // The shared default object itself comes back, not an equal copy.
        Assert.Same(DeploymentSettings.Default, s);
        Assert.Equal("", s.StorePageUrl);
        Assert.False(s.AnalyticsEnabled);
        Assert.Null(s.AnalyticsEndpoint);
        Assert.Equal("", s.AnalyticsTrackingId);
        Assert.True(s.Adverts.TestMode);
        Assert.Equal("rewardedVideo", s.Adverts.Placement);
        Assert.Empty(s.Messages);
    }

    [Fact]
    public void A_full_file_sets_every_value_and_comments_and_trailing_commas_are_allowed()
    {
        var path = folder.File("settings.json");
        File.WriteAllText(path, """
            {
              // edited by hand
              "storePage": "https://store.example/app?id=1",
              "analytics": { "endpoint": "https://collect.example/collect", "trackingId": "UA-123456789-1" },
              "adverts": {
                "interstitialAppId": "ca-app-pub-1~2", "interstitialUnitId": "ca-app-pub-1/3",
                "androidGameId": "1234567", "appleGameId": "7654321", "placement": "video2", "testMode": false,
              },
            }
            """);
        var s = DeploymentSettings.Load(path);
        Assert.Empty(s.Messages);
        Assert.Equal("https://store.example/app?id=1", s.StorePageUrl);
        Assert.Equal("https://collect.example/collect", s.AnalyticsEndpoint);
        Assert.Equal("UA-123456789-1", s.AnalyticsTrackingId);
        // Compares the whole advert group by value, so a property that was not read from the file
        // fails here too.
        Assert.Equal(new AdvertSettings
        {
            InterstitialAppId = "ca-app-pub-1~2",
            InterstitialUnitId = "ca-app-pub-1/3",
            AndroidGameId = "1234567",
            AppleGameId = "7654321",
            Placement = "video2",
            TestMode = false,
        }, s.Adverts);
    }

    /// <summary>
    /// The rows cover a disallowed scheme, a wrong JSON type, a malformed value and an unknown key.
    /// Keys are case-sensitive, so storepage is reported as unknown. In the two rows ending in \n,
    /// JSON turns the escape into a real line break; a .NET pattern ending in $ would accept that,
    /// so these rows guard the end of the match.
    /// </summary>
    [Theory]
    [InlineData("""{"storePage": "market://details?id=x"}""", "storePage")]
    [InlineData("""{"storePage": "file:///etc/passwd"}""", "storePage")]
    [InlineData("""{"storePage": 5}""", "storePage")]
    [InlineData("""{"analytics": {"trackingId": "G-ABC"}}""", "analytics.trackingId")]
    [InlineData("""{"analytics": []}""", "analytics")]
    [InlineData("""{"adverts": {"testMode": "yes"}}""", "adverts.testMode")]
    [InlineData("""{"adverts": {"androidGameId": "12a4567"}}""", "adverts.androidGameId")]
    [InlineData("""{"analytics": {"trackingId": "UA-123456789-1\n"}}""", "analytics.trackingId")]
    [InlineData("""{"adverts": {"androidGameId": "1234567\n"}}""", "adverts.androidGameId")]
    [InlineData("""{"adverts": {"placement": ""}}""", "adverts.placement")]
    [InlineData("""{"adverts": {"interstitialUnitId": "a b"}}""", "adverts.interstitialUnitId")]
    [InlineData("""{"adverts": {"appleGameId": null}}""", "adverts.appleGameId")]
    [InlineData("""{"storepage": "https://store.example/"}""", "storepage")]
    [InlineData("""{"analytics": {"host": "x"}}""", "analytics.host")]
    [InlineData("""{"adverts": {"testmode": false}}""", "adverts.testmode")]
    public void A_bad_value_or_unknown_key_is_reported_with_file_and_key_and_the_default_is_used(string json, string key)
    {
        var s = DeploymentSettings.Parse(json, "/cfg/settings.json");
        var message = Assert.Single(s.Messages);
        Assert.StartsWith("/cfg/settings.json: ", message);
        Assert.Contains("\"" + key + "\"", message);
        // Messages is taken from the result itself, so the comparison is about all the other
        // values being the defaults.
        Assert.Equal(DeploymentSettings.Default with { Messages = s.Messages }, s);
    }

    [Fact]
    public void Good_values_beside_bad_ones_are_kept()
    {
        var s = DeploymentSettings.Parse("""{"adverts": {"testMode": false, "placement": 3}, "colour": "red"}""", "settings.json");
        // One message is for placement, which has the wrong type, and one for the unknown key
        // colour. The valid testMode in the same group as the bad placement still counts.
        Assert.Equal(2, s.Messages.Count);
        Assert.False(s.Adverts.TestMode);
        Assert.Equal("rewardedVideo", s.Adverts.Placement);
    }

    /// <summary>
    /// The second row is valid JSON with the wrong top-level type, and the third is an empty file;
    /// both are treated like text that does not parse.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void A_file_that_is_not_a_json_object_gives_the_defaults_with_one_message(string text)
    {
        var path = folder.File("settings.json");
        File.WriteAllText(path, text);
        var s = DeploymentSettings.Load(path);
        Assert.StartsWith(path + ": ", Assert.Single(s.Messages));
        Assert.Equal(DeploymentSettings.Default with { Messages = s.Messages }, s);
    }

    /// <summary>
    /// A bare host gains https and the path /collect, a port or a written path is kept, and http
    /// stays only if spelled out. An empty value means no endpoint and is not reported, while an
    /// unusable one gives null and a message.
    /// </summary>
    [Theory]
    [InlineData("collect.example", "https://collect.example/collect", false)]
    [InlineData("collect.example:8443", "https://collect.example:8443/collect", false)]
    [InlineData("https://collect.example", "https://collect.example/collect", false)]
    [InlineData("https://collect.example/g/collect", "https://collect.example/g/collect", false)]
    [InlineData("http://collect.example/collect", "http://collect.example/collect", false)]
    [InlineData("ftp://collect.example/collect", null, true)]
    [InlineData("not a host", null, true)]
    [InlineData("", null, false)]
    public void The_analytics_endpoint_defaults_to_https_and_plain_http_only_when_written(string value, string? expected, bool reported)
    {
        // With three dollar signs only triple braces insert a value, so the single and double
        // braces of the JSON stay as text.
        var json = $$$"""{"analytics": {"endpoint": "{{{value}}}", "trackingId": "UA-123456789-1"}}""";
        var s = DeploymentSettings.Parse(json, "settings.json");
        Assert.Equal(expected, s.AnalyticsEndpoint);
        // Every row supplies a valid tracking id, so whether analytics is on depends on the
        // endpoint alone.
        Assert.Equal(expected is not null, s.AnalyticsEnabled);
        Assert.Equal(reported, s.Messages.Count == 1);
    }

    [Fact]
    public void An_endpoint_without_a_tracking_id_leaves_analytics_off()
    {
        var s = DeploymentSettings.Parse("""{"analytics": {"endpoint": "collect.example"}}""", "settings.json");
        Assert.False(s.AnalyticsEnabled);
        // Leaving the tracking id out is an allowed state, not a mistake, so nothing is reported
        // although analytics stays off.
        Assert.Empty(s.Messages);
    }

    [Theory]
    [InlineData("directory", "is a directory, not a settings file; using the defaults.")]
    [InlineData("device", "is not a regular file; using the defaults.")]
    public void A_settings_path_that_is_no_regular_file_is_named_and_the_defaults_are_used(string kind, string said)
    {
        var path = folder.File("settings.json");
        if (kind == "directory")
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            // Reading /dev/zero never reaches an end, so Load has to look at what the path leads
            // to before it reads the content.
            File.CreateSymbolicLink(path, "/dev/zero");
        }

        var s = DeploymentSettings.Load(path);

        // The full text is compared: here the path is followed by a space, not by the colon that
        // starts messages about the content.
        Assert.Equal(path + " " + said, Assert.Single(s.Messages));
        Assert.Equal(DeploymentSettings.Default.StorePageUrl, s.StorePageUrl);
    }
}
