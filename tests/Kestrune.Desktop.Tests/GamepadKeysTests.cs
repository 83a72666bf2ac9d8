/*
 * Checks how raw gamepad readings become held inputs, a steering value and, through the edge
 * tracker, presses and releases of game keys. Each test feeds readings to one GamepadKeys, whose
 * answer can depend on the reading before, so the order of the updates is part of what is tested.
 * The later tests join the pad with a keyboard and an InputState, as one frame of input would.
 */
using Kestrune.Desktop.Input;
using Kestrune.Engine.Input;

namespace Kestrune.Desktop.Tests;

public sealed class GamepadKeysTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the pad starts with nothing
    /// held.
    /// </summary>
    private readonly GamepadKeys pad = new();

    private static GamepadReading Stick(float x) => new(x, 0f, 0f, 0f, 0u);

    private static GamepadReading Buttons(params PadInput[] inputs) => new(0f, 0f, 0f, 0f, GamepadReading.Bits(inputs));

    [Fact]
    public void The_stick_presses_its_directions_past_a_threshold_and_lets_go_only_well_inside_it()
    {
        pad.Update(Stick(0.15f));
        Assert.False(pad.IsDown(PadInput.StickRight));
        pad.Update(Stick(0.5f));
        Assert.True(pad.IsDown(PadInput.StickRight));
        Assert.False(pad.IsDown(PadInput.StickLeft));
        // Between the two thresholds the input keeps what it was.
        pad.Update(Stick(0.3f));
        Assert.True(pad.IsDown(PadInput.StickRight));
        pad.Update(Stick(0.1f));
        Assert.False(pad.IsDown(PadInput.StickRight));
        // The same 0.3 that kept the input down above does not press it here, because the input
        // was already up: between the thresholds the earlier state decides.
        pad.Update(Stick(0.3f));
        Assert.False(pad.IsDown(PadInput.StickRight));
        pad.Update(Stick(-0.8f));
        Assert.True(pad.IsDown(PadInput.StickLeft));
        Assert.False(pad.IsDown(PadInput.StickRight));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.15f, 0f)]
    [InlineData(-0.1f, 0f)]
    [InlineData(0.575f, 0.5f)]
    [InlineData(-0.575f, -0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void The_stick_steers_by_its_value_rescaled_from_the_dead_zone_edge(float stick, float steer)
    {
        // The expected values fit a dead zone of 0.15: (0.575 - 0.15) / (1 - 0.15) = 0.5, with the
        // sign kept. A NaN reading steers by 0.
        pad.Update(Stick(stick));
        Assert.Equal(steer, pad.Steer, 3);
    }

    [Fact]
    public void Unplugging_lets_go_of_every_input()
    {
        // Full axes and all bits set make sure there is something to let go of when the null
        // reading comes.
        pad.Update(new GamepadReading(1f, 1f, 1f, 1f, uint.MaxValue));
        pad.Update(null);
        Assert.False(pad.Connected);
        Assert.Equal(0f, pad.Steer);
        foreach (var input in Enum.GetValues<PadInput>())
        {
            Assert.False(pad.IsDown(input));
        }
    }

    [Fact]
    public void The_first_input_pressed_in_a_frame_is_named_for_a_new_binding()
    {
        pad.Update(Buttons(PadInput.X));
        Assert.Equal(PadInput.X, pad.FirstPressed);
        // The button is still down from the last update, so it is no new press and no input is
        // named.
        pad.Update(Buttons(PadInput.X));
        Assert.Null(pad.FirstPressed);
    }

    [Fact]
    public void The_bound_pad_input_and_the_keyboard_together_make_one_press_and_one_release()
    {
        var keyboard = new HeldKeys();
        var tracker = new KeyEdgeTracker();
        var state = new InputState();

        void Frame(float trigger, bool key)
        {
            // The edges of the last frame must be cleared before the tracker writes new ones, or
            // an old press would be seen again.
            state.BeginFrame();
            keyboard.W = key;
            pad.Update(new GamepadReading(0f, 0f, 0f, trigger, 0u));
            tracker.UpdateAll(keyboard, pad, KeyTable.Default, null, state);
        }

        Frame(1f, false);
        Assert.True(state.WasPressed(Key.W));
        // The key joins a trigger that already holds W, and below the trigger leaves while the key
        // stays: neither makes an edge, since W is held while either source is down.
        Frame(1f, true);
        Assert.False(state.WasPressed(Key.W) || state.WasReleased(Key.W));
        Frame(0f, true);
        Assert.True(state.IsHeld(Key.W));
        Assert.False(state.WasReleased(Key.W));
        Frame(0f, false);
        Assert.True(state.WasReleased(Key.W));
    }

    [Fact]
    public void The_pad_drives_the_menus_with_the_d_pad_a_and_b()
    {
        var tracker = new KeyEdgeTracker();
        var state = new InputState();
        state.BeginFrame();
        pad.Update(Buttons(PadInput.DpadDown, PadInput.A, PadInput.B));
        tracker.UpdateAll(new HeldKeys(), pad, KeyTable.Default, null, state);

        Assert.True(state.WasPressed(Key.DownArrow));
        Assert.True(state.WasPressed(Key.Enter));
        Assert.True(state.WasPressed(Key.Back));
        // B gives Back alone; a binding that also pressed Escape would fail here.
        Assert.False(state.WasPressed(Key.Escape));
    }

    private sealed class HeldKeys : IKeyboard
    {
        public bool W;

        public bool IsDown(Raylib_cs.KeyboardKey key) => key == Raylib_cs.KeyboardKey.W && W;
    }
}
