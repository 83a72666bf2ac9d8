/*
 * Checks how StagedLoad works through its steps, either a whole step at a time with RunNext or in
 * slices with RunFor. A step's work is a plain action or an iterator, and what the iterator yields
 * decides whether the slice ends there. The tests pin the order of the steps, the progress by
 * weight and the edge cases of no budget and no weight.
 */
using Kestrune.Content;
using Kestrune.Desktop.Platform;

namespace Kestrune.Desktop.Tests;

public sealed class StagedLoadTests
{
    [Fact]
    public void Steps_run_one_at_a_time_in_order_and_progress_follows_their_weights()
    {
        var ran = new List<string>();
        var load = new StagedLoad(
        [
            new LoadStep("city", 3f, () => ran.Add("city")),
            new LoadStep("scene", 1f, () => ran.Add("scene")),
        ]);
        Assert.Equal(0f, load.Progress);

        load.RunNext();
        Assert.Equal(["city"], ran);
        // City weighs 3 of a total of 3 + 1, so progress is 3 / 4.
        Assert.Equal(0.75f, load.Progress);
        Assert.False(load.Done);

        load.RunNext();
        Assert.Equal(["city", "scene"], ran);
        Assert.True(load.Done);
        Assert.Equal(1f, load.Progress);
        Assert.Matches(@"^city \d+ ms, scene \d+ ms$", load.Summary());
        Assert.Throws<InvalidOperationException>(load.RunNext);
    }

    [Fact]
    public void Spread_over_frames_a_step_stops_where_it_asks_and_goes_on_from_there()
    {
        var ran = new List<string>();
        var workerDone = false;
        IEnumerable<object?> City()
        {
            // The flag is read again on each resume, so the step stays here, one wait per call,
            // until the test sets it.
            while (!workerDone)
            {
                yield return LoadStep.Waiting;
            }
            ran.Add("city");
            yield return LoadStep.NextFrame;
            ran.Add("tiles");
        }
        var load = new StagedLoad(
        [
            new LoadStep("interface", 1f, () => ran.Add("interface")),
            new LoadStep("city", 1f, City) { Behind = true },
            new LoadStep("traffic", 1f, () => ran.Add("traffic")) { Behind = true },
        ]);
        load.RunNext();
        Assert.True(load.NextIsBehind);

        // A long budget: only the waits and the frame breaks end a frame's share.
        var budget = TimeSpan.FromSeconds(10);
        load.RunFor(budget);
        Assert.Equal(["interface"], ran);
        workerDone = true;
        load.RunFor(budget);
        Assert.Equal(["interface", "city"], ran);
        load.RunFor(budget);
        // The iterator resumes after its frame break, adds "tiles" and ends. Budget is left, so
        // the next step runs within the same call.
        Assert.Equal(["interface", "city", "tiles", "traffic"], ran);
        Assert.True(load.Done);
    }

    [Fact]
    public void With_no_budget_left_one_piece_still_runs_each_frame()
    {
        var pieces = 0;
        IEnumerable<object?> Pieces()
        {
            for (var i = 0; i < 3; i++)
            {
                pieces++;
                // A plain null asks for no wait, so only the budget decides whether the next piece
                // follows. With a zero budget each call runs exactly one of the three.
                yield return null;
            }
        }
        var load = new StagedLoad([new LoadStep("city", 1f, Pieces) { Behind = true }]);
        load.RunFor(TimeSpan.Zero);
        Assert.Equal(1, pieces);
        load.RunFor(TimeSpan.Zero);
        Assert.Equal(2, pieces);
        Assert.False(load.Done);
    }

    [Fact]
    public void Steps_without_weight_still_end_at_full()
    {
        var load = new StagedLoad([new LoadStep("probe", 0f, () => { })]);
        // The total weight is 0, so a bare division of done by total would give no number; the
        // ends are pinned at 0 and 1 instead.
        Assert.Equal(0f, load.Progress);
        load.RunNext();
        Assert.Equal(1f, load.Progress);
    }
}
