using System.Runtime.InteropServices;
using Kestrune.Desktop.Platform;
using Kestrune.Engine.Services;
using Raylib_cs;

namespace Kestrune.Desktop.Input;

/// <summary>
/// Hears the left mouse button's presses and releases as the window system delivers them. Raylib only keeps the
/// button's state at each poll, so a press and release inside one frame would be lost; here its window library's
/// button callback is wrapped, the events recorded, and raylib's own callback still called.
/// </summary>
/// <remarks>
/// The window library is linked into raylib without exported names, so its callback setter is found through the
/// shared library's symbol table, relative to an exported raylib function. Where that fails (another build, a
/// stripped library) one line is logged and the button is read from polled state as before.
/// </remarks>
internal static unsafe class WindowMouseEvents
{
    private const string SetterName = "glfwSetMouseButtonCallback";
    private const int LeftButton = 0;
    private const int Release = 0;

    private static delegate* unmanaged<IntPtr, int, int, int, void> previous;
    private static bool installed;

    public static ButtonEdges Left { get; } = new();

    public static bool Installed => installed;

    /// <summary>Wraps the button callback of the open window; call once, after the window opened.</summary>
    public static void Install(IDebugLog log)
    {
        if (installed)
        {
            return;
        }
        try
        {
            var setter = RaylibInternals.Find(SetterName);
            if (setter == IntPtr.Zero)
            {
                log.Write(LogLevel.Warning, "input: the window's button events cannot be reached; a click shorter than a frame may be lost");
                return;
            }
            var set = (delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, int, void>, delegate* unmanaged<IntPtr, int, int, int, void>>)setter;
            previous = set((IntPtr)Raylib.GetWindowHandle(), &OnButton);
            installed = true;
        }
        catch (Exception e) when (RaylibInternals.IsLookupFailure(e))
        {
            log.Write(LogLevel.Warning, "input: the window's button events cannot be reached (" + e.Message + "); a click shorter than a frame may be lost");
        }
    }

    [UnmanagedCallersOnly]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (button == LeftButton)
        {
            Left.Add(action != Release);
        }
        if (previous != null)
        {
            previous(window, button, action, mods);
        }
    }
}
