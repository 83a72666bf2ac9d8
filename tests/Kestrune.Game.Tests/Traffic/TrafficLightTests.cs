/*
 * Follows the two groups of a TrafficLight through time by their local positions alone: a group is
 * in place at its parent's origin and away 50 units below it. Both tests start with group 1 away
 * and group 2 in place, add the root and take one step of 0.1 s, from which the seconds are
 * counted. Time.timeScale is shared by the whole engine, so the pause test sets it back to 1
 * before its last stretch.
 */
using System.Numerics;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Game.Traffic;

namespace Kestrune.Game.Tests.Traffic;

public sealed class TrafficLightTests
{
    private static readonly Vector3 InPlace = Vector3.Zero;
    private static readonly Vector3 Away = new(0f, -50f, 0f);

    private readonly HeadlessHost host = new();

    [Fact]
    public void TheTwoGroupsTakeTurnsWithASevenSecondOverlapInAFiftySecondCycle()
    {
        var root = new GameObject("Crossing");
        var light = root.AddComponent<TrafficLight>();
        light.light1 = Group(root, "Group 1", Away);
        light.light2 = Group(root, "Group 2", InPlace);
        host.Add(root);
        // This step already brings group 1 in beside group 2, which is why the first row, at 0 s,
        // has both in place.
        host.Step(0.1f);

        // (seconds since the start hook, group 1 in place, group 2 in place), a moment before and after each switch.
        (float Time, bool One, bool Two)[] timeline =
        [
            (0f, true, true),
            (6.9f, true, true),
            (7.1f, true, false),
            (24.9f, true, false),
            (25.1f, true, true),
            (31.9f, true, true),
            (32.1f, false, true),
            (49.9f, false, true),
            (50.1f, true, true),
            (57.1f, true, false),
            (75.1f, true, true),
            (82.1f, false, true),
        ];
        var now = 0f;
        foreach (var (time, one, two) in timeline)
        {
            // The rows hold absolute times, so only the difference is run: from 6.9 to 7.1 that is
            // two steps of 0.1 s.
            host.RunFor(time - now, 0.1f);
            now = time;
            Assert.True(one == (light.light1.transform.localPosition == InPlace), $"group 1 at {time} s");
            Assert.True(two == (light.light2.transform.localPosition == InPlace), $"group 2 at {time} s");
            // Group 1 has to be at one of the two positions exactly, never part of the way between
            // them.
            Assert.True(light.light1.transform.localPosition == InPlace || light.light1.transform.localPosition == Away);
        }
    }

    [Fact]
    public void TheLightStandsStillWhileTheGameIsPaused()
    {
        var root = new GameObject("Crossing");
        var light = root.AddComponent<TrafficLight>();
        light.light1 = Group(root, "Group 1", Away);
        light.light2 = Group(root, "Group 2", InPlace);
        host.Add(root);
        host.Step(0.1f);

        Time.timeScale = 0f;
        // Unpaused, 30 seconds would take the light past its switches at 7 and 25 s.
        host.RunFor(30f, 0.1f);
        Assert.Equal(InPlace, light.light2.transform.localPosition);

        Time.timeScale = 1f;
        // Group 2 leaves after seven running seconds, so the paused ones did not count towards its
        // switch.
        host.RunFor(7f, 0.1f);
        Assert.Equal(Away, light.light2.transform.localPosition);
    }

    private static GameObject Group(GameObject root, string name, Vector3 localPosition)
    {
        var group = new GameObject(name);
        group.transform.SetParent(root.transform, false);
        group.transform.localPosition = localPosition;
        return group;
    }
}
