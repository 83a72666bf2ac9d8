using System.Diagnostics;
using Kestrune.Testing.Processes;

namespace Kestrune.Testing.Display;

/// <summary>One virtual X display for a test class, started with -displayfd so that parallel runs never race for a number.</summary>
public sealed class XDisplay : IDisposable
{
    private readonly Process? server;

    public XDisplay()
    {
        var xvfb = ChildProcess.FindOnPath("Xvfb");
        if (xvfb is null)
        {
            SkipReason = "Xvfb is not installed, so the game's window cannot be opened";
            return;
        }
        var info = ChildProcess.Describe(xvfb, ["-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp"]);
        server = Process.Start(info)!;
        server.ErrorDataReceived += static (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || line.Result is not { } number || !int.TryParse(number.Trim(), out _))
        {
            SkipReason = "Xvfb did not report a display";
            return;
        }
        Name = ":" + number.Trim();
    }

    /// <summary>The DISPLAY value, or null when no display could be had.</summary>
    public string? Name { get; }

    public string? SkipReason { get; }

    public void Dispose()
    {
        if (server is null)
        {
            return;
        }
        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit(5000);
        }
        server.Dispose();
    }
}
