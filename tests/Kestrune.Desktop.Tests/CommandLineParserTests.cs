/*
 * Feeds argument arrays to the command line parser and checks either the options it returns or the
 * error text. Good input is checked value by value, while bad input must give a result that is not
 * Ok and whose error contains a given fragment, so the rest of the wording may change freely. Most
 * theories write the command line as one string and split it at spaces, so a row cannot hold an
 * argument that itself contains a space.
 */
using Kestrune.Desktop.CommandLine;
using Kestrune.Game.Core;

namespace Kestrune.Desktop.Tests;

public sealed class CommandLineParserTests
{
    [Fact]
    public void No_arguments_give_a_1280x720_window()
    {
        // Options left out stay null rather than taking a default number, so a caller can tell
        // "not given" from a real value.
        var options = CommandLineParser.Parse([]).Options!;
        Assert.False(options.Fullscreen);
        Assert.Equal((1280, 720), (options.Width, options.Height));
        Assert.Null(options.Frames);
        Assert.Null(options.Seed);
        Assert.False(options.Touch);
    }

    [Fact]
    public void Every_option_is_read()
    {
        // Mixes both spellings, "--name value" and "--name=value", and gives a seed of -42, which
        // must be read as a value although it starts with a dash.
        var result = CommandLineParser.Parse(
            ["--fullscreen", "--size", "800x600", "--profile", "/tmp/p", "--settings=/tmp/s.json", "--touch",
             "--seed", "-42", "--frames", "300", "--screenshot", "out/shot.png", "--debug-overlay",
             "--mission", "Ambulance", "--traffic-density=0", "--quality", "high"]);
        var o = result.Options!;
        // The error is passed as the assertion message, so a rejected argument is named when this
        // fails.
        Assert.True(result.Ok, result.Error);
        Assert.True(o.Fullscreen);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.Equal("/tmp/p", o.ProfileDirectory);
        Assert.Equal("/tmp/s.json", o.SettingsFile);
        Assert.True(o.Touch);
        Assert.Equal(-42, o.Seed);
        Assert.Equal(300, o.Frames);
        Assert.Equal("out/shot.png", o.ScreenshotFile);
        Assert.True(o.DebugOverlay);
        Assert.Equal(Enums.CarType.Ambulance, o.Mission);
        // Zero is a density that was asked for, distinct from the null that stands for no option.
        Assert.Equal(0, o.TrafficDensity);
        Assert.Equal(Kestrune.Game.Settings.GraphicsQuality.High, o.Quality);
        Assert.False(o.ShowVersion);
    }

    [Theory]
    [InlineData("Taxi", Enums.CarType.Taxi)]
    [InlineData("Bus", Enums.CarType.Bus)]
    [InlineData("Fire", Enums.CarType.Fire)]
    [InlineData("Police", Enums.CarType.Police)]
    [InlineData("Tractor", Enums.CarType.Tractor)]
    [InlineData("Truck", Enums.CarType.Truck)]
    public void Every_mission_vehicle_is_accepted_by_its_name(string name, Enums.CarType expected) =>
        Assert.Equal(expected, CommandLineParser.Parse(["--mission", name]).Options!.Mission);

    [Fact]
    public void Without_mission_or_density_both_are_left_to_the_game()
    {
        var o = CommandLineParser.Parse(["--frames", "3"]).Options!;
        Assert.Null(o.Mission);
        Assert.Null(o.TrafficDensity);
    }

    /// <summary>
    /// The error names options in the order they were typed, so "--fullscreen --seed 1 --windowed"
    /// puts --fullscreen first. A value joined by "=" is quoted back with a space, a repeat is an
    /// error even when both values agree, and "-h" counts as a second "--help".
    /// </summary>
    [Theory]
    [InlineData("--windowed --fullscreen", "--windowed and --fullscreen cannot be given together")]
    [InlineData("--fullscreen --seed 1 --windowed", "--fullscreen and --windowed cannot be given together")]
    [InlineData("--frames 30 --frames 60", "--frames is given twice ('--frames 30' and '--frames 60')")]
    [InlineData("--size=800x600 --size 1024x768", "--size is given twice ('--size 800x600' and '--size 1024x768')")]
    [InlineData("--seed 1 --seed 1 --seed 2", "--seed is given 3 times ('--seed 1' and '--seed 1' and '--seed 2')")]
    [InlineData("--touch --touch", "--touch is given twice")]
    [InlineData("--windowed --windowed", "--windowed is given twice")]
    [InlineData("-h --help", "--help is given twice")]
    public void A_repeated_or_conflicting_option_names_both_instead_of_the_last_winning(string args, string expected)
    {
        var result = CommandLineParser.Parse(args.Split(' '));
        Assert.False(result.Ok);
        Assert.Contains(expected, result.Error);
    }

    /// <summary>
    /// A screenshot without frames is an error on its own, but a request for help must win over it
    /// wherever it stands.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--help --screenshot x.png")]
    [InlineData("--screenshot x.png -h")]
    public void Help_is_recognised_even_beside_a_screenshot_without_frames(string args) =>
        Assert.True(CommandLineParser.Parse(args.Split(' ')).Options!.ShowHelp);

    /// <summary>
    /// A following word that starts with two dashes is not taken as a value, so "--seed --frames 3"
    /// lacks one, whereas "-3" is taken and then refused by range. Names are matched by exact case,
    /// and a number is no substitute for a vehicle name: "0" is refused. 99999999999 is beyond the
    /// int maximum of 2147483647 and must give an ordinary error, not an exception.
    /// </summary>
    [Theory]
    [InlineData("--frobnicate", "'--frobnicate'")]
    [InlineData("extra", "'extra'")]
    [InlineData("--size", "--size needs a value")]
    [InlineData("--size 1280", "--size: '1280'")]
    [InlineData("--size 1280x", "--size: '1280x'")]
    [InlineData("--size 100x720", "--size: '100x720'")]
    [InlineData("--size 1280x99999", "--size: '1280x99999'")]
    [InlineData("--size -1280x720", "--size: '-1280x720'")]
    [InlineData("--size 12a0x720", "--size: '12a0x720'")]
    [InlineData("--frames 0", "--frames: '0'")]
    [InlineData("--frames -3", "--frames: '-3'")]
    [InlineData("--frames ten", "--frames: 'ten'")]
    [InlineData("--frames 99999999999", "--frames: '99999999999'")]
    [InlineData("--seed 1.5", "--seed: '1.5'")]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("--profile --touch", "--profile needs a value")]
    [InlineData("--settings=", "--settings needs a value")]
    [InlineData("--seed --frames 3", "--seed needs a value")]
    [InlineData("--frames 10 20", "unknown option '20'")]
    [InlineData("-- --frames 3", "unknown option '--frames'")]
    [InlineData("@more-options", "unknown option '@more-options'")]
    [InlineData("-th", "unknown option '-th'")]
    [InlineData("--mission taxi", "--mission: 'taxi'")]
    [InlineData("--mission Boat", "--mission: 'Boat'")]
    [InlineData("--mission 0", "--mission: '0'")]
    [InlineData("--mission", "--mission needs a value")]
    [InlineData("--traffic-density 9", "--traffic-density: '9'")]
    [InlineData("--traffic-density -1", "--traffic-density: '-1'")]
    [InlineData("--traffic-density 1.5", "--traffic-density: '1.5'")]
    [InlineData("--version=1", "--version takes no value")]
    [InlineData("--quality High", "--quality: 'High'")]
    [InlineData("--quality ultra", "--quality: 'ultra'")]
    [InlineData("--frames 10 --screenshot shot.jpg", "--screenshot: 'shot.jpg'")]
    [InlineData("--frames 10 --screenshot dir/", "--screenshot: 'dir/'")]
    [InlineData("--screenshot shot.png", "--screenshot needs --frames")]
    [InlineData("--touch=yes", "--touch takes no value")]
    public void A_bad_command_line_names_the_option(string args, string expected)
    {
        var result = CommandLineParser.Parse(args.Split(' '));
        Assert.False(result.Ok);
        Assert.Contains(expected, result.Error);
    }

    /// <summary>
    /// An unknown option is answered with the known ones, which is why "--nope" appears twice,
    /// looking for a different name each time.
    /// </summary>
    [Theory]
    [InlineData("--size 1280", "WIDTHxHEIGHT")]
    [InlineData("--frames 0", "from 1 to")]
    [InlineData("--seed x", "whole number")]
    [InlineData("--frames 1 --screenshot a.bmp", ".png")]
    [InlineData("--nope", "--fullscreen")]
    [InlineData("--nope", "--traffic-density")]
    [InlineData("--mission Helicopter", "one of Taxi, Bus, Ambulance, Fire, Police, Tractor, Truck")]
    [InlineData("--traffic-density 12", "from 0 to 8")]
    public void A_bad_value_says_what_is_accepted(string args, string accepted) =>
        Assert.Contains(accepted, CommandLineParser.Parse(args.Split(' ')).Error);

    [Fact]
    public void The_usage_lists_every_option()
    {
        // This list is kept by hand: an option added to the parser is only checked here once its
        // usage form is added too.
        foreach (var option in new[] { "--help", "--version", "--windowed", "--fullscreen", "--size WxH", "--profile DIR", "--settings FILE", "--touch", "--seed N", "--frames N", "--screenshot FILE", "--quality PRESET", "--debug-overlay", "--mission TYPE", "--traffic-density K" })
        {
            Assert.Contains(option, CommandLineParser.Usage);
        }
    }
}
