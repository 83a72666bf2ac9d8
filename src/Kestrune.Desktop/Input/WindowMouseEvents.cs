using System.Buffers.Binary;
using System.Runtime.InteropServices;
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
    private const string AnchorName = "InitWindow";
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
            var setter = FindSetter();
            if (setter == IntPtr.Zero)
            {
                log.Write(LogLevel.Warning, "input: the window's button events cannot be reached; a click shorter than a frame may be lost");
                return;
            }
            var set = (delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, int, void>, delegate* unmanaged<IntPtr, int, int, int, void>>)setter;
            previous = set((IntPtr)Raylib.GetWindowHandle(), &OnButton);
            installed = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException)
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

    /// <summary>The setter's address in this process: the anchor's address, moved by the two symbols' distance in the file.</summary>
    private static IntPtr FindSetter()
    {
        var path = LoadedRaylibPath();
        if (path is null || !NativeLibrary.TryLoad(path, out var handle) || !NativeLibrary.TryGetExport(handle, AnchorName, out var anchor))
        {
            return IntPtr.Zero;
        }
        var symbols = ElfSymbols.Read(File.ReadAllBytes(path), AnchorName, SetterName);
        if (symbols is not var (anchorValue, setterValue) || anchorValue == 0 || setterValue == 0)
        {
            return IntPtr.Zero;
        }
        return (IntPtr)((long)anchor - (long)anchorValue + (long)setterValue);
    }

    private static string? LoadedRaylibPath()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var at = line.IndexOf('/');
            if (at >= 0 && line.AsSpan(at).EndsWith("libraylib.so", StringComparison.Ordinal))
            {
                return line[at..];
            }
            if (at >= 0 && line.Contains("/libraylib.so.", StringComparison.Ordinal))
            {
                return line[at..];
            }
        }
        return null;
    }
}

/// <summary>Reads two function symbols' values from a 64-bit little-endian ELF file's full symbol table.</summary>
internal static class ElfSymbols
{
    private const int SymTab = 2;
    private const int SymbolSize = 24;
    private const int FunctionType = 2;

    public static (ulong First, ulong Second)? Read(byte[] file, string first, string second)
    {
        var f = file.AsSpan();
        if (f.Length < 64 || f[0] != 0x7F || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1)
        {
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        }
        var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(f[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3C..]);
        var firstName = System.Text.Encoding.ASCII.GetBytes(first);
        var secondName = System.Text.Encoding.ASCII.GetBytes(second);
        ulong a = 0, b = 0;
        for (var i = 0; i < sectionCount; i++)
        {
            var header = f.Slice(checked((int)(sectionsAt + i * sectionSize)), sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymTab)
            {
                continue;
            }
            var offset = (int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            var size = (int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var strings = f.Slice(checked((int)(sectionsAt + link * sectionSize)), sectionSize);
            var stringsAt = (int)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            for (var at = offset; at + SymbolSize <= offset + size; at += SymbolSize)
            {
                var symbol = f.Slice(at, SymbolSize);
                if ((symbol[4] & 0xF) != FunctionType)
                {
                    continue;
                }
                var name = NameAt(f, stringsAt + (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol));
                if (name.SequenceEqual(firstName))
                {
                    a = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                }
                else if (name.SequenceEqual(secondName))
                {
                    b = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                }
            }
        }
        return a != 0 && b != 0 ? (a, b) : null;
    }

    private static ReadOnlySpan<byte> NameAt(ReadOnlySpan<byte> file, int at)
    {
        var end = file[at..].IndexOf((byte)0);
        return end < 0 ? file[at..] : file.Slice(at, end);
    }
}
