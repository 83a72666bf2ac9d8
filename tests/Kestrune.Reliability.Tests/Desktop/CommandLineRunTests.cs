/*
 * Runs the built game with one faulty command line per row and checks its exit code, messages and
 * lack of side effects. Each row gives the arguments, the text naming the fault and the text
 * saying what is accepted. The test puts valid options in front, starts the game through
 * GameBinary and reads the captured output.
 */
using Kestrune.Reliability.Tests.Support;

namespace Kestrune.Reliability.Tests.Desktop;

/// <summary>The built game given a bad command line: it names the option and what is accepted, exits 2, and starts nothing.</summary>
public sealed class CommandLineRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each row, so each run has a folder of its own.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Arguments are split at single spaces, so no value in a row may contain one. A row should
    /// hold one fault only: the .bmp row also passes --frames, or the missing --frames could be
    /// reported instead.
    /// </summary>
    [Theory]
    [InlineData("--size 10x10", "--size: '10x10'", "each side from 320 to 16384")]
    [InlineData("--size=1280x720x2", "--size: '1280x720x2'", "WIDTHxHEIGHT")]
    [InlineData("--frames 0", "--frames: '0'", "from 1 to 2147483647")]
    [InlineData("--seed 0x10", "--seed: '0x10'", "a whole number")]
    [InlineData("--frames 5 --screenshot shot.bmp", "--screenshot: 'shot.bmp'", "ending in .png")]
    [InlineData("--screenshot shot.png", "--screenshot needs --frames", "--frames N")]
    [InlineData("--fulscreen", "unknown option '--fulscreen'", "Accepted options: --help, --version, --windowed, --fullscreen")]
    [InlineData("--settings", "--settings needs a value", "a file path")]
    [InlineData("--touch=1", "--touch takes no value", "'1'")]
    [InlineData("--frames 10 --frames", "--frames needs a value", "a whole number")]
    [InlineData("--frames 30 --frames 60", "--frames is given twice", "'--frames 30' and '--frames 60'")]
    [InlineData("--fullscreen --windowed", "--fullscreen and --windowed cannot be given together", "choose one")]
    [InlineData("--mission Boat", "--mission: 'Boat'", "one of Taxi, Bus, Ambulance, Fire, Police, Tractor, Truck")]
    [InlineData("--traffic-density 9", "--traffic-density: '9'", "from 0 to 8")]
    public void A_bad_option_is_named_with_what_is_accepted_and_nothing_starts(string args, string named, string accepted)
    {
        // Only the path is formed here. The folder must not exist yet, because its absence at the
        // end is the proof that nothing started.
        var profile = Path.Combine(folder.Path, "profile");
        // Good options before the bad one are not acted on either.
        string[] command = ["--profile", profile, "--debug-overlay", .. args.Split(' ')];

        // No display at all: the command line is read before anything else is tried.
        var run = GameBinary.Start(profile, command, display: null);

        Assert.True(run.ExitCode == 2, run.ToString());
        // The fault and the accepted form must share the first line; the usage text may follow
        // anywhere in the error output.
        var first = run.StdErr.Split('\n')[0];
        Assert.StartsWith("kestrune: ", first);
        Assert.Contains(named, first);
        Assert.Contains(accepted, first);
        Assert.Contains("Usage: kestrune", run.StdErr);
        Assert.Equal("", run.StdOut);
        Assert.False(Directory.Exists(profile), "the profile folder was created");
    }
}
