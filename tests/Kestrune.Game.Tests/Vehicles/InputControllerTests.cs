/*
 * Checks how InputController turns buttons, keys, tilt and the steering wheel into Horizontal and
 * Vertical. Make stores preferences and spawns the controller on a headless host; a test then
 * calls its button methods or changes the host's input, and steps the host where the result
 * depends on a tick. Pause clears what was held, yet still accepts a new GasDown, and several
 * tests rest on that difference.
 */
using System.Numerics;
using Kestrune.Engine.Input;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Game.Core;
using Kestrune.Game.Vehicles;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Game.Tests.Vehicles;

public sealed class InputControllerTests
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Preferences must be stored before the spawn, because a later change is only taken up through
    /// OnChangeSetting. A null argument leaves its key unset, which is how the tests reach the
    /// default scheme and the default sensitivity.
    /// </summary>
    private InputController Make(string? controlType = null, float? sensivity = null)
    {
        if (controlType is not null)
        {
            host.Preferences.SetString(Keys.ControlType, controlType);
        }
        if (sensivity is float s)
        {
            host.Preferences.SetFloat(Keys.ControlSensivity, s);
        }
        return host.Spawn<InputController>();
    }

    [Fact]
    public void BothArrowsHeldRampLeftAndLettingGoCentresInTheSameTick()
    {
        var input = Make(nameof(ControlType.Arrow));
        input.LeftDown();
        input.RightDown();

        host.Steps(5, 0.02f);
        // The ramp is rate 3 times the default sensitivity 0.5 times 0.1 s, so five ticks give
        // -0.15. Left wins while both arrows are held.
        Assert.Equal(-3f * 0.5f * 0.1f, input.Horizontal, 5);
        host.RunFor(1f);
        // Another second would take the ramp to -1.65, so the exact -1 shows the clamp.
        Assert.Equal(-1f, input.Horizontal);

        input.LeftUp();
        input.RightUp();
        host.Step();
        Assert.Equal(0f, input.Horizontal);
    }

    [Fact]
    public void ChangingFromLeftToRightSweepsThroughZero()
    {
        var input = Make(nameof(ControlType.Arrow));
        input.LeftDown();
        // At 1.5 per second this reaches about -0.3, far enough from zero that the single step
        // after the change cannot cross it.
        host.RunFor(0.2f);
        var leftValue = input.Horizontal;
        input.LeftUp();
        input.RightDown();
        host.Step();

        // Releasing the left arrow while the right one is pressed ramps on from the current value.
        Assert.True(input.Horizontal > leftValue && input.Horizontal < 0f);
    }

    [Fact]
    public void TiltReadsTheRawAccelerationEvenWhilePaused()
    {
        var input = Make(nameof(ControlType.Tilt));
        host.Input.Acceleration = new Vector3(2.5f, -9f, 0f);
        host.Step();
        input.Pause = true;

        // No step runs between setting Pause and this read, and 2.5 lies outside -1 to 1: tilt is
        // neither blocked by the pause nor clamped.
        Assert.Equal(2.5f, input.Horizontal);
        host.Input.Acceleration = new Vector3(-1.75f, 0f, 0f);
        host.Step();
        Assert.Equal(-1.75f, input.Horizontal);
    }

    [Fact]
    public void GasDownWhilePausedPersistsAfterUnpausingUntilGasUp()
    {
        var input = Make();
        input.HornDown();
        input.LeftDown();
        input.BrakeDown();
        input.Pause = true;
        // Pausing drops the brake and the left arrow at once, without a tick. The horn, pressed
        // before the pause too, is kept, as the check further down shows.
        Assert.Equal(0f, input.Vertical);
        Assert.False(input.left);

        input.GasDown();
        Assert.Equal(1f, input.Vertical);
        input.Pause = false;
        host.Step();
        Assert.Equal(1f, input.Vertical);
        Assert.True(input.Horn);
        // Unpausing does not bring back the arrow that was held before the pause.
        Assert.False(input.left);

        // Either pedal's release ends the throttle, whichever was pressed last.
        input.BrakeUp();
        Assert.Equal(0f, input.Vertical);
    }

    [Theory]
    [InlineData(0.01f, 0.05f)]
    [InlineData(0f, 0.05f)]
    [InlineData(-3f, 0.05f)]
    [InlineData(0.7f, 0.7f)]
    [InlineData(null, 0.5f)]
    public void SensivityIsNeverBelowTheFloor(float? stored, float expected)
    {
        // Stored values under 0.05, zero and negatives included, come back as 0.05, while 0.7
        // passes unchanged. With nothing stored the result is 0.5, so the default is distinct from
        // the floor.
        var input = Make(sensivity: stored);

        Assert.Equal(expected, input.controlSensivity);
    }

    /// <summary>
    /// In a row, a bar ends a frame and spaces separate the edges within it. W and S pressed in one
    /// frame give -1 in either written order. Over several frames the later press wins: "W+ | S+ |
    /// S-" goes 1, then -1, then back to 1 because W is still down.
    /// </summary>
    [Theory]
    [InlineData("W+", 1f, 0f)]
    [InlineData("W+ S+", -1f, 0f)]
    [InlineData("S+ W+", -1f, 0f)]
    [InlineData("W+ W-", 0f, 0f)]
    [InlineData("W+ | S+ | W-", -1f, 0f)]
    [InlineData("W+ | S+ | S-", 1f, 0f)]
    [InlineData("W+ | S+ | W- S-", 0f, 0f)]
    [InlineData("A+ D+", 0f, 1f)]
    [InlineData("D+ | A+ D-", 0f, -1f)]
    [InlineData("A+ | D+ | A-", 0f, 1f)]
    [InlineData("A+ | A-", 0f, 0f)]
    public void KeyboardEdgesApplyInOrderAndLettingGoHandsOverToTheOppositeKeyStillHeld(string frames, float vertical, float horizontal)
    {
        var input = Make(nameof(ControlType.Pc));
        foreach (var frame in frames.Split('|'))
        {
            foreach (var edge in frame.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                // The first character names the key and the second is + for a press or - for a
                // release, so only one-letter keys can be written in a row.
                var key = Enum.Parse<Key>(edge[..1]);
                if (edge[1] == '+')
                {
                    host.Input.Press(key);
                }
                else
                {
                    host.Input.Release(key);
                }
            }
            // One step per frame, so the controller meets all edges of that frame together.
            host.Step();
        }

        Assert.Equal(vertical, input.Vertical);
        Assert.Equal(horizontal, input.Horizontal);
    }

    [Fact]
    public void PauseIgnoresKeys()
    {
        var input = Make(nameof(ControlType.Pc));
        input.Pause = true;
        host.Input.Press(Key.W);
        host.Step();

        Assert.Equal(0f, input.Vertical);
    }

    [Theory]
    [InlineData("Arrow", false, ControlType.Arrow)]
    [InlineData("Tilt", false, ControlType.Tilt)]
    [InlineData(null, false, ControlType.SteeringWheel)]
    [InlineData("steeringwheel", false, ControlType.SteeringWheel)]
    [InlineData("3", false, ControlType.SteeringWheel)]
    [InlineData("Arrow", true, ControlType.Pc)]
    [InlineData(null, true, ControlType.Pc)]
    public void TheSchemeComesFromTheStoreUnlessOnTheDesktopHost(string? stored, bool desktop, ControlType expected)
    {
        // The flag is set before Make because the scheme is read straight after the spawn, with no
        // step between. When it is true, even a stored "Arrow" gives Pc.
        host.PlatformInfo.IsDesktopDevelopmentHost = desktop;

        var input = Make(stored);

        Assert.Equal(expected, input.controlType);
    }

    [Fact]
    public void ReloadPicksUpANewSchemeAndSensivity()
    {
        var input = Make(nameof(ControlType.Arrow));
        host.Preferences.SetString(Keys.ControlType, nameof(ControlType.Tilt));
        host.Preferences.SetFloat(Keys.ControlSensivity, 0.9f);

        // The two stored values reach the running controller through this call alone; no step
        // follows it.
        input.OnChangeSetting();

        Assert.Equal(ControlType.Tilt, input.controlType);
        Assert.Equal(0.9f, input.controlSensivity);
    }

    [Fact]
    public void TheWheelSchemeReadsTheClampedWheelAndDefaultInputZeroesIt()
    {
        var input = Make(nameof(ControlType.SteeringWheel));
        var wheel = host.Spawn<SteeringWheel>();
        input.steeringWheel = wheel;
        wheel.wheelAngle = -100f;
        // Both readings fit an angle divided by 200: -100 gives -0.5, while 500 would give 2.5 and
        // is held at 1.
        Assert.Equal(-0.5f, input.Horizontal);
        wheel.wheelAngle = 500f;
        Assert.Equal(1f, input.Horizontal);

        input.GasDown();
        input.RightDown();
        input.SetDefaultInput();

        // The reset reaches through to the assigned wheel as well as clearing the controller's own
        // pedal and arrow state.
        Assert.Equal(0f, wheel.wheelAngle);
        Assert.Equal(0f, input.Vertical);
        Assert.False(input.right);
    }
}
