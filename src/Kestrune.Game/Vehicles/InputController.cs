using Kestrune.Engine.Input;
using Kestrune.Engine.Services;
using Kestrune.Game.Core;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Game.Vehicles;

/// <summary>Turns the player's keys, buttons, wheel or tilt into a steering value, a throttle/brake value and a horn flag.</summary>
/// <remarks>Knows nothing of vehicles: it only keeps values, which the vehicle reads each frame tick.</remarks>
public sealed class InputController : Behaviour
{
    private const float MinSensivity = 0.05f;

    public ControlType controlType;

    /// <summary>Scene data for the layout; the controller itself never reads it.</summary>
    public ControlDirection controlDirection;

    public SteeringWheel? steeringWheel;
    public float vertical;
    public float horizontal;
    public float controlSensivity;
    public bool left;
    public bool right;
    public bool horn;
    public bool pause;

    public bool Pause
    {
        get => pause;
        set
        {
            if (value)
            {
                left = false;
                right = false;
                vertical = 0f;
                horizontal = 0f;
            }
            else if (pause && controlType == ControlType.Pc)
            {
                // Keys held through the pause (the freeze after the water, say) drive on: no edge will come for them.
                TakeHeldKeys();
            }
            pause = value;
        }
    }

    public bool Horn => horn;

    public float Vertical => vertical;

    /// <summary>Computed on every read; pausing does not touch the tilt and wheel readings (the vehicle checks the pause).</summary>
    public float Horizontal => controlType switch
    {
        ControlType.Tilt => GameInput.acceleration.X,
        ControlType.SteeringWheel => steeringWheel.IsAlive() ? steeringWheel.GetClampedValue() : 0f,
        // A gamepad's stick steers by its own value; the keys (and a stick without a reading) by full lock.
        ControlType.Pc => GameInput.steerAxis != 0f ? GameInput.steerAxis : horizontal,
        _ => horizontal,
    };

    protected override void Awake() => LoadSettings();

    public void OnChangeSetting() => LoadSettings();

    public void SetDefaultInput()
    {
        left = false;
        right = false;
        vertical = 0f;
        horizontal = 0f;
        if (steeringWheel.IsAlive())
        {
            steeringWheel.wheelAngle = 0f;
        }
    }

    public void GasDown() => vertical = 1f;

    public void GasUp() => vertical = 0f;

    public void BrakeDown() => vertical = -1f;

    public void BrakeUp() => vertical = 0f;

    public void LeftDown() => left = true;

    public void LeftUp() => left = false;

    public void RightDown() => right = true;

    public void RightUp() => right = false;

    public void HornDown() => horn = true;

    public void HornUp() => horn = false;

    protected override void Update()
    {
        if (pause)
        {
            return;
        }
        if (controlType == ControlType.Pc)
        {
            ReadKeyboard();
        }
        else
        {
            RampArrows();
        }
    }

    private void LoadSettings()
    {
        // A stored name that is no member (hand-edited or from an older build) falls back to the default scheme.
        controlType = TryParse<ControlType>(DB.GetString(Keys.ControlType, Defaults.ControlType.ToString()), out var stored)
            ? stored
            : Defaults.ControlType;
        if (Platform.Info.IsDesktopDevelopmentHost)
        {
            controlType = ControlType.Pc;
        }
        controlSensivity = Sensitivity(StoredValues.ControlSensivity());
    }

    /// <summary>The stored sensitivity, kept from going to 0; one that is not a number (a damaged store) reads as the default.</summary>
    internal static float Sensitivity(float stored) => float.IsNaN(stored) ? 0.5f : MathF.Max(MinSensivity, stored);

    // Only edges change the values, and a later test wins within one frame. Letting go of a key hands the value to
    // the opposite key when that one is still held: gas released over a held brake brakes (and so reverses out of a
    // wall), instead of leaving the vehicle coasting with the brake key down.
    private void ReadKeyboard()
    {
        if (GameInput.GetKeyDown(Key.W))
        {
            vertical = 1f;
        }
        if (GameInput.GetKeyUp(Key.W))
        {
            vertical = GameInput.GetKey(Key.S) ? -1f : 0f;
        }
        if (GameInput.GetKeyDown(Key.S))
        {
            vertical = -1f;
        }
        if (GameInput.GetKeyUp(Key.S))
        {
            vertical = GameInput.GetKey(Key.W) ? 1f : 0f;
        }
        if (GameInput.GetKeyDown(Key.A))
        {
            horizontal = -1f;
        }
        if (GameInput.GetKeyUp(Key.A))
        {
            horizontal = GameInput.GetKey(Key.D) ? 1f : 0f;
        }
        if (GameInput.GetKeyDown(Key.D))
        {
            horizontal = 1f;
        }
        if (GameInput.GetKeyUp(Key.D))
        {
            horizontal = GameInput.GetKey(Key.A) ? -1f : 0f;
        }
    }

    // Only held keys speak here: an on-screen pedal pressed during the pause keeps its value.
    private void TakeHeldKeys()
    {
        if (GameInput.GetKey(Key.W))
        {
            vertical = 1f;
        }
        else if (GameInput.GetKey(Key.S))
        {
            vertical = -1f;
        }
        if (GameInput.GetKey(Key.D))
        {
            horizontal = 1f;
        }
        else if (GameInput.GetKey(Key.A))
        {
            horizontal = -1f;
        }
    }

    // Left wins when both are held; letting go snaps back to centre with no ramp.
    private void RampArrows()
    {
        var step = 3f * controlSensivity * Time.deltaTime;
        if (left)
        {
            horizontal = MathF.Max(-1f, horizontal - step);
        }
        else if (right)
        {
            horizontal = MathF.Min(1f, horizontal + step);
        }
        else
        {
            horizontal = 0f;
        }
    }
}
