/*
 * Checks the path from physical keys to game keys, the text made from typed codepoints, and the
 * tilt that keys and mouse give in place of an accelerometer. The key tests start a frame on the
 * InputState, let the tracker compare the keys with what it saw last, and then read the edges and
 * held keys from the state. The tilt tests pass the time step and the input to Update, and each
 * call goes on from the tilt the last one left.
 */
using System.Numerics;
using Kestrune.Desktop.Input;
using Kestrune.Engine.Input;

namespace Kestrune.Desktop.Tests;

public sealed class KeyEdgeTrackerTests
{
    /// <summary>
    /// The tracker remembers which keys were down and the state holds the current frame's edges.
    /// Both are new for each test case, as xUnit makes a new instance of the class.
    /// </summary>
    private readonly KeyEdgeTracker tracker = new();
    private readonly InputState state = new();

    private (bool Pressed, bool Released, bool Held) Step(bool down)
    {
        // BeginFrame comes first so that the edges read below belong to this step alone.
        state.BeginFrame();
        tracker.Update(Key.W, down, state);
        return (state.WasPressed(Key.W), state.WasReleased(Key.W), state.IsHeld(Key.W));
    }

    [Fact]
    public void A_held_key_presses_once_and_releases_once()
    {
        Assert.Equal((true, false, true), Step(true));
        Assert.Equal((false, false, true), Step(true));
        Assert.Equal((false, true, false), Step(false));
        Assert.Equal((false, false, false), Step(false));
    }

    [Fact]
    public void Letting_go_of_one_of_two_keys_bound_together_is_no_release()
    {
        var keyboard = new FakeKeyboard();
        // W and the up arrow both drive Key.W, while the up arrow also drives a key of its own,
        // Key.UpArrow.
        keyboard.Down.Add(Raylib_cs.KeyboardKey.W);
        keyboard.Down.Add(Raylib_cs.KeyboardKey.Up);
        state.BeginFrame();
        tracker.UpdateAll(keyboard, state);
        Assert.True(state.WasPressed(Key.W));
        Assert.True(state.WasPressed(Key.UpArrow));

        keyboard.Down.Remove(Raylib_cs.KeyboardKey.Up);
        state.BeginFrame();
        tracker.UpdateAll(keyboard, state);
        // Key.W stays held by the physical W key, so only Key.UpArrow sees a release; Key.W is
        // released when its last physical key goes up.
        Assert.False(state.WasReleased(Key.W));
        Assert.True(state.IsHeld(Key.W));
        Assert.True(state.WasReleased(Key.UpArrow));

        keyboard.Down.Remove(Raylib_cs.KeyboardKey.W);
        state.BeginFrame();
        tracker.UpdateAll(keyboard, state);
        Assert.True(state.WasReleased(Key.W));
    }

    [Fact]
    public void No_game_key_listens_to_F12_which_raylib_answers_with_a_screenshot_file_of_its_own() =>
        Assert.DoesNotContain(KeyTable.Default.Entries, binding => binding.Physical.Contains(Raylib_cs.KeyboardKey.F12));

    [Theory]
    [InlineData(Raylib_cs.KeyboardKey.Up, Key.W)]
    [InlineData(Raylib_cs.KeyboardKey.Down, Key.S)]
    [InlineData(Raylib_cs.KeyboardKey.Left, Key.A)]
    [InlineData(Raylib_cs.KeyboardKey.Right, Key.D)]
    [InlineData(Raylib_cs.KeyboardKey.KpEnter, Key.Enter)]
    [InlineData(Raylib_cs.KeyboardKey.Escape, Key.Escape)]
    [InlineData(Raylib_cs.KeyboardKey.F10, Key.F10)]
    [InlineData(Raylib_cs.KeyboardKey.PrintScreen, Key.F10)]
    public void A_physical_key_presses_its_game_key(Raylib_cs.KeyboardKey physical, Key key)
    {
        var keyboard = new FakeKeyboard();
        keyboard.Down.Add(physical);
        state.BeginFrame();
        tracker.UpdateAll(keyboard, state);
        Assert.True(state.WasPressed(key));
    }

    private sealed class FakeKeyboard : IKeyboard
    {
        public HashSet<Raylib_cs.KeyboardKey> Down { get; } = new();

        public bool IsDown(Raylib_cs.KeyboardKey key) => Down.Contains(key);
    }

    [Fact]
    public void A_key_pressed_and_let_go_between_two_frames_still_presses_and_releases()
    {
        var keyboard = new FakeKeyboard();
        state.BeginFrame();
        // Escape is not down on the keyboard and comes only in the list of keys pressed since the
        // last frame. The tracker must then write the press and the release in the same frame and
        // leave the key not held.
        tracker.UpdateAll(keyboard, null, KeyTable.Default, [Raylib_cs.KeyboardKey.Escape], state);

        Assert.True(state.WasPressed(Key.Escape));
        Assert.True(state.WasReleased(Key.Escape));
        Assert.False(state.IsHeld(Key.Escape));
    }

    [Fact]
    public void A_remapped_key_drives_its_action_and_the_old_one_no_longer_does()
    {
        var bindings = new ControlBindings();
        // Gas is read by the game as Key.W, so the remap changes which physical key drives Key.W,
        // not the game key itself.
        Assert.True(bindings.TryBind(InputAction.Gas, BindingDevice.Keyboard, "I", out _));
        var table = new KeyTable(bindings);
        var keyboard = new FakeKeyboard();

        keyboard.Down.Add(Raylib_cs.KeyboardKey.W);
        state.BeginFrame();
        tracker.UpdateAll(keyboard, null, table, null, state);
        Assert.False(state.IsHeld(Key.W));

        keyboard.Down.Add(Raylib_cs.KeyboardKey.I);
        state.BeginFrame();
        tracker.UpdateAll(keyboard, null, table, null, state);
        Assert.True(state.WasPressed(Key.W));
    }

    [Fact]
    public void Losing_focus_releases_what_was_held()
    {
        Step(true);
        state.BeginFrame();
        // The tracker has to forget the key as well as release it: the last step below reports a
        // new press though the key may never have gone up.
        tracker.ReleaseAll(state);
        Assert.True(state.WasReleased(Key.W));
        Assert.False(state.IsHeld(Key.W));
        Assert.Equal((true, false, true), Step(true));
    }

    [Fact]
    public void Every_game_key_has_a_physical_key()
    {
        foreach (var key in Enum.GetValues<Key>())
        {
            // Key.None stands for no key and is exempt. A binding to a pad input alone is enough,
            // as a game key need not be on the keyboard.
            Assert.True(key == Key.None || Array.Exists(KeyTable.Default.Entries, b => b.Key == key && (b.Physical.Length > 0 || b.Pad.Length > 0)), $"{key} has no key");
        }
    }

    [Theory]
    [InlineData(0x41, "A")]
    [InlineData(0x131, "ı")]
    [InlineData(0x15E, "Ş")]
    [InlineData(0x1F697, "\U0001F697")]
    [InlineData(0x08, "")]
    [InlineData(0x7F, "")]
    [InlineData(0xD800, "")]
    public void Typed_codepoints_become_text(int codepoint, string expected)
    {
        // 0x1F697 lies above 0xFFFF and becomes a surrogate pair of two chars. The control codes
        // 0x08 and 0x7F add nothing, nor does 0xD800, a lone surrogate that is no character.
        RaylibInputDevice.AddCodepoint(state, codepoint);
        Assert.Equal(expected, state.TypedText);
    }
}

public sealed class VirtualAccelerometerTests
{
    private readonly VirtualAccelerometer tilt = new();

    [Fact]
    public void Q_and_E_ease_towards_full_tilt_and_back()
    {
        // The tilt moves by 2.5 a second: 0.2 s gives 0.5. A further 1 s would reach 3 and is held
        // at 1.
        tilt.Update(0.2f, left: false, right: true, mouseMoved: false, 0f, 1280f);
        Assert.Equal(0.5f, tilt.X, 3);
        tilt.Update(1f, left: false, right: true, mouseMoved: false, 0f, 1280f);
        Assert.Equal(1f, tilt.X);
        // With neither key down the tilt returns to 0 at the same rate, from 1 to 0.5 in 0.2 s.
        tilt.Update(0.2f, left: false, right: false, mouseMoved: false, 0f, 1280f);
        Assert.Equal(0.5f, tilt.X, 3);
        tilt.Update(2f, left: true, right: false, mouseMoved: false, 0f, 1280f);
        Assert.Equal(-1f, tilt.X);
    }

    [Theory]
    [InlineData(640f, 0f)]
    [InlineData(960f, 0.5f)]
    [InlineData(0f, -1f)]
    [InlineData(5000f, 1f)]
    [InlineData(-20f, -1f)]
    public void The_mouse_offset_from_the_centre_is_the_tilt(float mouseX, float expected)
    {
        // The tilt is the offset from the centre divided by half the width: (960 - 640) / 640 =
        // 0.5. A mouse outside the window is held to the range -1 to 1.
        tilt.Update(0.016f, false, false, mouseMoved: true, mouseX, 1280f);
        Assert.Equal(expected, tilt.X, 3);
    }

    [Fact]
    public void Keys_take_over_from_the_mouse_where_it_left_the_tilt()
    {
        tilt.Update(0.016f, false, false, mouseMoved: true, 960f, 1280f);
        // The key wins though the mouse moved too, and starts from the mouse's 0.5: 0.5 + 0.1 *
        // 2.5 = 0.75.
        tilt.Update(0.1f, left: false, right: true, mouseMoved: true, 960f, 1280f);
        Assert.Equal(0.75f, tilt.X, 3);
        // A still mouse does not snap the tilt back when the key is let go.
        tilt.Update(0.1f, false, false, mouseMoved: false, 960f, 1280f);
        // Easing back takes 0.25 off 0.75. The mouse still at 960 would also give 0.5, but here
        // mouseMoved is false.
        Assert.Equal(0.5f, tilt.X, 3);
    }

    [Fact]
    public void The_reading_is_gravity_with_the_tilt_in_x()
    {
        tilt.Update(0.016f, false, false, mouseMoved: true, 960f, 1280f);
        var reading = tilt.Reading;
        Assert.Equal(0.5f, reading.X, 3);
        // The length stays 1 whatever the tilt, so with x at 0.5 and z at 0, y is -√0.75, about
        // -0.866.
        Assert.Equal(1f, reading.Length(), 3);
        Assert.True(reading.Y < 0f);
        Assert.Equal(Vector3.Zero.Z, reading.Z);
    }
}
