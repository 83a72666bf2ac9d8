using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Kestrune.Desktop.Platform;

/// <summary>
/// Functions of the window library that raylib links in but does not export, found through the shared library's
/// symbol table: each address is an exported raylib function's address moved by the two symbols' distance in the file.
/// </summary>
/// <remarks>Null when the library is not the expected kind (another build, a stripped file); callers then do without.</remarks>
internal static class RaylibInternals
{
    private const string AnchorName = "InitWindow";
    private static Dictionary<string, ulong>? symbols;
    private static IntPtr anchor;

    public static bool IsLookupFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException or ArgumentOutOfRangeException;

    /// <summary>The function's address in this process, or zero when it cannot be found.</summary>
    public static IntPtr Find(string name)
    {
        if (symbols is null)
        {
            var path = LoadedRaylibPath();
            if (path is null || !NativeLibrary.TryLoad(path, out var handle) || !NativeLibrary.TryGetExport(handle, AnchorName, out anchor))
            {
                symbols = new Dictionary<string, ulong>();
                return IntPtr.Zero;
            }
            symbols = ElfSymbols.Functions(File.ReadAllBytes(path));
        }
        if (anchor == IntPtr.Zero || !symbols.TryGetValue(AnchorName, out var anchorValue) || !symbols.TryGetValue(name, out var value))
        {
            return IntPtr.Zero;
        }
        return (IntPtr)((long)anchor - (long)anchorValue + (long)value);
    }

    private static string? LoadedRaylibPath()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var at = line.IndexOf('/');
            if (at >= 0 && (line.AsSpan(at).EndsWith("libraylib.so", StringComparison.Ordinal) || line.Contains("/libraylib.so.", StringComparison.Ordinal)))
            {
                return line[at..];
            }
        }
        return null;
    }
}

/// <summary>Reads the function symbols of a 64-bit little-endian ELF file's full symbol table.</summary>
internal static class ElfSymbols
{
    private const int SymTab = 2;
    private const int SymbolSize = 24;
    private const int FunctionType = 2;

    public static Dictionary<string, ulong> Functions(byte[] file)
    {
        var f = file.AsSpan();
        if (f.Length < 64 || f[0] != 0x7F || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1)
        {
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        }
        var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(f[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3C..]);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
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
                var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if ((symbol[4] & 0xF) != FunctionType || value == 0)
                {
                    continue;
                }
                var nameAt = stringsAt + (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                var end = f[nameAt..].IndexOf((byte)0);
                var name = System.Text.Encoding.ASCII.GetString(end < 0 ? f[nameAt..] : f.Slice(nameAt, end));
                found.TryAdd(name, value);
            }
        }
        return found;
    }
}
