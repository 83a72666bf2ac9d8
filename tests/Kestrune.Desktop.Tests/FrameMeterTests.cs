/*
 * Checks from which frame a frame meter reports managed allocation, and that its listener gets one
 * cost per frame. Both tests push frames through the Frame helper and read the summaries between
 * them, so they pin the exact frame at which the allocation text first appears.
 */
using Kestrune.Desktop.Diagnostics;

namespace Kestrune.Desktop.Tests;

public sealed class FrameMeterTests
{
    [Fact]
    public void Allocation_is_reported_only_past_the_warm_up_and_every_frame_reaches_the_listener()
    {
        var costs = new List<FrameCost>();
        var meter = new FrameMeter(capacity: 100, costs.Add);

        for (var i = 0; i < FrameMeter.WarmUpFrames; i++)
        {
            Frame(meter, triangles: i);
        }
        // Exactly WarmUpFrames frames are still all warm-up, so there is nothing to report until
        // one more has ended.
        Assert.Null(meter.AllocationSummary());

        Frame(meter, triangles: 7);
        Assert.StartsWith($"managed allocation after the first {FrameMeter.WarmUpFrames} frames: ", meter.AllocationSummary());
        Assert.Equal(FrameMeter.WarmUpFrames + 1, meter.Frames);
        Assert.Equal(FrameMeter.WarmUpFrames + 1, costs.Count);
        Assert.Equal(7, costs[^1].Triangles);
        Assert.StartsWith($"frames {FrameMeter.WarmUpFrames + 1}: frame time median ", meter.TimesSummary());
    }

    [Fact]
    public void A_load_that_ends_behind_the_first_frames_moves_the_warm_up_past_its_end()
    {
        var meter = new FrameMeter(capacity: 200, null);
        for (var i = 0; i < 50; i++)
        {
            Frame(meter, triangles: 0);
        }
        // With 50 frames already counted, the warm-up now ends at 50 + WarmUpFrames: that frame
        // still gives null and the next one gives the text.
        meter.LoadEnded();
        for (var i = 0; i < FrameMeter.WarmUpFrames; i++)
        {
            Frame(meter, triangles: 0);
        }
        Assert.Null(meter.AllocationSummary());

        Frame(meter, triangles: 0);
        Assert.StartsWith($"managed allocation after the first {50 + FrameMeter.WarmUpFrames} frames: ", meter.AllocationSummary());
    }

    private static void Frame(FrameMeter meter, int triangles)
    {
        meter.BeginFrame();
        meter.BeginDraw();
        meter.EndWork();
        meter.EndFrame(triangles);
    }
}
