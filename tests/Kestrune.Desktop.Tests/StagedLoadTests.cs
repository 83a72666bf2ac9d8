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
    public void Steps_without_weight_still_end_at_full()
    {
        var load = new StagedLoad([new LoadStep("probe", 0f, () => { })]);
        Assert.Equal(0f, load.Progress);
        load.RunNext();
        Assert.Equal(1f, load.Progress);
    }
}
