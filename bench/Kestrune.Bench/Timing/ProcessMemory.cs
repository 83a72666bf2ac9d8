namespace Kestrune.Bench.Timing;

/// <summary>The process's peak resident memory, as Linux keeps it in /proc/self/status.</summary>
internal static class ProcessMemory
{
    /// <summary>Peak resident bytes since the start or the last <see cref="ResetPeak"/>; 0 where it is not known.</summary>
    public static long PeakResidentBytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    var digits = line.AsSpan(6).Trim();
                    var space = digits.IndexOf(' ');
                    return long.Parse(space < 0 ? digits : digits[..space]) * 1024;
                }
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return 0;
    }

    /// <summary>Starts the peak again from what is resident now (writing 5 to clear_refs), so one part of a run has its own.</summary>
    public static void ResetPeak()
    {
        try
        {
            File.WriteAllText("/proc/self/clear_refs", "5");
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
