using System.Diagnostics;

namespace Kestrune.Desktop.Diagnostics;

/// <summary>
/// Measures the desktop's frames for the run's summary and for a host that measures the game: frame, work and
/// drawing times, each frame's cost, and managed allocation after the warm-up. The run loop only marks the points.
/// </summary>
/// <remarks>Main thread only; nothing here allocates per frame.</remarks>
internal sealed class FrameMeter
{
    // Frames at the start that load and merge the city; left out of the allocation figure.
    public const int WarmUpFrames = 60;

    private readonly FrameTimeStats frameTimes;
    private readonly FrameTimeStats workTimes;
    private readonly FrameTimeStats drawTimes;
    private readonly Action<FrameCost>? listener;
    private long last = Stopwatch.GetTimestamp();
    private long frameStart;
    private long allocStart;
    private long drawStart;
    private long drawAllocStart;
    private long drawCpuStart;
    private long drawCpuEnd;
    private long drawAllocated;
    private long workEnd;
    private int warmUpEnd = WarmUpFrames;
    private long ready;
    private long allocatedAfterWarmUp;
    private double longestPresented;
    private int longestFrame;
    private double longestWork;
    private long drawAllocatedAfterWarmUp;

    /// <param name="capacity">Frames kept for the percentiles.</param>
    /// <param name="listener">Hears what each frame cost; thread CPU time is read only when one listens.</param>
    public FrameMeter(int capacity, Action<FrameCost>? listener)
    {
        frameTimes = new FrameTimeStats(capacity);
        workTimes = new FrameTimeStats(capacity);
        drawTimes = new FrameTimeStats(capacity);
        this.listener = listener;
    }

    public int Frames { get; private set; }

    /// <summary>The last frame's game and drawing time, without the wait for the frame rate.</summary>
    public double LastWorkMs { get; private set; }

    public void BeginFrame()
    {
        frameStart = Stopwatch.GetTimestamp();
        allocStart = GC.GetAllocatedBytesForCurrentThread();
    }

    public void BeginDraw()
    {
        drawStart = Stopwatch.GetTimestamp();
        drawAllocStart = GC.GetAllocatedBytesForCurrentThread();
        drawCpuStart = listener is null ? 0 : ThreadCpuClock.Nanoseconds();
    }

    /// <summary>Drawing is done and the frame is about to be presented (which waits for the frame rate).</summary>
    public void EndWork()
    {
        drawAllocated = GC.GetAllocatedBytesForCurrentThread() - drawAllocStart;
        drawCpuEnd = listener is null ? 0 : ThreadCpuClock.Nanoseconds();
        workEnd = Stopwatch.GetTimestamp();
        ready = workEnd;
    }

    /// <summary>The picture is finished (the driver has drawn it); what is left is the wait for the deadline and the present.</summary>
    public void Ready() => ready = Stopwatch.GetTimestamp();

    /// <summary>The frame was presented: the time from the last present to this one is the frame's length on the screen.</summary>
    /// <param name="triangles">Triangles the scene drew this frame.</param>
    public void EndFrame(int triangles)
    {
        Frames++;
        var now = Stopwatch.GetTimestamp();
        LastWorkMs = Stopwatch.GetElapsedTime(frameStart, workEnd).TotalMilliseconds;
        drawTimes.Add(Stopwatch.GetElapsedTime(drawStart, workEnd).TotalMilliseconds);
        workTimes.Add(LastWorkMs);
        // The first frame has no frame before it to measure from.
        var presented = Frames > 1 ? Stopwatch.GetElapsedTime(last, now).TotalMilliseconds : 0;
        if (Frames > 1)
        {
            frameTimes.Add(presented);
            if (presented > longestPresented)
            {
                longestPresented = presented;
                longestFrame = Frames;
                longestWork = LastWorkMs;
            }
        }
        last = now;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocStart;
        listener?.Invoke(new FrameCost(ThreadCpuClock.Milliseconds(drawCpuStart, drawCpuEnd), allocated, triangles, presented,
            Stopwatch.GetElapsedTime(frameStart, ready).TotalMilliseconds));
        if (Frames > warmUpEnd)
        {
            allocatedAfterWarmUp += allocated;
            drawAllocatedAfterWarmUp += drawAllocated;
        }
    }

    public string TimesSummary() =>
        $"frames {Frames}: frame time median {frameTimes.Median:F2} ms, 95th percentile {frameTimes.Percentile(95):F2} ms, longest {frameTimes.Percentile(100):F1} ms (frame {longestFrame}, its work {longestWork:F1} ms); "
        + $"work (game and drawing, without the wait) median {workTimes.Median:F2} ms, 95th percentile {workTimes.Percentile(95):F2} ms, "
        + $"of which drawing median {drawTimes.Median:F2} ms, 95th percentile {drawTimes.Percentile(95):F2} ms";

    /// <summary>The load went on behind the first frames: the warm-up ends <see cref="WarmUpFrames"/> frames after this one.</summary>
    public void LoadEnded() => warmUpEnd = Math.Max(warmUpEnd, Frames + WarmUpFrames);

    /// <summary>Bytes a frame after the warm-up, or null when the run was no longer than the warm-up.</summary>
    public string? AllocationSummary()
    {
        var counted = Frames - warmUpEnd;
        return counted > 0
            ? $"managed allocation after the first {warmUpEnd} frames: {allocatedAfterWarmUp / (double)counted:F0} bytes a frame in all, {drawAllocatedAfterWarmUp / (double)counted:F0} in drawing"
            : null;
    }
}
