/*
 * Checks that holding H sounds the on-screen horn in the keyboard control scheme and that
 * releasing it stops the sound, with the driving keys wired to a mission world that has a car
 * enabled.
 */
using System.Numerics;
using Kestrune.Engine.Audio;
using Kestrune.Engine.Input;
using Kestrune.Engine.Scene;
using Kestrune.Game.Tests.Missions;
using Kestrune.Game.UI;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Game.Tests.UI;

public sealed class HornKeyTests
{
    [Fact]
    public void In_the_keyboard_scheme_H_works_the_on_screen_horn()
    {
        var world = new MissionWorld();
        world.Game.soundManager.Master = AudioMixer.CreateDefault();
        var obj = new GameObject("Keys");
        var keys = obj.AddComponent<DrivingKeys>();
        keys.pauseMenu = obj.AddComponent<PauseMenu>();
        keys.pauseMenu.pausePanel = world.Host.Add(new GameObject("PausePanel"));
        keys.input = world.Input;
        world.Host.Add(obj);
        world.Game.EnableCar("Taxi", Vector3.Zero, Quaternion.Identity);
        // Chosen after the car is enabled, so this scheme is the one in force when the key is
        // read.
        world.Input.controlType = ControlType.Pc;

        world.Host.Input.Press(Key.H);
        world.Step();
        Assert.True(world.Input.Horn);
        world.Host.Input.Release(Key.H);
        world.Step();
        Assert.False(world.Input.Horn);
    }
}
