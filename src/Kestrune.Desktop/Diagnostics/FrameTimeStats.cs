namespace Kestrune.Desktop.Diagnostics;

/// <summary>Frame times of a run in a fixed ring (the last <see cref="Capacity"/> frames), summarised at quit.</summary>
internal sealed class FrameTimeStats
{
    private readonly float[] samples;
    private int count;
    private int next;

    public FrameTimeStats(int capacity = 36_000)
    {
        if (capacity < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(capacity));
        }
        samples = new float[capacity];
    }

    public int Capacity => samples.Length;

    public int Count => count;

    public void Add(double milliseconds)
    {
        samples[next] = (float)milliseconds;
        next = (next + 1) % samples.Length;
        if (count < samples.Length)
        {
            count++;
        }
    }

    /// <summary>The nearest-rank percentile (0..100) of the kept samples; 0 when there are none.</summary>
    public double Percentile(double percent)
    {
        if (count == 0)
        {
            return 0;
        }
        var sorted = new float[count];
        Array.Copy(samples, sorted, count);
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(Math.Clamp(percent, 0, 100) / 100.0 * count);
        return sorted[Math.Clamp(rank - 1, 0, count - 1)];
    }

    public double Median => Percentile(50);
}
