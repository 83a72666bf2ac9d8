using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Game.Traffic;

namespace Kestrune.Game.Tests.Traffic;

public sealed class BarierTests
{
    private readonly HeadlessHost host = new();

    [Fact]
    public void ArmsCloseTwoPercentOfTheRemainingAngleEachTickTheShorterWay()
    {
        var root = new GameObject("Barrier");
        var barrier = root.AddComponent<Barier>();
        var left = new GameObject("Left");
        var right = new GameObject("Right");
        left.transform.SetParent(root.transform, false);
        right.transform.SetParent(root.transform, false);
        barrier.barrierLeft = [left.transform];
        barrier.barrierRight = [right.transform];
        host.Add(root);

        host.Step();
        Assert.Equal(1.8f, right.transform.eulerAngles.Z, 3);
        Assert.Equal(360f - 1.8f, left.transform.eulerAngles.Z, 3);

        host.Steps(299);
        Assert.Equal(90f, right.transform.eulerAngles.Z, 0);
        Assert.Equal(270f, left.transform.eulerAngles.Z, 0);

        barrier.isOpen = false;
        host.Step();
        Assert.Equal(90f * 0.98f, right.transform.eulerAngles.Z, 0);
        host.Steps(400);
        Assert.True(MathF.Min(right.transform.eulerAngles.Z, 360f - right.transform.eulerAngles.Z) < 0.1f);
        Assert.True(MathF.Min(left.transform.eulerAngles.Z, 360f - left.transform.eulerAngles.Z) < 0.1f);
    }
}
