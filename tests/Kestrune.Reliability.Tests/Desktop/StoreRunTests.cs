/*
 * Runs the built game twice on one profile whose preference store is cut short. The first run must
 * move the damaged bytes aside, report that once and save a readable store on quitting; the second
 * must start from that store without a new complaint. The order matters, since the second run's
 * checks rest on the files and log left by the first.
 */
using Kestrune.Engine.Services;
using Kestrune.Reliability.Tests.Support;

namespace Kestrune.Reliability.Tests.Desktop;

/// <summary>The built game started under a virtual display on a damaged store.</summary>
public sealed class StoreRunTests(XDisplay display) : IClassFixture<XDisplay>, IDisposable
{
    private readonly TempFolder profile = new();

    public void Dispose() => profile.Dispose();

    [SkippableFact]
    public void A_truncated_store_is_kept_aside_said_once_and_the_quit_writes_a_whole_new_one()
    {
        Skip.If(display.Name is null, display.SkipReason);
        var prefs = profile.File(ConfigPaths.PrefsFileName);
        // Cut off inside a string value, so the JSON cannot be parsed although Level, with 7, is
        // complete before the break.
        var damaged = "{\"version\":1,\"values\":{\"Level\":{\"int\":7},\"Name\":{\"string\":\"De"u8.ToArray();
        File.WriteAllBytes(prefs, damaged);
        var settings = "{ \"adverts\": { \"testMode\": true } }\n"u8.ToArray();
        File.WriteAllBytes(profile.File(ConfigPaths.SettingsFileName), settings);

        var first = GameBinary.Start(profile.Path, ["--profile", profile.Path, "--frames", "60"], display.Name);

        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.Contains("quit: the store is saved", first.Log);
        var said = Assert.Single(first.LogLines(prefs));
        Assert.Contains("[error]", said);
        var aside = Assert.Single(Directory.GetFiles(profile.Path, ConfigPaths.PrefsFileName + ".corrupt-*"));
        Assert.Contains(aside, said);
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Equal(settings, File.ReadAllBytes(profile.File(ConfigPaths.SettingsFileName)));
        var log = new RecordingLog();
        // The default of 1 comes back, not the 7 in the damaged file: nothing is salvaged from it.
        // The empty log then shows that the new store loads without complaint.
        Assert.Equal(1, new FilePreferences(prefs, log).GetInt("Level", 1));
        Assert.Empty(log.Lines);

        // The next start finds nothing to say about the store.
        var second = GameBinary.Start(profile.Path, ["--profile", profile.Path, "--frames", "30"], display.Name);
        Assert.True(second.ExitCode == 0, second.ToString());
        // The log file holds both runs, and still the one line.
        Assert.Single(second.LogLines(prefs));
        Assert.Single(Directory.GetFiles(profile.Path, ConfigPaths.PrefsFileName + ".corrupt-*"));
    }
}
