using System.Runtime.InteropServices;

namespace Kestrune.Desktop.Diagnostics;

/// <summary>Keeps the ALSA library from printing its own errors to standard error while the sound device is looked for.</summary>
/// <remarks>A machine without a sound card would otherwise get a screenful of them; the game says it once in its own log.</remarks>
internal static unsafe partial class AlsaQuiet
{
    public static void Apply()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            // The audio library opens the same shared object later, so the handler stays in place for it.
            snd_lib_error_set_handler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA: nothing to quieten.
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
}
