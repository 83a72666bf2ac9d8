/*
 * Checks the speedometer's conversion by itself, then its dial during a drive. The shown number
 * must stay close to the physics speed, and the dial must hide once the vehicle is gone.
 * DriveFirstSlot goes through registration by clicks and typing until a vehicle exists, and the
 * minimap tests start from it as well.
 */
using Kestrune.Engine.Input;
using Kestrune.Engine.UI;
using Kestrune.Game.Core;
using Kestrune.Game.UI;
using Kestrune.Game.Vehicles;

namespace Kestrune.Content.Tests.UI;

public sealed class SpeedometerTests
{
    /// <summary>
    /// The speed times 3.6, without its sign and as a whole number: -5 reads 18, and 13.9 gives
    /// 50.04, read as 50.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(10f, 36)]
    [InlineData(-5f, 18)]
    [InlineData(13.9f, 50)]
    public void Metres_per_second_read_as_whole_kilometres_per_hour(float metresPerSecond, int expected) =>
        Assert.Equal(expected, Speedometer.KilometresPerHour(metresPerSecond));

    [Fact]
    public void The_dial_shows_the_vehicle_speed_while_driving_and_hides_without_a_vehicle()
    {
        var game = DriveFirstSlot();
        var meter = game.Find<Speedometer>();
        Assert.True(meter.dial!.activeSelf);

        game.Host.Input.Press(Key.W);
        game.Host.RunFor(3f, MenuGame.Frame);
        var physics = game.Game.currentCar!.GetComponent<CarPhysics>()!;
        var kmh = int.Parse(meter.valueText!.text, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(kmh > 5, $"shown {kmh} km/h after three seconds of gas");
        // The text need not match the physics to the unit at this instant, so 2 km/h either way is
        // accepted.
        Assert.InRange(kmh, Speedometer.KilometresPerHour(physics.speed) - 2, Speedometer.KilometresPerHour(physics.speed) + 2);
        game.Host.Input.Release(Key.W);

        game.Game.DisableCar();
        game.Host.RunFor(0.1f, MenuGame.Frame);
        Assert.Null(game.Game.currentCar);
        Assert.False(meter.dial.activeSelf);
    }

    internal static MenuGame DriveFirstSlot()
    {
        var game = new MenuGame();
        game.Click(640f, 600f);
        game.Host.Input.Type("Deniz");
        // A frame runs so that the typed name is taken in before the form is confirmed.
        game.Host.Step(MenuGame.Frame);
        game.Click(game.Find<RegisterPanel>().male!);
        game.Click(game.Panel("Confirm").GetComponent<Button>()!);
        game.Click(game.FindAll<ButtonReferance>()[0].button!);
        Assert.NotNull(game.Game.currentCar);
        return game;
    }
}
