using Raylib_cs;

namespace Kestrune.Desktop.Input;

/// <summary>A gamepad's inputs by the names bindings use; the stick's four directions and the triggers count as inputs too.</summary>
internal enum PadInput
{
    A,
    B,
    X,
    Y,
    LeftShoulder,
    RightShoulder,
    LeftTrigger,
    RightTrigger,
    Back,
    Start,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    StickLeft,
    StickRight,
    StickUp,
    StickDown,
    LeftStickPress,
    RightStickPress,
}

/// <summary>One frame of a gamepad: the left stick, both triggers (0 released, 1 full) and the buttons, by <see cref="PadInput"/>.</summary>
internal readonly record struct GamepadReading(float StickX, float StickY, float LeftTrigger, float RightTrigger, uint Buttons)
{
    private static readonly (PadInput Input, GamepadButton Button)[] ButtonMap =
    [
        (PadInput.A, GamepadButton.RightFaceDown),
        (PadInput.B, GamepadButton.RightFaceRight),
        (PadInput.X, GamepadButton.RightFaceLeft),
        (PadInput.Y, GamepadButton.RightFaceUp),
        (PadInput.LeftShoulder, GamepadButton.LeftTrigger1),
        (PadInput.RightShoulder, GamepadButton.RightTrigger1),
        (PadInput.Back, GamepadButton.MiddleLeft),
        (PadInput.Start, GamepadButton.MiddleRight),
        (PadInput.DpadUp, GamepadButton.LeftFaceUp),
        (PadInput.DpadDown, GamepadButton.LeftFaceDown),
        (PadInput.DpadLeft, GamepadButton.LeftFaceLeft),
        (PadInput.DpadRight, GamepadButton.LeftFaceRight),
        (PadInput.LeftStickPress, GamepadButton.LeftThumb),
        (PadInput.RightStickPress, GamepadButton.RightThumb),
    ];

    public bool Has(PadInput input) => (Buttons & (1u << (int)input)) != 0;

    public static uint Bits(params PadInput[] inputs)
    {
        var bits = 0u;
        foreach (var i in inputs)
        {
            bits |= 1u << (int)i;
        }
        return bits;
    }

    /// <summary>The first pad as raylib sees it, or nothing when none is plugged in.</summary>
    public static GamepadReading? Read(int pad = 0)
    {
        if (!Raylib.IsGamepadAvailable(pad))
        {
            return null;
        }
        var buttons = 0u;
        foreach (var (input, button) in ButtonMap)
        {
            if (Raylib.IsGamepadButtonDown(pad, button))
            {
                buttons |= 1u << (int)input;
            }
        }
        return new GamepadReading(
            Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX),
            Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY),
            Trigger(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger)),
            Trigger(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger)),
            buttons);
    }

    /// <summary>Raylib's trigger runs from -1 at rest to 1, but reads 0 until first touched; only the upper half counts.</summary>
    private static float Trigger(float axis) => MathF.Max(0f, axis);
}

/// <summary>Which pad inputs are down right now.</summary>
internal interface IPadInputs
{
    bool IsDown(PadInput input);
}

/// <summary>
/// A gamepad's inputs as held or not, and the stick's steering value. An axis counts as pressed past
/// <see cref="PressAt"/> and released only below <see cref="ReleaseAt"/>, so a stick resting near the threshold does
/// not flicker; the steering value is the stick's own, rescaled from the edge of the dead zone.
/// </summary>
internal sealed class GamepadKeys : IPadInputs
{
    public const float PressAt = 0.35f;
    public const float ReleaseAt = 0.2f;
    public const float DeadZone = 0.15f;

    private static readonly int InputCount = Enum.GetValues<PadInput>().Length;
    private readonly bool[] down = new bool[InputCount];
    private readonly bool[] wasDown = new bool[InputCount];

    public bool Connected { get; private set; }

    /// <summary>The stick's x past the dead zone, −1..1, 0 inside it.</summary>
    public float Steer { get; private set; }

    /// <summary>The first input that went down in the last update, for listening for a binding.</summary>
    public PadInput? FirstPressed { get; private set; }

    public void Update(GamepadReading? reading)
    {
        Array.Copy(down, wasDown, down.Length);
        FirstPressed = null;
        if (reading is not GamepadReading r)
        {
            // Unplugged: let go of everything rather than keep it held.
            Connected = false;
            Array.Clear(down);
            Steer = 0f;
            return;
        }
        Connected = true;
        for (var i = 0; i < InputCount; i++)
        {
            var input = (PadInput)i;
            down[i] = input switch
            {
                PadInput.StickLeft => Hysteresis(down[i], -r.StickX),
                PadInput.StickRight => Hysteresis(down[i], r.StickX),
                PadInput.StickUp => Hysteresis(down[i], -r.StickY),
                PadInput.StickDown => Hysteresis(down[i], r.StickY),
                PadInput.LeftTrigger => Hysteresis(down[i], r.LeftTrigger),
                PadInput.RightTrigger => Hysteresis(down[i], r.RightTrigger),
                _ => r.Has(input),
            };
            if (down[i] && !wasDown[i] && FirstPressed is null)
            {
                FirstPressed = input;
            }
        }
        Steer = PastDeadZone(r.StickX);
    }

    public bool IsDown(PadInput input) => Connected && down[(int)input];

    /// <summary>The stick's value beyond the dead zone, rescaled so the zone's edge is 0 and full tilt is 1.</summary>
    public static float PastDeadZone(float value)
    {
        var size = MathF.Abs(value);
        if (float.IsNaN(value) || size <= DeadZone)
        {
            return 0f;
        }
        return MathF.Sign(value) * MathF.Min(1f, (size - DeadZone) / (1f - DeadZone));
    }

    private static bool Hysteresis(bool wasDown, float value) => wasDown ? value > ReleaseAt : value > PressAt;
}
