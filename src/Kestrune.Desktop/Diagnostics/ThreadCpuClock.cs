using System.Runtime.InteropServices;

namespace Kestrune.Desktop.Diagnostics;

/// <summary>
/// CPU time the calling thread has used. Unlike wall time it does not grow while the thread waits for a core,
/// so a busy machine cannot stretch it by scheduling other work in between.
/// </summary>
internal static class ThreadCpuClock
{
    private const int ThreadCpuTimeId = 3; // CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>Whether this platform reports thread CPU time; elsewhere <see cref="Nanoseconds"/> is 0.</summary>
    public static bool Available { get; } = OperatingSystem.IsLinux() && Probe();

    /// <summary>The calling thread's CPU time so far, in nanoseconds.</summary>
    public static long Nanoseconds()
    {
        if (!Available || ClockGetTime(ThreadCpuTimeId, out var t) != 0)
        {
            return 0;
        }
        return t.Seconds * 1_000_000_000L + t.Nanoseconds;
    }

    public static double Milliseconds(long fromNs, long toNs) => (toNs - fromNs) / 1e6;

    private static bool Probe()
    {
        try
        {
            return ClockGetTime(ThreadCpuTimeId, out _) == 0;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }
}
