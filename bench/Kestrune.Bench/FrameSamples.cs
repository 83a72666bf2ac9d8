/*
 * Collects values up to a fixed capacity and summarises them on demand. Adding only writes to the
 * array, whereas each percentile copies and sorts, so the summary belongs after the measured run.
 */
namespace Kestrune.Bench;

/// <summary>Per-frame figures of one run, kept in a preallocated array so that recording them allocates nothing.</summary>
internal sealed class FrameSamples
{
    private readonly double[] values;

    public FrameSamples(int capacity) => values = new double[Math.Max(1, capacity)];

    public int Count { get; private set; }

    public void Add(double value)
    {
        if (Count < values.Length)
        {
            values[Count++] = value;
        }
    }

    public double Median => Percentile(50);

    public double Max => Percentile(100);

    public double Mean
    {
        get
        {
            var sum = 0.0;
            for (var i = 0; i < Count; i++)
            {
                sum += values[i];
            }
            return Count == 0 ? 0 : sum / Count;
        }
    }

    /// <summary>The nearest-rank percentile (0..100); 0 with no samples.</summary>
    public double Percentile(double percent)
    {
        if (Count == 0)
        {
            return 0;
        }
        // Sorts a copy of the filled part, leaving the recorded order and the unused slots alone.
        var sorted = values.AsSpan(0, Count).ToArray();
        Array.Sort(sorted);
        // With 10 samples, 95 percent gives rank ceil(9.5) = 10, index 9. Zero percent gives rank
        // 0, which the clamp below lifts to the smallest value.
        var rank = (int)Math.Ceiling(Math.Clamp(percent, 0, 100) / 100.0 * Count);
        return sorted[Math.Clamp(rank - 1, 0, Count - 1)];
    }
}
