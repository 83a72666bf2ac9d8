using System.Runtime.InteropServices;

namespace Kestrune.Desktop.Platform;

/// <summary>Checks that an X display can be opened before the window library tries, since it crashes the process when none is reachable.</summary>
internal static partial class DisplayProbe
{
    /// <summary>Null when a display is reachable, otherwise a message for the user.</summary>
    public static string? FindProblem()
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
            XCloseDisplay(display);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"kestrune: cannot load the X11 client library (libX11.so.6) to open the display '{name}': {e.Message}";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr displayName);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
