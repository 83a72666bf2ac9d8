using Kestrune.Engine.Input;
using Kestrune.Game.Camera;
using Kestrune.Game.Vehicles;
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Game.UI;

/// <summary>
/// The keyboard during a mission: Esc pauses and resumes, C changes the view, H sounds the horn, and where the
/// on-screen controls steer (the touch build) W and S work the on-screen gas and brake.
/// </summary>
public sealed class DrivingKeys : Behaviour
{
    public PauseMenu? pauseMenu;
    public InputController? input;

    protected override void Update()
    {
        if (pauseMenu is null)
        {
            return;
        }
        // A key being bound belongs to the binding: only Esc gets through, to cancel it.
        var capturing = pauseMenu.settingsPages is { capturing: true };
        if (GameInput.GetKeyDown(Key.Escape) || (!capturing && GameInput.GetKeyDown(Key.Pause)))
        {
            pauseMenu.TogglePause();
            return;
        }
        if (GameInput.GetKeyDown(Key.Back) && pauseMenu.paused)
        {
            pauseMenu.Back();
            return;
        }
        if (!PauseMenu.Driving || pauseMenu.paused)
        {
            return;
        }
        if (GameInput.GetKeyDown(Key.C) && CameraCenter.Instance.IsAlive())
        {
            CameraCenter.Instance.NextCam();
        }
        if (input is null)
        {
            return;
        }
        // The horn in every scheme: the keyboard's H and a gamepad's horn button arrive as this key.
        if (GameInput.GetKeyDown(Key.H))
        {
            input.HornDown();
        }
        else if (GameInput.GetKeyUp(Key.H))
        {
            input.HornUp();
        }
        // The keyboard scheme reads W and S itself.
        if (input.controlType == ControlType.Pc)
        {
            return;
        }
        // Written out: method groups passed as delegates would allocate every frame.
        if (GameInput.GetKeyDown(Key.W))
        {
            input.GasDown();
        }
        else if (GameInput.GetKeyUp(Key.W))
        {
            input.GasUp();
        }
        if (GameInput.GetKeyDown(Key.S))
        {
            input.BrakeDown();
        }
        else if (GameInput.GetKeyUp(Key.S))
        {
            input.BrakeUp();
        }
    }
}
