/*
 * Runs the built game with a full set of analytics and advert identifiers, against a local
 * collector that either accepts the hits or answers with a server error. The test first proves
 * from the collector's received bodies that the tracking ID and the player's id were really sent,
 * then searches the run's output for them and the advert identifiers. Without that first proof, a
 * game that ignored its settings would pass.
 */
using System.Text.Json;
using Kestrune.Engine.Services;
using Kestrune.Reliability.Tests.Desktop;
using Kestrune.Reliability.Tests.Support;

namespace Kestrune.Reliability.Tests.Safety;

/// <summary>The built game run with a real deployment's identifiers: they are used, and none of them, nor the player's id, is logged.</summary>
public sealed class SecretsRunTests(XDisplay display) : IClassFixture<XDisplay>, IDisposable
{
    private const string TrackingId = "UA-902345671-4";
    private const string AppId = "ca-app-pub-7312946508127734~5521983307";
    private const string UnitId = "ca-app-pub-7312946508127734/8830142296";
    private const string AndroidGameId = "5813097";
    private const string AppleGameId = "5813096";

    private readonly TempFolder profile = new();

    public void Dispose() => profile.Dispose();

    [SkippableTheory]
    [InlineData(CollectorFault.None)]
    [InlineData(CollectorFault.ServerError)]
    public void No_identifier_reaches_the_log_whether_the_hits_go_through_or_fail(CollectorFault fault)
    {
        Skip.If(display.Name is null, display.SkipReason);
        using var collector = new FaultyCollector(fault);
        File.WriteAllText(profile.File(ConfigPaths.SettingsFileName), JsonSerializer.Serialize(new
        {
            analytics = new { endpoint = collector.Url, trackingId = TrackingId },
            adverts = new { interstitialAppId = AppId, interstitialUnitId = UnitId, androidGameId = AndroidGameId, appleGameId = AppleGameId, testMode = false },
        }));

        var run = GameBinary.Start(profile.Path, ["--profile", profile.Path, "--frames", "90"], display.Name);

        Assert.True(run.ExitCode == 0, run.ToString());
        // The player's id is made by the game during the run, so it can only be read from the
        // saved store afterwards.
        var clientId = new FilePreferences(profile.File(ConfigPaths.PrefsFileName), new RecordingLog()).GetString("GUID", "");
        Assert.NotEmpty(clientId);
        // The identifiers were in use: the start's screen view carried them.
        Assert.Contains(collector.Bodies, b => b.Contains("tid=" + TrackingId + "&cid=" + clientId, StringComparison.Ordinal));
        // A failed hit must be reported once, so the error case also covers the wording of that
        // message.
        Assert.Equal(fault == CollectorFault.ServerError ? 1 : 0, run.LogLines("[error]").Length);
        // The bare number parts are listed beside the whole identifiers, so 902345671 is caught
        // even if the log drops the UA- prefix or the ending.
        foreach (var secret in new[] { TrackingId, "902345671", AppId, UnitId, "7312946508127734", AndroidGameId, AppleGameId, clientId })
        {
            Assert.DoesNotContain(secret, run.Everything);
        }
    }
}
