using Raylib_cs;

namespace Kestrune.Desktop.Input;

/// <summary>One frame of a gamepad: the left stick's x, both triggers (0 released, 1 full) and the face and shoulder buttons.</summary>
internal readonly record struct GamepadReading(float StickX, float LeftTrigger, float RightTrigger, bool A, bool B, bool X, bool Y, bool LeftShoulder, bool RightShoulder)
{
    /// <summary>The first pad as raylib sees it, or nothing when none is plugged in.</summary>
    public static GamepadReading? Read(int pad = 0)
    {
        if (!Raylib.IsGamepadAvailable(pad))
        {
            return null;
        }
        return new GamepadReading(
            Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX),
            Trigger(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger)),
            Trigger(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger)),
            Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown),
            Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceRight),
            Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceLeft),
            Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceUp),
            Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftTrigger1),
            Raylib.IsGamepadButtonDown(pad, GamepadButton.RightTrigger1));
    }

    /// <summary>Raylib's trigger runs from -1 at rest to 1, but reads 0 until first touched; only the upper half counts.</summary>
    private static float Trigger(float axis) => MathF.Max(0f, axis);
}

/// <summary>
/// Turns a gamepad into the keyboard scheme's keys: the stick steers as A/D, the right trigger or A is gas (W), the
/// left trigger or B is brake (S), X or Y the horn (H), a shoulder button the view (C).
/// </summary>
/// <remarks>
/// An axis counts as pressed past <see cref="PressAt"/> and released only below <see cref="ReleaseAt"/>, so a
/// stick resting near the threshold does not flicker the key.
/// </remarks>
internal sealed class GamepadKeys
{
    public const float PressAt = 0.35f;
    public const float ReleaseAt = 0.2f;

    private bool left;
    private bool right;
    private bool gas;
    private bool brake;

    public bool Connected { get; private set; }

    public bool Horn { get; private set; }

    public bool View { get; private set; }

    public void Update(GamepadReading? reading)
    {
        if (reading is not GamepadReading r)
        {
            // Unplugged: let go of everything rather than keep it held.
            Connected = left = right = gas = brake = false;
            Horn = View = false;
            return;
        }
        Connected = true;
        left = Hysteresis(left, -r.StickX);
        right = Hysteresis(right, r.StickX);
        gas = Hysteresis(gas, r.RightTrigger);
        brake = Hysteresis(brake, r.LeftTrigger);
        gas |= r.A;
        brake |= r.B;
        Horn = r.X || r.Y;
        View = r.LeftShoulder || r.RightShoulder;
    }

    /// <summary>Whether the pad holds a physical key of the keyboard scheme down.</summary>
    public bool IsDown(KeyboardKey key) => Connected && key switch
    {
        KeyboardKey.W => gas,
        KeyboardKey.S => brake,
        KeyboardKey.A => left,
        KeyboardKey.D => right,
        KeyboardKey.H => Horn,
        KeyboardKey.C => View,
        _ => false,
    };

    private static bool Hysteresis(bool wasDown, float value) => wasDown ? value > ReleaseAt : value > PressAt;
}

/// <summary>The keyboard with a gamepad's keys added: a key is down while either holds it.</summary>
internal sealed class KeyboardWithGamepad : IKeyboard
{
    private readonly IKeyboard keyboard;
    private readonly GamepadKeys pad;

    public KeyboardWithGamepad(IKeyboard keyboard, GamepadKeys pad)
    {
        this.keyboard = keyboard;
        this.pad = pad;
    }

    public bool IsDown(KeyboardKey key) => keyboard.IsDown(key) || pad.IsDown(key);
}
