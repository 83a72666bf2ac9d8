using System.Numerics;

namespace Kestrune.Engine.Input;

/// <summary>Input as sampled for one frame: held keys and their edges, pointer, typed text, acceleration.</summary>
public sealed class InputState
{
    public static readonly int KeyCount = Enum.GetValues<Key>().Length;

    internal readonly bool[] held = new bool[KeyCount];
    internal readonly bool[] pressed = new bool[KeyCount];
    internal readonly bool[] released = new bool[KeyCount];
    internal readonly System.Text.StringBuilder typed = new();

    public Vector3 Acceleration { get; set; }

    /// <summary>Pointer position in screen pixels, y down from the top-left corner.</summary>
    public Vector2 PointerPosition { get; set; }

    public bool PointerHeld { get; set; }

    public bool PointerPressed { get; set; }

    public bool PointerReleased { get; set; }

    public string TypedText => typed.ToString();

    /// <summary>The physical key first pressed this frame, by its binding name; for listening for a new binding.</summary>
    public string? KeyPress { get; set; }

    /// <summary>The gamepad input first pressed this frame, by its binding name.</summary>
    public string? PadPress { get; set; }

    /// <summary>A gamepad stick's steering, −1..1 past its dead zone; 0 when no stick is steering.</summary>
    public float SteerAxis { get; set; }

    /// <summary>Clears the one-frame edges before a device samples the next frame.</summary>
    public void BeginFrame()
    {
        Array.Clear(pressed);
        Array.Clear(released);
        typed.Clear();
        KeyPress = null;
        PadPress = null;
        PointerPressed = false;
        PointerReleased = false;
    }

    public void SetPressed(Key key)
    {
        pressed[(int)key] = true;
        held[(int)key] = true;
    }

    public void SetReleased(Key key)
    {
        released[(int)key] = true;
        held[(int)key] = false;
    }

    /// <summary>Takes back this frame's press of a key that something in front of the game has answered.</summary>
    public void ClearPress(Key key) => pressed[(int)key] = false;

    public void AddTyped(char c) => typed.Append(c);

    public bool IsHeld(Key key) => held[(int)key];

    public bool WasPressed(Key key) => pressed[(int)key];

    public bool WasReleased(Key key) => released[(int)key];
}
