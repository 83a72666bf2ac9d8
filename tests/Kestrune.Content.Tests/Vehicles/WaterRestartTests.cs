/*
 * Holds the gas key in a running game, moves the taxi below the ground far away, and checks that
 * it comes back to its recorded start and then drives off. The key stays down from before the
 * restart until the end, so no fresh press can explain the movement.
 */
using System.Numerics;
using Kestrune.Content.Tests.UI;
using Kestrune.Engine.Input;
using Kestrune.Engine.Scene;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Content.Tests.Vehicles;

/// <summary>After the water puts the vehicle back at the start, it drives on as the keys say.</summary>
public sealed class WaterRestartTests
{
    [Fact]
    public void Gas_held_through_the_restart_drives_the_vehicle_on_from_the_start()
    {
        var game = new MenuGame(quickStart: CarType.Taxi);
        game.Host.RunFor(1f, MenuGame.Frame);
        var car = game.Game.currentCar!;
        var start = car.transform.position;

        game.Host.Input.Press(Key.W);
        game.Host.RunFor(0.5f, MenuGame.Frame);
        // Being within 1 unit of the start half a second later takes a restart, not driving.
        car.transform.position = new Vector3(300f, -2f, 150f);
        game.Host.RunFor(0.5f, MenuGame.Frame);
        Assert.True(Vector3.Distance(start, car.transform.position) < 1f, $"the vehicle is at {car.transform.position}");

        game.Host.RunFor(3f, MenuGame.Frame);
        game.Host.Input.Release(Key.W);
        var moved = Vector3.Distance(start, car.transform.position);
        Assert.True(moved > 5f, $"the vehicle moved {moved:F1} m in three seconds of gas after the restart");
    }
}
