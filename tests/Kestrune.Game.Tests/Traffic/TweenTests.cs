/*
 * Checks a prop that shuttles between two points, pausing at each, by reading its position and its
 * two state flags after measured stretches of time. The prop first runs to Start, waits for its
 * delay, runs to End, waits again and turns back. Arrival means coming closer than one unit, not
 * landing on the point.
 */
using System.Numerics;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Game.Traffic;

namespace Kestrune.Game.Tests.Traffic;

public sealed class TweenTests
{
    private static readonly Vector3 From = new(0f, 0f, 0f);
    private static readonly Vector3 To = new(20f, 0f, 0f);

    private readonly HeadlessHost host = new();

    /// <summary>
    /// Start, End and delay are set before the object joins the host, so the first step already
    /// works with them.
    /// </summary>
    private Tween Add(Vector3 at, float delay)
    {
        var obj = new GameObject("Train");
        obj.transform.position = at;
        var tween = obj.AddComponent<Tween>();
        tween.Start = From;
        tween.End = To;
        tween.delay = delay;
        host.Add(obj);
        return tween;
    }

    [Fact]
    public void ThePropRunsToStartWaitsRunsToEndWaitsAndComesBack()
    {
        var tween = Add(new Vector3(10f, 0f, 0f), 2f);
        var t = tween.transform;

        // 0.2 units a physics tick: 10 units less the 1-unit margin take 46 ticks.
        host.RunFor(0.9f);
        // After 45 ticks the prop is at 10 - 9 = 1, not yet inside the margin. The next tick
        // brings it to 0.8 and ends the run.
        Assert.Equal(10f - 0.2f * 45f, t.position.X, 3);
        host.RunFor(0.02f);
        Assert.True(tween.trainloop);
        var atStart = t.position;
        Assert.True(Vector3.Distance(atStart, From) < 1f);

        // 1.9 s lies inside the 2 s wait and the further 0.2 s passes its end, which brackets the
        // delay from both sides.
        host.RunFor(1.9f);
        Assert.Equal(atStart, t.position);
        host.RunFor(0.2f);
        Assert.True(tween.delayBool);
        Assert.True(t.position.X > atStart.X);

        // delayBool is true during the run to End and falls on arrival.
        Assert.True(host.RunUntil(() => !tween.delayBool, 10f));
        Assert.True(Vector3.Distance(t.position, To) < 1f);
        var atEnd = t.position;
        host.RunFor(1.9f);
        Assert.Equal(atEnd, t.position);
        host.RunFor(0.2f);
        Assert.True(t.position.X < atEnd.X);
    }

    [Fact]
    public void APropWithinOneUnitOfStartGoesStraightToItsFirstWait()
    {
        // Half a unit from Start is already inside the margin, so the first step begins the wait.
        var tween = Add(new Vector3(0.5f, 0f, 0f), 1f);

        host.Step();
        Assert.True(tween.trainloop);
        Assert.False(tween.delayBool);
        var waiting = tween.transform.position;

        host.RunFor(0.9f);
        Assert.Equal(waiting, tween.transform.position);
        host.RunFor(0.2f);
        Assert.True(tween.delayBool);
    }

    [Fact]
    public void ThePropStandsStillAtTimeScaleZero()
    {
        var tween = Add(new Vector3(10f, 0f, 0f), 1f);
        // One step sets the prop moving, so the later standstill is due to the time scale.
        host.Step();
        var before = tween.transform.position;

        Time.timeScale = 0f;
        host.RunFor(5f);

        Assert.Equal(before, tween.transform.position);
        Time.timeScale = 1f;
        host.Step();
        Assert.NotEqual(before, tween.transform.position);
    }
}
