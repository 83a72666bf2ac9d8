using System.Numerics;
using Kestrune.Content.City;
using Kestrune.Content.Traffic;
using Kestrune.Engine.Physics;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Game.Camera;
using Kestrune.Game.Core;
using Kestrune.Game.Traffic;
using Xunit.Abstractions;

namespace Kestrune.Content.Tests.Traffic;

/// <summary>The whole game loaded headless, its traffic left to run with the player's vehicle parked at the kerb.</summary>
/// <remarks>
/// By default two minutes of game time at each density; set KESTRUNE_FULL_SOAK=1 for the full ten. The vehicles
/// may stand still only at red lights and closed barriers, never overlap for more than a second, and most of those
/// placed at the start must still be in the traffic at the end.
/// </remarks>
public sealed class TrafficSoakTests(ITestOutputHelper output)
{
    public const string FullSoakVariable = "KESTRUNE_FULL_SOAK";

    private const float SampleSeconds = 0.25f;

    /// <summary>At the kerb of the west downtown avenue, northbound, where the traffic passes in the inner lane.</summary>
    private static readonly Vector3 ParkedAt = new(-260f + CityLayout.LaneCentreOffset(1), 0.6f, 160f);

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(8)]
    public void TrafficFlowsForMinutesAtEveryDensityWithoutStandingOrOverlapping(int density)
    {
        var minutes = Environment.GetEnvironmentVariable(FullSoakVariable) == "1" ? 10 : 2;
        var host = new HeadlessHost();
        GameContent.Load(host.Loop);
        TrafficDensity.Scale(host.Loop, density);
        host.Steps(3);
        var player = Park(host);
        host.Steps(10);

        var watch = TrafficWatch.Of(host.Loop);
        watch.Sample(0f);
        for (var t = 0f; t < minutes * 60f; t += SampleSeconds)
        {
            host.RunFor(SampleSeconds);
            watch.Sample(SampleSeconds);
        }

        output.WriteLine($"x{density}: {watch.Summary()}");
        Assert.True(watch.Met, watch.Summary());
        Assert.True(host.Loop.ExceptionCount == 0, host.Loop.LastException?.ToString());
        Assert.True(player.IsAlive() && Vector3.Distance(player.transform.position, ParkedAt) < 2f, "The parked vehicle was pushed away.");
    }

    [Fact]
    public void TheFreeViewBehindTheMenusToursTheTrafficSpawners()
    {
        var host = new HeadlessHost();
        GameContent.Load(host.Loop);
        var rig = CameraCenter.Instance;
        Assert.Equal(["Downtown Traffic", "Avenue Traffic", "Sky Traffic", "Island Traffic", "West Traffic"], rig.pathSystems.Select(s => s.gameObject.name));

        Assert.True(host.RunUntil(() => rig.target.IsAlive(), 2f));
        Assert.Contains(rig.pathSystems, s => s.pathObjRef.Contains(rig.target!.gameObject));
    }

    /// <summary>The player's taxi when the vehicle templates are there, else a box tagged "Car" in its place.</summary>
    private static GameObject Park(HeadlessHost host)
    {
        if (host.Loop.Resources.Load("Cars/Taxi") is not null)
        {
            GameManager.Instance.EnableCar("Taxi", ParkedAt, Quaternion.Identity);
            return GameManager.Instance.currentCar!;
        }
        var box = new GameObject("Parked") { tag = "Car" };
        box.transform.position = ParkedAt;
        var body = box.AddComponent<Rigidbody>();
        body.isKinematic = true;
        box.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.5f, 4.5f);
        return host.Add(box);
    }
}
