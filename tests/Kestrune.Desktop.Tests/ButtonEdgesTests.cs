using Kestrune.Desktop.Input;

namespace Kestrune.Desktop.Tests;

public sealed class ButtonEdgesTests
{
    [Theory]
    // Events seen by the window since the last frame, then what polling the held state found.
    [InlineData("down up", false, false, true, true)]
    [InlineData("down", true, false, true, false)]
    [InlineData("up", false, true, false, true)]
    [InlineData("", false, false, false, false)]
    [InlineData("", true, false, true, false)]
    [InlineData("up down up", false, false, true, true)]
    public void A_frame_gets_every_edge_the_window_reported(string events, bool polledPressed, bool polledReleased, bool pressed, bool released)
    {
        var edges = new ButtonEdges();
        foreach (var e in events.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            edges.Add(e == "down");
        }

        Assert.Equal((pressed, released), edges.Take(polledPressed, polledReleased));
        // The edges belong to one frame only.
        Assert.Equal((false, false), edges.Take(false, false));
    }
}
