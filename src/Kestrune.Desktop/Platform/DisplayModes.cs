/*
 * Lists the window sizes a player can choose from and converts them to and from their "WxH" text.
 * Read asks the window library for the primary monitor's modes through addresses found by
 * RaylibInternals, drops small and repeated sizes, and adds the current one. Text and TryParse are
 * the two directions of the same format, so a change to one needs the other changed too.
 */
using System.Runtime.InteropServices;

namespace Kestrune.Desktop.Platform;

/// <summary>The primary monitor's video modes, as the window library lists them.</summary>
internal static unsafe class DisplayModes
{
    /// <summary>
    /// Read walks the library's array through a pointer to this struct, so the order and the size
    /// of the fields (six ints, 24 bytes) must match the native layout, even for fields not used
    /// here.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct VideoMode
    {
        public int Width;
        public int Height;
        public int RedBits;
        public int GreenBits;
        public int BlueBits;
        public int RefreshRate;
    }

    /// <summary>"WxH" for each distinct size, largest first; just the current size when the list cannot be had.</summary>
    public static IReadOnlyList<string> Read(int currentWidth, int currentHeight)
    {
        // The comparer decides equality as well as order: 1920x1080 at 60 and at 144 Hz compare as
        // equal and leave one entry, while 1920x1200 sorts before 1920x1080.
        var sizes = new SortedSet<(int W, int H)>(Comparer<(int W, int H)>.Create((a, b) => b.W != a.W ? b.W.CompareTo(a.W) : b.H.CompareTo(a.H)));
        try
        {
            var primary = RaylibInternals.Find("glfwGetPrimaryMonitor");
            var modes = RaylibInternals.Find("glfwGetVideoModes");
            if (primary != IntPtr.Zero && modes != IntPtr.Zero)
            {
                var monitor = ((delegate* unmanaged<IntPtr>)primary)();
                if (monitor != IntPtr.Zero)
                {
                    var count = 0;
                    var list = ((delegate* unmanaged<IntPtr, int*, VideoMode*>)modes)(monitor, &count);
                    for (var i = 0; list != null && i < count; i++)
                    {
                        // Tiny modes are no window for this game.
                        if (list[i].Width >= 800 && list[i].Height >= 600)
                        {
                            sizes.Add((list[i].Width, list[i].Height));
                        }
                    }
                }
            }
        }
        catch (Exception e) when (RaylibInternals.IsLookupFailure(e))
        {
            sizes.Clear();
        }
        // Added without the minimum above, so a current size of 640x480 is still listed. With no
        // modes and a size of zero the result is empty.
        if (currentWidth > 0 && currentHeight > 0)
        {
            sizes.Add((currentWidth, currentHeight));
        }
        var result = new List<string>(sizes.Count);
        foreach (var (w, h) in sizes)
        {
            result.Add(Text(w, h));
        }
        return result;
    }

    public static string Text(int width, int height) => width.ToString(System.Globalization.CultureInfo.InvariantCulture) + "x" + height.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static bool TryParse(string text, out int width, out int height)
    {
        // Set first because a failed test skips the parses after it. "1920x1080" splits at index
        // 4; "x600", "800x-600" and "800x600x2" are refused, as only digits may stand on either
        // side. After a false result width may still be filled: "800x" leaves 800.
        width = height = 0;
        var x = text.IndexOf('x');
        return x > 0
            && int.TryParse(text.AsSpan(0, x), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out height)
            && width > 0 && height > 0;
    }
}
