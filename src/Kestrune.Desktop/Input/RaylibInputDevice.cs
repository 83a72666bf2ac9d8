using System.Numerics;
using Kestrune.Engine.Input;
using Raylib_cs;

namespace Kestrune.Desktop.Input;

/// <summary>The window's keyboard, mouse and (in the touch build) virtual accelerometer as the game's input.</summary>
/// <remarks>Sampled once per frame on the main thread, after raylib polled the window's events.</remarks>
internal sealed class RaylibInputDevice : IInputDevice
{
    private readonly KeyEdgeTracker keys = new();
    private readonly GamepadKeys pad = new();
    private readonly List<KeyboardKey> tapped = new();
    private readonly ControlBindings bindings;
    private KeyTable table;
    private readonly bool touch;
    private Vector2 lastMouse;
    private bool hadFocus = true;

    public RaylibInputDevice(bool touch, ControlBindings bindings)
    {
        this.touch = touch;
        this.bindings = bindings;
        table = new KeyTable(bindings);
    }

    private static readonly string[] PadNames = Enum.GetNames<PadInput>();

    public VirtualAccelerometer Accelerometer { get; } = new();

    public void Sample(InputState state)
    {
        var focused = Raylib.IsWindowFocused();
        if (!focused && hadFocus)
        {
            // Keys let go outside the window never report a release.
            keys.ReleaseAll(state);
            if (state.PointerHeld)
            {
                state.PointerHeld = false;
                state.PointerReleased = true;
            }
        }
        hadFocus = focused;

        // The window's queue of presses: a key let go before this poll still counts, and the first names a new binding.
        tapped.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            tapped.Add((KeyboardKey)k);
        }
        if (focused)
        {
            if (table.Revision != bindings.Revision)
            {
                table = new KeyTable(bindings);
            }
            pad.Update(GamepadReading.Read());
            keys.UpdateAll(RaylibKeyboard.Instance, pad, table, tapped, state);
            state.SteerAxis = table.SteersWithStick ? pad.Steer : 0f;
            state.KeyPress = tapped.Count > 0 ? KeyTable.NameOf(tapped[0]) : null;
            state.PadPress = pad.FirstPressed is PadInput p ? PadNames[(int)p] : null;
        }
        else
        {
            state.SteerAxis = 0f;
        }

        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            AddCodepoint(state, c);
        }

        var mouse = PointerInRenderPixels();
        state.PointerPosition = mouse;
        // The window's own events first: a press and release between two polls leaves no trace in the state.
        var (pressed, released) = WindowMouseEvents.Left.Take(
            Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left));
        if (focused)
        {
            state.PointerPressed |= pressed;
            state.PointerReleased |= released;
            state.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        }

        if (touch)
        {
            Accelerometer.Update(Raylib.GetFrameTime(), state.IsHeld(Key.Q), state.IsHeld(Key.E), mouse != lastMouse, mouse.X, Raylib.GetRenderWidth());
            state.Acceleration = Accelerometer.Reading;
        }
        else
        {
            state.Acceleration = Vector3.Zero;
        }
        lastMouse = mouse;
    }

    /// <summary>The mouse in render pixels, the space the UI is laid out in (it differs from screen units on high-DPI screens).</summary>
    public static Vector2 PointerInRenderPixels()
    {
        var mouse = Raylib.GetMousePosition();
        var sw = Raylib.GetScreenWidth();
        var sh = Raylib.GetScreenHeight();
        if (sw <= 0 || sh <= 0)
        {
            return mouse;
        }
        return new Vector2(mouse.X * Raylib.GetRenderWidth() / sw, mouse.Y * Raylib.GetRenderHeight() / sh);
    }

    internal static void AddCodepoint(InputState state, int codepoint)
    {
        if (codepoint < 0x20 || codepoint is 0x7F || codepoint > 0x10FFFF || codepoint is >= 0xD800 and <= 0xDFFF)
        {
            return;
        }
        if (codepoint < 0x10000)
        {
            state.AddTyped((char)codepoint);
            return;
        }
        var v = codepoint - 0x10000;
        state.AddTyped((char)(0xD800 + (v >> 10)));
        state.AddTyped((char)(0xDC00 + (v & 0x3FF)));
    }
}
