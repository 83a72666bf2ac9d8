/*
 * Tests how ConfigPaths chooses its folder and derives the preferences, settings and log paths
 * from it. Resolve takes the environment as a function, so the cases run without touching the
 * process's real variables.
 */
using Kestrune.Engine.Services;

namespace Kestrune.Engine.Tests.Services;

public sealed class ConfigPathsTests
{
    /// <summary>
    /// An empty or relative XDG value is passed over in favour of HOME, and with neither set the
    /// last argument, /profile, takes the place of HOME.
    /// </summary>
    [Theory]
    [InlineData("/tmp/prof", "/xdg", "/home/u", "/tmp/prof")]
    [InlineData(null, "/xdg", "/home/u", "/xdg/kestrune")]
    [InlineData(null, "relative/xdg", "/home/u", "/home/u/.config/kestrune")]
    [InlineData(null, "", "/home/u", "/home/u/.config/kestrune")]
    [InlineData(null, null, null, "/profile/.config/kestrune")]
    public void The_folder_is_the_profile_else_xdg_config_home_else_home_config(string? profile, string? xdg, string? home, string expected)
    {
        string? Env(string name) => name switch
        {
            "XDG_CONFIG_HOME" => xdg,
            "HOME" => home,
            _ => null,
        };
        var paths = ConfigPaths.Resolve(profile, null, Env, "/profile");
        Assert.Equal(expected, paths.Directory);
        Assert.Equal(expected + "/prefs.json", paths.PrefsFile);
        Assert.Equal(expected + "/settings.json", paths.SettingsFile);
        Assert.Equal(expected + "/kestrune.log", paths.LogFile);
    }

    [Fact]
    public void A_settings_file_given_on_its_own_replaces_the_one_in_the_folder()
    {
        var paths = new ConfigPaths("/tmp/prof", "/etc/kestrune/deploy.json");
        Assert.Equal("/etc/kestrune/deploy.json", paths.SettingsFile);
        Assert.Equal("/tmp/prof/prefs.json", paths.PrefsFile);
    }

    [Fact]
    public void The_folder_is_created_when_asked_and_a_failure_is_one_log_line()
    {
        using var folder = new TempFolder();
        var log = new RecordingLog();
        var paths = new ConfigPaths(Path.Combine(folder.Path, "a", "kestrune"));
        Assert.True(paths.TryCreateDirectory(log));
        Assert.True(Directory.Exists(paths.Directory));

        File.WriteAllText(folder.File("file"), "");
        // A regular file stands where the parent folder should be, so creation fails. The log is
        // shared with the successful call above, so a single error also shows that success logged
        // none.
        Assert.False(new ConfigPaths(Path.Combine(folder.File("file"), "kestrune")).TryCreateDirectory(log));
        Assert.Single(log.Errors);
    }
}
