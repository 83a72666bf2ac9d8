/*
 * Loads the same traffic twice, once with all spawners starting in one frame and once with frames
 * run between them, and expects equal vehicle counts for each spawner. The first host is stepped
 * only after the last load step; the second is stepped wherever a load step asks for a new frame.
 */
using Kestrune.Content.Traffic;
using Kestrune.Game.Traffic;

namespace Kestrune.Content.Tests.Traffic;

/// <summary>Behind the title the spawners go into the scene one a frame; they must still share the lanes as if they started together.</summary>
public sealed class TrafficInPiecesTests
{
    [Theory]
    [InlineData(TrafficDensity.Usual)]
    [InlineData(4)]
    public void Spawners_started_one_a_frame_place_as_many_vehicles_each_as_started_together(int density)
    {
        var together = new HeadlessHost(1);
        foreach (var step in GameContent.LoadSteps(together.Loop, trafficDensity: density))
        {
            step.Run();
        }
        together.Step(1f / 60f);

        var spread = new HeadlessHost(1);
        var frames = 0;
        foreach (var step in GameContent.LoadSteps(spread.Loop, trafficDensity: density))
        {
            // Advanced by hand instead of with Run, so that a frame can be run at each point where
            // the step asks for one.
            using var pieces = step.Start();
            while (pieces.MoveNext())
            {
                if (ReferenceEquals(pieces.Current, LoadStep.NextFrame))
                {
                    spread.Step(1f / 60f);
                    frames++;
                }
            }
        }
        // Starts whatever was added after the last break.
        spread.Step(1f / 60f);

        // Shows that the load really was spread over frames; otherwise both hosts would have done
        // the same thing.
        Assert.True(frames > 5, $"{frames} frames");
        var expected = PerSpawner(together);
        Assert.True(expected.Values.Sum() > 50, $"only {expected.Values.Sum()} vehicles");
        Assert.Equal(expected, PerSpawner(spread));
    }

    private static SortedDictionary<string, int> PerSpawner(HeadlessHost host)
    {
        // Counts are kept by spawner name, so vehicles moved from one spawner to another fail the
        // test even when the total agrees.
        var counts = new SortedDictionary<string, int>();
        foreach (var root in host.Loop.Scenes.ActiveScene.RootObjects)
        {
            foreach (var spawner in root.GetComponentsInChildren<PathParent>())
            {
                counts[spawner.name] = spawner.pathObjRef.Count;
            }
        }
        return counts;
    }
}
