using System.Runtime.InteropServices;
using System.Text;
using Kestrune.Engine.Services;
using Raylib_cs;

namespace Kestrune.Desktop.Diagnostics;

/// <summary>Routes raylib's own messages into the game's log instead of standard output.</summary>
internal static unsafe partial class RaylibLogBridge
{
    private static IDebugLog? target;

    public static void Attach(IDebugLog log)
    {
        target = log;
        if (!OperatingSystem.IsLinux())
        {
            // Formatting the C varargs needs the C library's vsnprintf; elsewhere raylib keeps printing itself.
            return;
        }
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>How much raylib says: at start-up the lines that identify display and driver; later only warnings and errors.</summary>
    public static void SetLevel(TraceLogLevel level) => Raylib.SetTraceLogLevel(level);

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        try
        {
            const int Size = 1024;
            var buffer = stackalloc byte[Size];
            var n = vsnprintf(buffer, Size, format, args);
            if (n < 0)
            {
                return;
            }
            var text = Encoding.UTF8.GetString(buffer, Math.Min(n, Size - 1));
            if ((TraceLogLevel)level < TraceLogLevel.Warning && !IsWorthKeeping(text))
            {
                return;
            }
            var mapped = (TraceLogLevel)level switch
            {
                TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
                TraceLogLevel.Warning => LogLevel.Warning,
                _ => LogLevel.Info,
            };
            target?.Write(mapped, "raylib: " + text);
        }
        catch
        {
            // Nothing may unwind into native code.
        }
    }

    // Of raylib's start-up chatter, the lines that identify the display and the GL driver help with bug reports.
    private static bool IsWorthKeeping(string text)
    {
        var t = text.AsSpan().TrimStart();
        return t.StartsWith("> Vendor") || t.StartsWith("> Renderer") || t.StartsWith("> Version") || t.StartsWith("> GLSL")
            || t.StartsWith("> Display size") || t.StartsWith("> Render size") || t.StartsWith("Initializing raylib");
    }

    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    private static partial int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
