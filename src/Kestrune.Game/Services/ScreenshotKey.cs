using Kestrune.Engine.Input;

namespace Kestrune.Game.Services;

/// <summary>F10 (or Print Screen) takes a screenshot through the capture system beside it, on any screen.</summary>
public sealed class ScreenshotKey : Behaviour
{
    public ScreenCaptureSystem? capture;

    protected override void Awake() => capture ??= GetComponent<ScreenCaptureSystem>();

    protected override void Update()
    {
        if (GameInput.GetKeyDown(Key.F10))
        {
            capture?.CaptureScreen();
        }
    }
}
