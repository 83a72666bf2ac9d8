using System.Runtime.InteropServices;

namespace Kestrune.Desktop.Platform;

/// <summary>Checks that an X display can be opened before the window library tries, since it crashes the process when none is reachable.</summary>
/// <remarks>
/// The probe's connection is kept open for the rest of the process. Closing it could leave a virtual server with no
/// client, and such a server resets then: a window connecting during the reset is refused, and the process dies.
/// </remarks>
internal static partial class DisplayProbe
{
    private static readonly Lock Gate = new();
    private static IntPtr held;

    /// <summary>Null when a display is reachable, otherwise a message for the user.</summary>
    public static string? FindProblem()
    {
        lock (Gate)
        {
            return held != IntPtr.Zero ? null : Probe();
        }
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            return "kestrune: no X display: the DISPLAY environment variable is not set. "
                + "Start the game inside a desktop session, or under a virtual display (for example: xvfb-run -a kestrune).";
        }
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return $"kestrune: cannot open the X display '{name}'. Check that the X server is running and that this user may connect to it.";
            }
            held = display;
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"kestrune: cannot load the X11 client library (libX11.so.6) to open the display '{name}': {e.Message}";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr displayName);
}
