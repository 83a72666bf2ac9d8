/*
 * Feeds a frame rate counter steps of chosen length and reads the text it writes. The rate is one
 * divided by the step, so the length of each step sets the number expected on the label.
 */
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Engine.UI;
using Kestrune.Game.UI;

namespace Kestrune.Game.Tests.UI;

public sealed class FpsCounterTests
{
    private readonly HeadlessHost host = new();
    private readonly FpsCounter counter;
    private readonly Text label;

    public FpsCounterTests()
    {
        var obj = new GameObject("Fps");
        label = obj.AddComponent<Text>();
        counter = obj.AddComponent<FpsCounter>();
        counter._fpsText = label;
        host.Add(obj);
    }

    [Fact]
    public void TheFirstTickWritesAtOnceAndSetsSixtyFramesPerSecond()
    {
        host.Step(1f / 50f);
        Assert.Equal("FPS: 50", label.text);
        Assert.Equal(60, Time.targetFrameRate);
    }

    [Fact]
    public void ARateIsTruncatedNotRounded()
    {
        // One step of 1/59.5 s is a rate of 59.5, which rounding would show as 60.
        host.Step(1f / 59.5f);
        Assert.Equal("FPS: 59", label.text);
    }

    [Fact]
    public void ItSamplesOnceASecondAlsoAtTimeScaleZero()
    {
        host.Step(0.02f);
        Time.timeScale = 0f;
        // Ten steps add 0.25 s, too little for a new sample. Forty more bring it to 1.25 s, so the
        // label changes to 1 / 0.025 = 40.
        host.Steps(10, 0.025f);
        Assert.Equal("FPS: 50", label.text);
        host.Steps(40, 0.025f);
        Assert.Equal("FPS: 40", label.text);
    }
}
