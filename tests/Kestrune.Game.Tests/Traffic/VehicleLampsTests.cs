/*
 * Checks two separate parts of a vehicle's lamps. The brake lamp test drives a real car on a rig
 * through its pedals and watches the renderer switch on and off, while the turn side tests call a
 * pure function with a heading and an offset and expect 1 for right, -1 for left and 0 for
 * straight on.
 */
using System.Numerics;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Game.Tests.Vehicles;
using Kestrune.Game.Traffic;
using Kestrune.Game.Vehicles;

namespace Kestrune.Game.Tests.Traffic;

public sealed class VehicleLampsTests
{
    private readonly HeadlessHost host = new();

    [Fact]
    public void The_brake_lamps_light_while_braking_a_rolling_car_and_go_out_after_the_hold()
    {
        var rig = new DrivingRig(host);
        var car = rig.PlaceSettled(new Vector3(0f, 0.3f, 0f));
        var lamps = car.gameObject.AddComponent<VehicleLamps>();
        lamps.car = car;
        var lampObject = new GameObject("Brake Lamps");
        lampObject.transform.SetParent(car.transform, false);
        lamps.brake = lampObject.AddComponent<MeshRenderer>();
        lamps.brake.enabled = false;

        // Two seconds of gas get the car rolling, which the brake needs to light the lamps, and
        // show that driving alone leaves them dark.
        rig.Input.GasDown();
        host.RunFor(2f);
        Assert.False(lamps.brake.enabled);

        rig.Input.GasUp();
        rig.Input.BrakeDown();
        host.RunFor(0.2f);
        Assert.True(car.Braking);
        Assert.True(lamps.brake.enabled);

        rig.Input.BrakeUp();
        // The lamps outlast the brake pedal by BrakeHold, so the check waits a tenth of a second
        // beyond it.
        host.RunFor(VehicleLamps.BrakeHold + 0.1f);
        Assert.False(car.Braking);
        Assert.False(lamps.brake.enabled);
    }

    /// <summary>
    /// An offset of 0.2 to 1 is about 11 degrees and counts as straight on, 1 to 1 is 45 degrees
    /// and counts as a turn. The last row has no horizontal direction at all and gives 0, although
    /// the target lies 3 units up.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0)]
    [InlineData(0.2f, 1f, 0)]
    [InlineData(1f, 1f, 1)]
    [InlineData(-1f, 1f, -1)]
    [InlineData(1f, 0f, 1)]
    [InlineData(-1f, -0.2f, -1)]
    [InlineData(0f, 0f, 0)]
    public void The_turn_side_is_which_way_the_road_ahead_lies_past_the_turn_angle(float x, float z, int expected) =>
        // Heading +z; x is to the right.
        Assert.Equal(expected, VehicleLamps.TurnSide(Vector3.UnitZ, new Vector3(x, 3f, z)));

    [Fact]
    public void The_turn_side_follows_the_heading()
    {
        // Heading +x (east): a target to the south (−z) is on the right.
        Assert.Equal(1, VehicleLamps.TurnSide(Vector3.UnitX, new Vector3(0.2f, 0f, -1f)));
        Assert.Equal(-1, VehicleLamps.TurnSide(Vector3.UnitX, new Vector3(0.2f, 0f, 1f)));
    }
}
