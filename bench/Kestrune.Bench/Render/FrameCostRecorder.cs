using Kestrune.Desktop.Diagnostics;

namespace Kestrune.Bench.Render;

/// <summary>
/// The desktop's own per-frame costs from the frames after the load: drawing CPU and triangles, and the bytes
/// allocated in steady driving (from <paramref name="bytesFrom"/> on, past the start of the mission and its first seconds).
/// </summary>
internal sealed class FrameCostRecorder(int capacity, int skip, int bytesFrom, Timing.AllocationTrace? allocations = null)
{
    private readonly int[] triangles = new int[Math.Max(1, capacity)];
    private int frame;
    private long bytes;
    private int bytesFrames;

    public FrameSamples DrawCpu { get; } = new(capacity);

    public double BytesPerFrame => bytesFrames == 0 ? 0 : bytes / (double)bytesFrames;

    public int BytesFrames => bytesFrames;

    public int MedianTriangles
    {
        get
        {
            var n = DrawCpu.Count;
            if (n == 0)
            {
                return 0;
            }
            var sorted = triangles.AsSpan(0, n).ToArray();
            Array.Sort(sorted);
            return sorted[n / 2];
        }
    }

    public void Add(FrameCost cost)
    {
        frame++;
        if (frame <= skip || DrawCpu.Count >= triangles.Length)
        {
            return;
        }
        triangles[DrawCpu.Count] = cost.Triangles;
        DrawCpu.Add(cost.DrawCpuMs);
        if (frame > bytesFrom)
        {
            allocations?.Begin();
            bytes += cost.AllocatedBytes;
            bytesFrames++;
        }
    }
}
