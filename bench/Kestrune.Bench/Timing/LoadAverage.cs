using System.Globalization;

namespace Kestrune.Bench.Timing;

/// <summary>The machine's load average, printed beside every figure: a busy machine slows even thread CPU time.</summary>
internal static class LoadAverage
{
    /// <summary>Below this one-minute load the machine counts as quiet, and absolute budgets are judged.</summary>
    public const double Quiet = 2.0;

    /// <summary>"1.23 1.10 0.98" (1, 5 and 15 minutes), or "unknown".</summary>
    public static string Text()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return parts.Length >= 3 ? $"{parts[0]} {parts[1]} {parts[2]}" : "unknown";
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    /// <summary>The one-minute load average, or NaN when it is not known.</summary>
    public static double OneMinute()
    {
        var first = Text().Split(' ')[0];
        return double.TryParse(first, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : double.NaN;
    }
}
