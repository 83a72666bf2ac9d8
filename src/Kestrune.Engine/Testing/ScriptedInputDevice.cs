using System.Numerics;
using Kestrune.Engine.Input;

namespace Kestrune.Engine.Testing;

/// <summary>Input for tests: presses, releases and typing queued now reach the next sampled frame.</summary>
public sealed class ScriptedInputDevice : IInputDevice
{
    private readonly List<(Key Key, bool Down)> keyEvents = new();
    private readonly System.Text.StringBuilder typed = new();
    private bool? pointerChange;
    private bool tap;
    private string? keyName;
    private string? padName;

    public Vector3 Acceleration { get; set; }

    public Vector2 PointerPosition { get; set; }

    public void Press(Key key) => keyEvents.Add((key, true));

    public void Release(Key key) => keyEvents.Add((key, false));

    public void Type(string text) => typed.Append(text);

    public void PointerDown(Vector2 position)
    {
        PointerPosition = position;
        pointerChange = true;
    }

    public void PointerUp(Vector2 position)
    {
        PointerPosition = position;
        pointerChange = false;
    }

    /// <summary>A press and its release both inside the next frame, as a quick tap or a scripted click gives.</summary>
    public void Tap(Vector2 position)
    {
        PointerPosition = position;
        tap = true;
    }

    /// <summary>A physical key or pad input, by its binding name, pressed in the next frame (as when one is being bound).</summary>
    public void PressPhysical(string name, bool gamepad = false)
    {
        if (gamepad)
        {
            padName = name;
        }
        else
        {
            keyName = name;
        }
    }

    public void Sample(InputState state)
    {
        state.KeyPress = keyName;
        state.PadPress = padName;
        keyName = padName = null;
        foreach (var (key, down) in keyEvents)
        {
            if (down)
            {
                state.SetPressed(key);
            }
            else
            {
                state.SetReleased(key);
            }
        }
        keyEvents.Clear();
        for (var i = 0; i < typed.Length; i++)
        {
            state.AddTyped(typed[i]);
        }
        typed.Clear();
        state.Acceleration = Acceleration;
        state.PointerPosition = PointerPosition;
        if (pointerChange is bool down2)
        {
            state.PointerPressed = down2;
            state.PointerReleased = !down2;
            state.PointerHeld = down2;
            pointerChange = null;
        }
        if (tap)
        {
            state.PointerPressed = true;
            state.PointerReleased = true;
            state.PointerHeld = false;
            tap = false;
        }
    }
}
