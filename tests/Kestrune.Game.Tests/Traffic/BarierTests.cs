/*
 * Checks the easing of the barrier arms, which cover 2% of the angle left to their target in each
 * tick. The arms are bare transforms under the barrier, so the tests step the host and compare
 * angles with values worked out by hand.
 */
using System.Numerics;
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
        // The right arm heads from 0 to 90, so the first tick adds 2% of 90, or 1.8. The left arm
        // turns the other way to -90, which reads as 358.2.
        Assert.Equal(1.8f, right.transform.eulerAngles.Z, 3);
        Assert.Equal(360f - 1.8f, left.transform.eulerAngles.Z, 3);

        host.Steps(299);
        // After 300 ticks about 90 × 0.98^300, or 0.2 degrees, remain, so the comparison uses
        // whole degrees.
        Assert.Equal(90f, right.transform.eulerAngles.Z, 0);
        Assert.Equal(270f, left.transform.eulerAngles.Z, 0);

        barrier.isOpen = false;
        host.Step();
        Assert.Equal(90f * 0.98f, right.transform.eulerAngles.Z, 0);
        host.Steps(400);
        // An arm close to zero may read as slightly under 360, so the distance is taken both ways
        // round.
        Assert.True(MathF.Min(right.transform.eulerAngles.Z, 360f - right.transform.eulerAngles.Z) < 0.1f);
        Assert.True(MathF.Min(left.transform.eulerAngles.Z, 360f - left.transform.eulerAngles.Z) < 0.1f);
    }

    [Fact]
    public void AnArmAtRestThatIsTurnedAwaySwingsBackToItsTarget()
    {
        var root = new GameObject("Barrier");
        var barrier = root.AddComponent<Barier>();
        var arm = new GameObject("Right");
        arm.transform.SetParent(root.transform, false);
        barrier.barrierRight = [arm.transform];
        host.Add(root);
        host.Steps(1500);
        var rest = arm.transform.localRotation;
        host.Steps(5);
        // Compared exactly: after 1500 ticks the arm must have settled and not creep on.
        Assert.Equal(rest, arm.transform.localRotation);

        arm.transform.eulerAngles = new Vector3(0f, 0f, 45f);
        host.Step();
        // 45 degrees remain to 90, and 2% of that is 0.9, giving 45.9. An arm that had stopped
        // being updated at rest would stay at 45.
        Assert.Equal(45f + 45f * 0.02f, arm.transform.eulerAngles.Z, 2);
        host.Steps(600);
        Assert.Equal(90f, arm.transform.eulerAngles.Z, 1);
    }
}
