/*
 * Starts the built game on a faulty, missing or misdirected settings file and judges it by exit
 * code and log: the problem must be reported and the run must still finish its frames. Each test
 * skips itself without a display, prepares a path in a temporary profile folder, runs the game to
 * the end and only then reads the log. The path goes in through --settings, or the file sits in
 * the profile under its default name. xUnit shares the display among the tests but builds a new
 * instance, and so a new profile, for each case.
 */
using Kestrune.Engine.Services;
using Kestrune.Reliability.Tests.Support;

namespace Kestrune.Reliability.Tests.Desktop;

/// <summary>The built game started under a virtual display on settings files with bad values in them.</summary>
public sealed class SettingsRunTests(XDisplay display) : IClassFixture<XDisplay>, IDisposable
{
    /// <summary>
    /// Text, not a number, because it serves both as a command-line argument and as part of the log
    /// line that proves the run got to its end.
    /// </summary>
    private const string Frames = "90";

    private readonly TempFolder profile = new();

    public void Dispose() => profile.Dispose();

    /// <summary>Every key of the file, each with a bad value, and what the message for it must say is accepted.</summary>
    private static readonly (string Key, string Accepted)[] Expected =
    [
        ("storePage", "is not an http or https address"),
        ("analytics.endpoint", "is not an http or https address or a host name"),
        ("analytics.trackingId", "is not a tracking ID of the form UA-<digits>-<digits>"),
        ("adverts.interstitialAppId", "must be non-empty text without spaces"),
        ("adverts.interstitialUnitId", "must be non-empty text without spaces"),
        ("adverts.androidGameId", "is not a game identifier of digits"),
        ("adverts.appleGameId", "must be text"),
        ("adverts.placement", "must be non-empty text without spaces"),
        ("adverts.testMode", "must be true or false"),
        ("unknown key \"theme\"", "known keys here: storePage, analytics, adverts"),
        ("unknown key \"analytics.host\"", "known keys here: endpoint, trackingId"),
        ("unknown key \"adverts.colour\"", "known keys here: interstitialAppId, interstitialUnitId, androidGameId, appleGameId, placement, testMode"),
    ];

    /// <summary>
    /// Breaks the nine known keys and adds one unknown key at the top level and in both sections,
    /// twelve faults to match the twelve rows of Expected. Some are near misses: androidGameId has
    /// only a trailing space too many, and appleGameId is a number where text is wanted.
    /// </summary>
    private const string BadFile =
        """
        {
          "storePage": "javascript:alert(1)",
          "analytics": { "endpoint": "ftp://collect.example/collect", "trackingId": "UA-271828182-x", "host": "collect.example" },
          "adverts": {
            "interstitialAppId": "", "interstitialUnitId": "ca-app-pub 1/2", "androidGameId": "4455667 ", "appleGameId": 7654321,
            "placement": "", "testMode": "no", "colour": "red"
          },
          "theme": "dark"
        }
        """;

    [SkippableFact]
    public void Every_bad_value_is_named_once_with_what_is_accepted_and_the_game_runs_on_the_defaults()
    {
        Skip.If(display.Name is null, display.SkipReason);
        var settings = profile.File("deploy.json");
        File.WriteAllText(settings, BadFile);

        var run = GameBinary.Start(profile.Path, ["--profile", profile.Path, "--settings", settings, "--frames", Frames], display.Name);

        // Passing the run's text makes a failure show what the game said, which a bare comparison
        // of exit codes would not.
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Single(run.LogLines($"ran the {Frames} frames asked for"));
        var messages = run.LogLines("[warning] settings: " + settings + ": ");
        foreach (var (key, accepted) in Expected)
        {
            // A known key is searched for in quotes with a space after it, so storePage becomes
            // "storePage" plus a space and does not match the unquoted lists of known keys in
            // other messages. The unknown rows already hold their own quotes and are used as they
            // stand.
            var named = messages.Where(m => m.Contains(key.StartsWith("unknown", StringComparison.Ordinal) ? key : $"\"{key}\" ", StringComparison.Ordinal)).ToArray();
            Assert.True(named.Length == 1, $"{key}: {named.Length} messages\n{run}");
            Assert.Contains(accepted, named[0]);
        }
        // The loop finds one message per row; equal totals also rule out a warning about this file
        // that no row expects.
        Assert.Equal(Expected.Length, messages.Length);
        // The bad endpoint leaves analytics off, as with no file at all.
        Assert.Single(run.LogLines("analytics: no endpoint is set"));
        Assert.DoesNotContain("[error]", run.Log);
        // A near miss of an account identifier is still the account's: not echoed.
        Assert.DoesNotContain("271828182", run.Everything);
        Assert.DoesNotContain("4455667", run.Everything);
    }

    [SkippableTheory]
    [InlineData("not JSON", "{ storePage: https://example.com }", "not valid JSON")]
    [InlineData("an array", "[\"storePage\"]", "the top level must be an object")]
    [InlineData("empty", "", "not valid JSON")]
    public void A_settings_file_that_cannot_be_read_is_said_once_and_the_game_runs_on_the_defaults(string name, string text, string said)
    {
        // The name only labels the case in the test results; the discard counts as its use.
        _ = name;
        Skip.If(display.Name is null, display.SkipReason);
        var settings = profile.File(ConfigPaths.SettingsFileName);
        File.WriteAllText(settings, text);

        var run = GameBinary.Start(profile.Path, ["--profile", profile.Path, "--frames", Frames], display.Name);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Single(run.LogLines($"ran the {Frames} frames asked for"));
        // The search text has no level and no path, so a second settings message of any kind would
        // fail here too.
        var message = Assert.Single(run.LogLines("settings: "));
        Assert.Contains(settings, message);
        Assert.Contains(said, message);
        Assert.Contains("using the defaults", message);
        // The player's broken file must be left as it was, not replaced with defaults.
        Assert.Equal(text, File.ReadAllText(settings));
    }

    [SkippableFact]
    public void A_settings_file_named_on_the_command_line_that_is_missing_is_said_and_the_defaults_are_used()
    {
        Skip.If(display.Name is null, display.SkipReason);
        var missing = profile.File("nowhere.json");

        var run = GameBinary.Start(profile.Path, ["--profile", profile.Path, "--settings", missing, "--frames", Frames], display.Name);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains(missing + " does not exist; using the defaults", Assert.Single(run.LogLines("settings: ")));
        // Falling back to the defaults must not create the file that was asked for.
        Assert.False(File.Exists(missing));
    }

    [SkippableFact]
    public void A_settings_path_that_is_a_directory_is_said_to_be_one()
    {
        Skip.If(display.Name is null, display.SkipReason);
        var folder = Directory.CreateDirectory(profile.File("deploy.d")).FullName;

        var run = GameBinary.Start(profile.Path, ["--profile", profile.Path, "--settings", folder, "--frames", Frames], display.Name);

        Assert.True(run.ExitCode == 0, run.ToString());
        var line = Assert.Single(run.LogLines("settings: "));
        Assert.Contains(folder + " is a directory, not a settings file; using the defaults", line);
    }
}
