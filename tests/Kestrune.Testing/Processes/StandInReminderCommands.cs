namespace Kestrune.Testing.Processes;

/// <summary>
/// Puts stand-ins for the desktop's reminder commands (systemd-run, systemctl, notify-send) first on this process's
/// PATH, which every game it runs or starts inherits: no test or benchmark reaches the user's real scheduler. The
/// stand-in systemctl says the user manager is offline, so the game keeps its reminders in its file only.
/// </summary>
internal static class StandInReminderCommands
{
    private static readonly Lock Gate = new();
    private static string? folder;

    /// <summary>The folder of the stand-ins, put first on PATH on the first call.</summary>
    public static string Install()
    {
        lock (Gate)
        {
            if (folder is not null)
            {
                return folder;
            }
            if (OperatingSystem.IsWindows())
            {
                // The reminder commands are a Linux desktop's; nothing to stand in for.
                folder = "";
                return folder;
            }
            var dir = Directory.CreateTempSubdirectory("kestrune-stand-ins-").FullName;
            Write(dir, "systemctl", "echo offline\nexit 1");
            Write(dir, "systemd-run", "echo 'systemd-run is a test stand-in' >&2\nexit 1");
            Write(dir, "notify-send", "exit 0");
            var path = Environment.GetEnvironmentVariable("PATH");
            Environment.SetEnvironmentVariable("PATH", string.IsNullOrEmpty(path) ? dir : dir + Path.PathSeparator + path);
            AppDomain.CurrentDomain.ProcessExit += (_, _) => TryDelete(dir);
            folder = dir;
            return dir;
        }
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void Write(string dir, string name, string body)
    {
        var file = Path.Combine(dir, name);
        File.WriteAllText(file, "#!/bin/sh\n" + body + "\n");
        File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
            | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
    }

    private static void TryDelete(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
            // A game still running from it keeps it a moment longer; the temp folder is cleaned anyway.
        }
    }
}
