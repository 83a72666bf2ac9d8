using Kestrune.Desktop.Diagnostics;

namespace Kestrune.Bench.Render;

/// <summary>The desktop's own per-frame costs (drawing CPU, bytes, triangles) from the frames after the load.</summary>
internal sealed class FrameCostRecorder(int capacity, int skip)
{
    private readonly int[] triangles = new int[Math.Max(1, capacity)];
    private int frame;
    private long bytes;

    public FrameSamples DrawCpu { get; } = new(capacity);

    public double BytesPerFrame => DrawCpu.Count == 0 ? 0 : bytes / (double)DrawCpu.Count;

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
        bytes += cost.AllocatedBytes;
    }
}
