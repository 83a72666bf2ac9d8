using Kestrune.Desktop.Input;
using Kestrune.Engine.Input;
using Raylib_cs;

namespace Kestrune.Desktop.Tests;

public sealed class GamepadKeysTests
{
    private readonly GamepadKeys pad = new();

    private static GamepadReading Stick(float x) => new(x, 0f, 0f, false, false, false, false, false, false);

    [Fact]
    public void The_stick_steers_past_the_dead_zone_and_lets_go_only_well_inside_it()
    {
        pad.Update(Stick(0.15f));
        Assert.False(pad.IsDown(KeyboardKey.D));
        pad.Update(Stick(0.5f));
        Assert.True(pad.IsDown(KeyboardKey.D));
        Assert.False(pad.IsDown(KeyboardKey.A));
        // Between the two thresholds the key keeps what it was.
        pad.Update(Stick(0.3f));
        Assert.True(pad.IsDown(KeyboardKey.D));
        pad.Update(Stick(0.1f));
        Assert.False(pad.IsDown(KeyboardKey.D));
        pad.Update(Stick(0.3f));
        Assert.False(pad.IsDown(KeyboardKey.D));
        pad.Update(Stick(-0.8f));
        Assert.True(pad.IsDown(KeyboardKey.A));
        Assert.False(pad.IsDown(KeyboardKey.D));
    }

    [Fact]
    public void Triggers_and_face_buttons_work_gas_brake_horn_and_view()
    {
        pad.Update(new GamepadReading(0f, 0f, 0.9f, false, false, false, false, false, false));
        Assert.True(pad.IsDown(KeyboardKey.W));
        Assert.False(pad.IsDown(KeyboardKey.S));
        pad.Update(new GamepadReading(0f, 0.9f, 0f, false, false, false, false, false, false));
        Assert.False(pad.IsDown(KeyboardKey.W));
        Assert.True(pad.IsDown(KeyboardKey.S));
        pad.Update(new GamepadReading(0f, 0f, 0f, true, false, false, true, false, false));
        Assert.True(pad.IsDown(KeyboardKey.W));
        Assert.True(pad.IsDown(KeyboardKey.H));
        pad.Update(new GamepadReading(0f, 0f, 0f, false, true, true, false, false, true));
        Assert.True(pad.IsDown(KeyboardKey.S));
        Assert.True(pad.IsDown(KeyboardKey.H));
        Assert.True(pad.IsDown(KeyboardKey.C));
        Assert.False(pad.IsDown(KeyboardKey.Escape));
    }

    [Fact]
    public void Unplugging_lets_go_of_every_key()
    {
        pad.Update(new GamepadReading(1f, 1f, 1f, true, true, true, true, true, true));
        pad.Update(null);
        Assert.False(pad.Connected);
        foreach (var key in new[] { KeyboardKey.W, KeyboardKey.S, KeyboardKey.A, KeyboardKey.D, KeyboardKey.H, KeyboardKey.C })
        {
            Assert.False(pad.IsDown(key));
        }
    }

    [Fact]
    public void Pad_and_keyboard_together_make_one_press_and_one_release_of_the_game_key()
    {
        var keyboard = new HeldKeys();
        var combined = new KeyboardWithGamepad(keyboard, pad);
        var tracker = new KeyEdgeTracker();
        var state = new InputState();

        void Frame(float trigger, bool key)
        {
            state.BeginFrame();
            keyboard.W = key;
            pad.Update(new GamepadReading(0f, 0f, trigger, false, false, false, false, false, false));
            tracker.UpdateAll(combined, state);
        }

        Frame(1f, false);
        Assert.True(state.WasPressed(Key.W));
        Frame(1f, true);
        Assert.False(state.WasPressed(Key.W) || state.WasReleased(Key.W));
        Frame(0f, true);
        Assert.True(state.IsHeld(Key.W));
        Assert.False(state.WasReleased(Key.W));
        Frame(0f, false);
        Assert.True(state.WasReleased(Key.W));
    }

    private sealed class HeldKeys : IKeyboard
    {
        public bool W;

        public bool IsDown(KeyboardKey key) => key == KeyboardKey.W && W;
    }
}
