using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kestrune.Desktop.Tests.UI;

/// <summary>A display for drawing inside the test process: the one given by DISPLAY, or an Xvfb started for the test.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process? server;
    private readonly string? previous;

    private VirtualDisplay(Process? server, string? previous)
    {
        this.server = server;
        this.previous = previous;
    }

    /// <summary>A display to use, or null with the reason none could be had.</summary>
    public static VirtualDisplay? Open(out string? reason)
    {
        reason = null;
        var previous = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(previous))
        {
            return new VirtualDisplay(null, previous);
        }
        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            reason = "no DISPLAY and no Xvfb to start one";
            return null;
        }
        // Xvfb picks a free display number and writes it to the descriptor given (1: its standard output).
        var info = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
        {
            info.ArgumentList.Add(a);
        }
        var server = Process.Start(info)!;
        server.ErrorDataReceived += static (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || line.Result is not { } number || !int.TryParse(number.Trim(), out _))
        {
            server.Kill();
            server.Dispose();
            reason = "Xvfb did not report a display";
            return null;
        }
        SetDisplay(":" + number.Trim());
        return new VirtualDisplay(server, previous);
    }

    public void Dispose()
    {
        if (server is null)
        {
            return;
        }
        SetDisplay(previous);
        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit(5000);
        }
        server.Dispose();
    }

    // The window library reads the process environment, which Environment.SetEnvironmentVariable does not change on Unix.
    private static void SetDisplay(string? value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        if (value is null)
        {
            _ = unsetenv("DISPLAY");
        }
        else
        {
            _ = setenv("DISPLAY", value, 1);
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", SetLastError = true)]
    private static extern int unsetenv(string name);

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}
