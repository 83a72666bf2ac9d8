using System.Diagnostics;
using System.Runtime.InteropServices;
using Kestrune.Testing.Processes;

namespace Kestrune.Testing.Display;

/// <summary>A display for drawing inside the test process: the one given by DISPLAY, or one Xvfb started for all the tests.</summary>
/// <remarks>
/// The window library is brought up and down once per run in this process, so every run gets the same live server:
/// a server killed and another started under the same number between two runs once left the next window unable
/// to connect, which ends the whole test process. The server is stopped when the process exits.
/// </remarks>
internal sealed class VirtualDisplay : IDisposable
{
    private static readonly Lock Gate = new();
    private static Process? server;
    private static string? failure;

    private VirtualDisplay()
    {
    }

    /// <summary>A display to use, or null with the reason none could be had.</summary>
    public static VirtualDisplay? Open(out string? reason)
    {
        lock (Gate)
        {
            reason = null;
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                return new VirtualDisplay();
            }
            if (failure is null)
            {
                failure = Start();
                if (failure is null)
                {
                    return new VirtualDisplay();
                }
            }
            reason = failure;
            return null;
        }
    }

    /// <summary>Nothing to do for one test: the server outlives it.</summary>
    public void Dispose()
    {
    }

    /// <summary>Starts the shared server; the reason it could not be had, or null.</summary>
    private static string? Start()
    {
        var xvfb = ChildProcess.FindOnPath("Xvfb");
        if (xvfb is null)
        {
            return "no DISPLAY and no Xvfb to start one";
        }
        // Xvfb picks a free display number and writes it to the descriptor given (1: its standard output).
        // No reset when the last client leaves: a window connecting during one is refused.
        var started = Process.Start(ChildProcess.Describe(xvfb, ["-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset"]))!;
        started.ErrorDataReceived += static (_, _) => { };
        started.BeginErrorReadLine();
        var line = started.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || line.Result is not { } number || !int.TryParse(number.Trim(), out _))
        {
            started.Kill();
            started.Dispose();
            return "Xvfb did not report a display";
        }
        server = started;
        SetDisplay(":" + number.Trim());
        AppDomain.CurrentDomain.ProcessExit += static (_, _) => Stop();
        return null;
    }

    // Asked to stop rather than killed, so the server takes its lock file and socket with it.
    private static void Stop()
    {
        var running = server;
        server = null;
        if (running is null || running.HasExited)
        {
            return;
        }
        _ = kill(running.Id, SigTerm);
        if (!running.WaitForExit(5000))
        {
            running.Kill();
        }
        running.Dispose();
    }

    // The window library reads the process environment, which Environment.SetEnvironmentVariable does not change on Unix.
    private static void SetDisplay(string value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        _ = setenv("DISPLAY", value, 1);
    }

    private const int SigTerm = 15;

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
