using System.Numerics;
using Kestrune.Engine.Runtime;
using Kestrune.Game.Traffic;

namespace Kestrune.Game.Tests.Traffic;

public sealed class PathSystemTests
{
    private static readonly Vector3 P0 = new(0f, 0f, 0f);
    private static readonly Vector3 P1 = new(0f, 0f, 40f);
    private static readonly Vector3 P2 = new(40f, 0f, 40f);
    private static readonly Vector3 P3 = new(40f, 0f, 0f);

    private readonly HeadlessHost host = new();

    private PathSystem Add(Vector3?[]? handles = null, int maxStep = 20) =>
        host.Add(TrafficBuilders.Path([P0, P1, P2, P3], handles, maxStep)).GetComponent<PathSystem>()!;

    [Fact]
    public void FourWaypointsOfTwentyStepsMakeAClosedLoopOfEightySamples()
    {
        var path = Add([new Vector3(-10f, 0f, 20f), new Vector3(20f, 5f, 50f), new Vector3(50f, 0f, 20f), new Vector3(20f, 0f, -10f)]);

        Assert.Equal(80, path.MaxStep());
        // A waypoint is both the last sample of one segment and the first of the next.
        Near(P1, path.GetPoint(19));
        Near(P1, path.GetPoint(20));
        Near(P0, path.GetPoint(79));
        Near(P0, path.GetPoint(80));
        Assert.Equal(path.GetPoint(0), path.GetPoint(80));
        Assert.Equal(path.GetPoint(7), path.GetPoint(87));
    }

    [Fact]
    public void SamplesFollowTheQuadraticCurveThroughTheHandle()
    {
        var handle = new Vector3(-20f, 0f, 20f);
        var path = Add([handle, null, null, null], maxStep: 3);

        // maxStep 3: t = 0, 0.5, 1; the midpoint of a quadratic Bézier is a quarter of each end and half the handle.
        Near(0.25f * P0 + 0.5f * handle + 0.25f * P1, path.GetPoint(1));
        Near(P1, path.GetPoint(2));
    }

    [Fact]
    public void AWaypointWithoutAHandleGetsOneAtItsOwnPositionAndItsSamplesCrowdAtTheStart()
    {
        var path = Add(maxStep: 11);

        Assert.Equal(4, path.curve.Count);
        for (var i = 0; i < 4; i++)
        {
            Assert.Same(path.pathObjs[i], path.curve[i].parent);
            Assert.Equal(path.pathObjs[i].position, path.curve[i].position);
        }
        // Straight segment from P0 to P1; t = 0.5 lies a quarter of the way along.
        Near(new Vector3(0f, 0f, 10f), path.GetPoint(5));
    }

    [Fact]
    public void TheNearestSampleIsFoundAndTheFirstWaypointAnswersOne()
    {
        var path = Add();

        Assert.Equal(1, path.GetPathId(P0));
        Assert.Equal(1, path.GetPathId(new Vector3(-3f, 0f, -3f)));
        // P1 is both sample 19 and 20: the lower one wins.
        Assert.Equal(19, path.GetPathId(P1 + new Vector3(-1f, 0f, 0f)));
        Assert.Equal(30, path.GetPathId(path.GetPoint(30) + new Vector3(0f, 0.1f, 0f)));
    }

    [Fact]
    public void MovingAWaypointMovesThePathAtOnce()
    {
        var path = Add();

        path.pathObjs[1].position = new Vector3(0f, 0f, 60f);

        Near(new Vector3(0f, 0f, 60f), path.GetPoint(20));
    }

    internal static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
