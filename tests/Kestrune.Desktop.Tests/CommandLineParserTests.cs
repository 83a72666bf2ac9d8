using Kestrune.Desktop.CommandLine;

namespace Kestrune.Desktop.Tests;

public sealed class CommandLineParserTests
{
    [Fact]
    public void No_arguments_give_a_1280x720_window()
    {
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
        var result = CommandLineParser.Parse(
            ["--fullscreen", "--size", "800x600", "--profile", "/tmp/p", "--settings=/tmp/s.json", "--touch",
             "--seed", "-42", "--frames", "300", "--screenshot", "out/shot.png", "--debug-overlay", "--quality", "high"]);
        var o = result.Options!;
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
        Assert.Equal(Kestrune.Game.Settings.GraphicsQuality.High, o.Quality);
    }

    [Theory]
    [InlineData("--windowed --fullscreen", true)]
    [InlineData("--fullscreen --windowed", false)]
    public void The_last_window_mode_wins(string args, bool fullscreen) =>
        Assert.Equal(fullscreen, CommandLineParser.Parse(args.Split(' ')).Options!.Fullscreen);

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--help --screenshot x.png")]
    public void Help_is_recognised(string args) =>
        Assert.True(CommandLineParser.Parse(args.Split(' ')).Options!.ShowHelp);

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
    [InlineData("--settings=", "--settings: ''")]
    [InlineData("--frames 10 --screenshot shot.jpg", "--screenshot: 'shot.jpg'")]
    [InlineData("--frames 10 --screenshot dir/", "--screenshot: 'dir/'")]
    [InlineData("--screenshot shot.png", "--screenshot needs --frames")]
    [InlineData("--touch=yes", "--touch takes no value")]
    [InlineData("--quality High", "--quality: 'High'")]
    [InlineData("--quality ultra", "--quality: 'ultra'")]
    public void A_bad_command_line_names_the_option(string args, string expected)
    {
        var result = CommandLineParser.Parse(args.Split(' '));
        Assert.False(result.Ok);
        Assert.Contains(expected, result.Error);
    }

    [Theory]
    [InlineData("--size 1280", "WIDTHxHEIGHT")]
    [InlineData("--frames 0", "from 1 to")]
    [InlineData("--seed x", "whole number")]
    [InlineData("--frames 1 --screenshot a.bmp", ".png")]
    [InlineData("--nope", "--fullscreen")]
    public void A_bad_value_says_what_is_accepted(string args, string accepted) =>
        Assert.Contains(accepted, CommandLineParser.Parse(args.Split(' ')).Error);

    [Fact]
    public void The_usage_lists_every_option()
    {
        foreach (var option in new[] { "--help", "--windowed", "--fullscreen", "--size", "--profile", "--settings", "--touch", "--seed", "--frames", "--screenshot" })
        {
            Assert.Contains(option, CommandLineParser.Usage);
        }
    }
}
