using System.Runtime.InteropServices;
using Kestrune.Desktop.Platform;
using Kestrune.Engine.Services;
using Raylib_cs;

namespace Kestrune.Desktop.Input;

/// <summary>
/// Keeps F12 from raylib: raylib answers it with a screenshot file of its own beside the game, which the game's own
/// capture (F10 / Print Screen) already does properly. The window library's key callback is wrapped and every other
/// key passed on to raylib's.
/// </summary>
/// <remarks>
/// Found like <see cref="WindowMouseEvents"/>; where the callback cannot be reached one line is logged and F12
/// keeps raylib's meaning.
/// </remarks>
internal static unsafe class WindowKeyFilter
{
    private const string SetterName = "glfwSetKeyCallback";

    /// <summary>The window library's code for F12.</summary>
    public const int WindowF12 = 301;

    private static delegate* unmanaged<IntPtr, int, int, int, int, void> previous;
    private static bool installed;

    public static bool Installed => installed;

    /// <summary>Wraps the key callback of the open window; call once, after the window opened.</summary>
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
                log.Write(LogLevel.Warning, "input: the window's key events cannot be reached; F12 still writes raylib's own screenshot");
                return;
            }
            var set = (delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, int, int, void>, delegate* unmanaged<IntPtr, int, int, int, int, void>>)setter;
            previous = set((IntPtr)Raylib.GetWindowHandle(), &OnKey);
            installed = true;
        }
        catch (Exception e) when (RaylibInternals.IsLookupFailure(e))
        {
            log.Write(LogLevel.Warning, "input: the window's key events cannot be reached (" + e.Message + "); F12 still writes raylib's own screenshot");
        }
    }

    /// <summary>Whether a key event goes on to raylib.</summary>
    public static bool PassesOn(int key) => key != WindowF12;

    [UnmanagedCallersOnly]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        if (PassesOn(key) && previous != null)
        {
            previous(window, key, scancode, action, mods);
        }
    }
}
