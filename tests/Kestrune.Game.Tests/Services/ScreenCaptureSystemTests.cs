/*
 * Checks the file names and the game times of captures by letting a recording service take the
 * place of the real one.
 */
using System.Text.RegularExpressions;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Services;
using Kestrune.Game.Services;

namespace Kestrune.Game.Tests.Services;

public sealed class ScreenCaptureSystemTests
{
    private readonly HeadlessHost host = new();
    private readonly RecordingScreenCapture capture = new();

    public ScreenCaptureSystemTests() => host.Services.ScreenCapture = capture;

    [Fact]
    public void ACaptureIsNamedWithAnUnpaddedNumberBelowAThousand()
    {
        var system = host.Spawn<ScreenCaptureSystem>();
        for (var i = 0; i < 50; i++)
        {
            system.CaptureScreen();
        }

        // The pattern takes 0 to 999 without leading zeros: "screen7.png" passes, "screen007.png"
        // and "screen1000.png" do not.
        Assert.All(capture.Paths, p => Assert.Matches(new Regex("^Assets/MORVATH_SCREENSHOOT/screen(0|[1-9][0-9]{0,2})\\.png$"), p));
    }

    [Fact]
    public void TheDelayedAndSeriesCapturesComeAtTheirTimes()
    {
        var system = host.Spawn<ScreenCaptureSystem>();
        system.Capture5Second();
        system.SeriCaptureSecond();

        // The runs add up to 1.4, 1.6, 5.1 and 15.1 seconds. The counts fit ten series captures
        // 1.5 seconds apart plus the delayed one at 5: four by 5.1 and all eleven by 15.1.
        host.RunFor(1.4f);
        Assert.Empty(capture.Paths);
        host.RunFor(0.2f);
        Assert.Single(capture.Paths);
        host.RunFor(3.5f);
        Assert.Equal(4, capture.Paths.Count);
        host.RunFor(10f);
        Assert.Equal(11, capture.Paths.Count);
    }
}
