using Kestrune.Desktop.Platform;

namespace Kestrune.Desktop.Tests;

/// <summary>When the window counts as gone to the background, frame by frame.</summary>
public sealed class BackgroundStateTests
{
    /// <param name="frames">Each frame's window: f focused, u unfocused, with m when minimised.</param>
    /// <param name="expected">Each frame's answer: 1 in the background, 0 not.</param>
    /// <param name="changes">How many frames reported a change, so a return is reported once.</param>
    [Theory]
    [InlineData("f f u u", "0011", 1)]
    [InlineData("u u u", "000", 0)]
    [InlineData("u um u", "010", 2)]
    [InlineData("f fm fm f f", "01100", 2)]
    [InlineData("f u um u f", "01110", 2)]
    [InlineData("u f u f", "0010", 2)]
    public void Minimised_or_having_lost_the_focus_it_had_is_the_background(string frames, string expected, int changes)
    {
        var state = new BackgroundState();
        var seen = "";
        var reported = 0;

        foreach (var frame in frames.Split(' '))
        {
            if (state.Update(focused: frame[0] == 'f', minimised: frame.EndsWith('m')))
            {
                reported++;
            }
            seen += state.InBackground ? "1" : "0";
        }

        Assert.Equal(expected, seen);
        Assert.Equal(changes, reported);
    }
}
