namespace Kestrune.Engine.Services;

/// <summary>The folder of the files the game keeps: the preferences store, the deployment settings and the log.</summary>
public sealed class ConfigPaths
{
    public const string FolderName = "kestrune";
    public const string PrefsFileName = "prefs.json";
    public const string SettingsFileName = "settings.json";
    public const string LogFileName = "kestrune.log";

    /// <param name="settingsFile">A settings file given on its own (--settings); else the one in the folder.</param>
    public ConfigPaths(string directory, string? settingsFile = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        Directory = Path.GetFullPath(directory);
        SettingsFile = string.IsNullOrEmpty(settingsFile)
            ? Path.Combine(Directory, SettingsFileName)
            : Path.GetFullPath(settingsFile);
    }

    public string Directory { get; }

    public string PrefsFile => Path.Combine(Directory, PrefsFileName);

    public string SettingsFile { get; }

    public string LogFile => Path.Combine(Directory, LogFileName);

    /// <summary>The folder for this run: <paramref name="profileDirectory"/> when given (--profile), else the user's config folder.</summary>
    public static ConfigPaths Resolve(string? profileDirectory = null, string? settingsFile = null) =>
        Resolve(profileDirectory, settingsFile, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>$XDG_CONFIG_HOME/kestrune when that is an absolute path, else ~/.config/kestrune.</summary>
    public static ConfigPaths Resolve(string? profileDirectory, string? settingsFile, Func<string, string?> environment, string userProfile)
    {
        if (!string.IsNullOrEmpty(profileDirectory))
        {
            return new ConfigPaths(profileDirectory, settingsFile);
        }
        var xdg = environment("XDG_CONFIG_HOME");
        // The base-directory rules say a relative value is to be ignored.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return new ConfigPaths(Path.Combine(xdg, FolderName), settingsFile);
        }
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
        {
            home = userProfile;
        }
        if (string.IsNullOrEmpty(home))
        {
            // No home at all (a bare service account): keep the files beside the working directory.
            home = System.IO.Directory.GetCurrentDirectory();
        }
        return new ConfigPaths(Path.Combine(home, ".config", FolderName), settingsFile);
    }

    /// <summary>Creates the folder if needed; on failure writes one line and returns false, and the game goes on.</summary>
    public bool TryCreateDirectory(IDebugLog log)
    {
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Error, $"Cannot create the config folder {Directory}: {e.Message}");
            return false;
        }
    }
}
