using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kestrune.Desktop.Platform;

/// <summary>
/// Sends raylib's pending batch and waits until the driver has drawn everything, so a paced frame waits for its
/// deadline with the picture done and the present that follows only shows it. A software driver draws at the
/// present otherwise, and the picture would reach the screen a variable time after the deadline.
/// </summary>
/// <remarks>
/// The GL function comes through raylib's own loader: its exported pointer, read at each call, since every window
/// raylib opens loads the GL library again and it may land elsewhere.
/// </remarks>
internal static unsafe class GpuFinish
{
    private static IntPtr slot;
    private static bool looked;

    public static void Run()
    {
        Rlgl.DrawRenderBatchActive();
        if (!looked)
        {
            looked = true;
            slot = FindSlot();
        }
        if (slot != IntPtr.Zero && Marshal.ReadIntPtr(slot) is var finish && finish != IntPtr.Zero)
        {
            ((delegate* unmanaged<void>)finish)();
        }
    }

    private static IntPtr FindSlot()
    {
        try
        {
            if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
                && NativeLibrary.TryGetExport(library, "glad_glFinish", out var found))
            {
                return found;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException)
        {
        }
        return IntPtr.Zero;
    }
}
