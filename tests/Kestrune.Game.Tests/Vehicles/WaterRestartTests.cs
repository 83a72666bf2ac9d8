/*
 * Drives a car into tagged trigger volumes and checks which of them send it back. AddVolume puts a
 * box across the road on the same host that DrivingRig uses, and the gas is then held until the
 * car reaches it. Water must reset, pause and freeze the car for a short time; another tag must
 * leave it driving.
 */
using System.Numerics;
using Kestrune.Engine.Physics;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Game.Vehicles;

namespace Kestrune.Game.Tests.Vehicles;

public sealed class WaterRestartTests
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// The box is 6 deep, so it reaches 3 either side of the given Z: water at 25 starts at 22. As
    /// a trigger it reports contact without blocking the car.
    /// </summary>
    private void AddVolume(string tag, Vector3 position)
    {
        var obj = new GameObject(tag) { tag = tag };
        obj.transform.position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.size = new Vector3(30f, 4f, 6f);
        box.isTrigger = true;
        host.Add(obj);
    }

    [Fact]
    public void TouchingWaterPutsTheCarBackAndFreezesItForATenthOfASecond()
    {
        var rig = new DrivingRig(host);
        AddVolume("Water", new Vector3(0f, 0f, 25f));
        var start = new Vector3(2f, 0.3f, 0f);
        var car = rig.PlaceSettled(start);
        var body = car.GetComponent<Rigidbody>()!;
        rig.Input.GasDown();

        Assert.True(host.RunUntil(() => body.isKinematic, 10f), "never reached the water");
        Assert.Equal(start, car.transform.position);
        Assert.True(rig.Input.Pause);
        // The pause has dropped the gas pressed before the water, so the car would not drive on by
        // itself.
        Assert.Equal(0f, rig.Input.Vertical);

        // Held controls do nothing during the freeze, and the body stays put.
        rig.Input.GasDown();
        host.RunFor(0.08f);
        Assert.True(body.isKinematic);
        Assert.True(Vector3.Distance(start, car.transform.position) < 1e-3f);

        // 0.08 + 0.04 = 0.12 s, just past the 0.1 s freeze. The gas pressed during the pause now
        // takes effect.
        host.RunFor(0.04f);
        Assert.False(body.isKinematic);
        Assert.False(rig.Input.Pause);
        Assert.Equal(1f, rig.Input.Vertical);
        host.RunFor(1f);
        Assert.True(car.transform.position.Z > start.Z + 0.5f, "the car does not drive again after the freeze");
    }

    [Fact]
    public void OtherVolumesDoNothing()
    {
        var rig = new DrivingRig(host);
        AddVolume("TrafficLight", new Vector3(0f, 0f, 12f));
        var car = rig.PlaceSettled(new Vector3(0f, 0.3f, 0f));
        var body = car.GetComponent<Rigidbody>()!;
        rig.Input.GasDown();

        host.RunFor(4f);

        Assert.False(body.isKinematic);
        Assert.False(rig.Input.Pause);
        // The volume ends at Z = 15, so passing 20 shows the car went right through it.
        Assert.True(car.transform.position.Z > 20f);
    }
}
