/*
 * Builds one light at the first main crossing on a headless host, runs it for a given number of
 * seconds and compares three accounts of that moment. These are the aspect each group reports,
 * whether the group's zones stand in place, and the colours on its lamp renderers. Each case makes
 * its own host, so the cycle starts afresh and no case depends on another.
 */
using Kestrune.Content.City;
using Kestrune.Content.Traffic;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using static Kestrune.Content.Traffic.TrafficLightLamps;

namespace Kestrune.Content.Tests.Traffic;

/// <summary>The lamps tell the truth about the zones: red while a group stands in place, amber for the last seconds before it comes.</summary>
public sealed class TrafficLightLampTests
{
    /// <summary>
    /// The amber rows lie 25 s apart (23, 48, 73), as do the both-red rows (26, 51). The start is
    /// different: group 2 is already green at 1 s, while 51 s still falls in the both-red pause.
    /// </summary>
    [Theory]
    [InlineData(1f, Aspect.Red, Aspect.Green)]
    [InlineData(21.5f, Aspect.Red, Aspect.Green)]
    [InlineData(23f, Aspect.Red, Aspect.Amber)]
    [InlineData(26f, Aspect.Red, Aspect.Red)]
    [InlineData(33f, Aspect.Green, Aspect.Red)]
    [InlineData(46.5f, Aspect.Green, Aspect.Red)]
    [InlineData(48f, Aspect.Amber, Aspect.Red)]
    [InlineData(51f, Aspect.Red, Aspect.Red)]
    [InlineData(58f, Aspect.Red, Aspect.Green)]
    [InlineData(73f, Aspect.Red, Aspect.Amber)]
    public void AMainCrossingShowsEachApproachItsStateThroughTheCycle(float seconds, Aspect northSouth, Aspect eastWest)
    {
        var host = new HeadlessHost();
        var root = new GameObject("Lights");
        var furniture = new GameObject("Furniture");
        furniture.transform.SetParent(root.transform, false);
        var light = TrafficLightBuilder.Build(CityLayout.MainCrossings[0].Position, root.transform, furniture.transform);
        host.Add(root);
        var lamps = light.GetComponent<TrafficLightLamps>()!;

        host.RunFor(seconds);

        Assert.Equal(northSouth, lamps.Group1Aspect);
        Assert.Equal(eastWest, lamps.Group2Aspect);
        // Group 1's zones stand in place exactly while its approaches show red.
        Assert.Equal(northSouth == Aspect.Red, InPlace(light.light1));
        Assert.Equal(eastWest == Aspect.Red, InPlace(light.light2));
        AssertLamps(northSouth, lamps.red1, lamps.amber1, lamps.green1);
        AssertLamps(eastWest, lamps.red2, lamps.amber2, lamps.green2);
    }

    private static void AssertLamps(Aspect aspect, MeshRenderer[] red, MeshRenderer[] amber, MeshRenderer[] green)
    {
        Assert.Equal(2, red.Length);
        // Lamps out of turn must hold their dim colour, so one left lit from the phase before
        // fails here.
        Assert.All(red, r => Assert.Equal(aspect == Aspect.Red ? RedLit : RedDim, r.material.GetColor(Material.MainColor)));
        Assert.All(amber, r => Assert.Equal(aspect == Aspect.Amber ? AmberLit : AmberDim, r.material.GetColor(Material.MainColor)));
        Assert.All(green, r => Assert.Equal(aspect == Aspect.Green ? GreenLit : GreenDim, r.material.GetColor(Material.MainColor)));
    }
}
