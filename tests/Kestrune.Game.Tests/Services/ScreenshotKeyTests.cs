/*
 * Presses keys in a headless loop and counts the captures requested, to show that a screenshot
 * follows the press and not the time a key is held.
 */
using Kestrune.Engine.Input;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Services;
using Kestrune.Game.Services;

namespace Kestrune.Game.Tests.Services;

public sealed class ScreenshotKeyTests
{
    private readonly HeadlessHost host = new();
    private readonly RecordingScreenCapture capture = new();

    public ScreenshotKeyTests() => host.Services.ScreenCapture = capture;

    [Fact]
    public void F10_takes_one_screenshot_per_press_and_other_keys_none()
    {
        var system = host.Spawn<ScreenCaptureSystem>();
        system.gameObject.AddComponent<ScreenshotKey>();
        host.Step(0.02f);

        host.Input.Press(Key.F10);
        host.Step(0.02f);
        // F10 is still down in this second frame, so a check for a held key would take another
        // picture.
        host.Step(0.02f);
        host.Input.Release(Key.F10);
        host.Input.Press(Key.F11);
        host.Step(0.02f);
        Assert.Single(capture.Paths);
        Assert.StartsWith(ScreenCaptureSystem.Folder + "/screen", capture.Paths[0]);

        // F10 was released above, so this counts as a new press and brings the total to two.
        host.Input.Press(Key.F10);
        host.Step(0.02f);
        Assert.Equal(2, capture.Paths.Count);
    }
}
