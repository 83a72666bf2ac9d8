/*
 * Passes each static read on to the InputState of the required game loop, looked up afresh every
 * time, so nothing is cached here.
 */
using System.Numerics;
using Kestrune.Engine.Runtime;

namespace Kestrune.Engine.Input;

/// <summary>The frame's input for game code; edges are valid for exactly one frame.</summary>
public static class GameInput
{
    private static InputState State => GameLoop.Require().InputState;

    /// <summary>
    /// After ClearPress this is false while GetKey can stay true.
    /// </summary>
    public static bool GetKeyDown(Key key) => State.WasPressed(key);

    public static bool GetKeyUp(Key key) => State.WasReleased(key);

    public static bool GetKey(Key key) => State.IsHeld(key);

    public static Vector3 acceleration => State.Acceleration;

    public static Vector2 pointerPosition => State.PointerPosition;

    public static bool GetPointerDown() => State.PointerPressed;

    public static string inputString => State.TypedText;

    public static string? keyPress => State.KeyPress;

    public static string? padPress => State.PadPress;

    /// <summary>
    /// BeginFrame does not reset this level, so it lasts until something writes it again.
    /// </summary>
    public static float steerAxis => State.SteerAxis;
}
