using Kestrune.Engine.Input;

namespace Kestrune.Game.Services;

/// <summary>F12 takes a screenshot through the capture system beside it, on any screen.</summary>
public sealed class ScreenshotKey : Behaviour
{
    public ScreenCaptureSystem? capture;

    protected override void Awake() => capture ??= GetComponent<ScreenCaptureSystem>();

    protected override void Update()
    {
        if (GameInput.GetKeyDown(Key.F12))
        {
            capture?.CaptureScreen();
        }
    }
}
