using System.Globalization;
using Kestrune.Game.Settings;

namespace Kestrune.Desktop.CommandLine;

/// <summary>The outcome of reading the command line: options, or what is wrong with it.</summary>
internal readonly record struct ParseResult(LaunchOptions? Options, string? Error)
{
    public bool Ok => Error is null;
}

/// <summary>Reads the desktop command line; both "--size 800x600" and "--size=800x600" are accepted.</summary>
internal static class CommandLineParser
{
    public const int MinSide = 320;
    public const int MaxSide = 16384;

    public const string Usage =
        """
        Usage: kestrune [options]

          --help               show this text and exit
          --windowed           run in a window (the default)
          --fullscreen         run full screen (F11 toggles while running)
          --size WxH           window size in pixels, each side 320..16384 (default 1280x720)
          --profile DIR        keep the store, settings and log in DIR instead of the config folder
          --settings FILE      read the deployment settings from FILE
          --touch              run as the phone build: on-screen controls, virtual accelerometer (Q/E or mouse)
          --seed N             random seed, a whole number
          --frames N           run N frames (N >= 1), then quit cleanly
          --screenshot FILE    with --frames: write the last frame to FILE (.png)
          --quality PRESET     low, medium or high: what the renderer draws (stored like the settings' choice)
          --debug-overlay      draw renderer statistics on screen
        """;

    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var options = new LaunchOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name;
            string? inlineValue = null;
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }
            else
            {
                name = arg;
            }

            if (IsFlag(name))
            {
                if (inlineValue is not null)
                {
                    return Fail($"{name} takes no value (got '{inlineValue}').");
                }
                ApplyFlag(options, name);
                continue;
            }

            if (!TakesValue(name))
            {
                return Fail($"unknown option '{arg}'. Accepted options: --help, --windowed, --fullscreen, --size, --profile, --settings, --touch, --seed, --frames, --screenshot, --quality, --debug-overlay.");
            }

            string value;
            if (inlineValue is not null)
            {
                value = inlineValue;
            }
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                value = args[++i];
            }
            else
            {
                return Fail($"{name} needs a value: {Describe(name)}.");
            }

            var error = ApplyValue(options, name, value);
            if (error is not null)
            {
                return Fail(error);
            }
        }

        if (options.ScreenshotFile is not null && options.Frames is null && !options.ShowHelp)
        {
            return Fail("--screenshot needs --frames N: the picture is the last of those frames.");
        }
        return new ParseResult(options, null);
    }

    private static ParseResult Fail(string message) => new(null, message);

    private static bool IsFlag(string name) =>
        name is "--help" or "-h" or "--windowed" or "--fullscreen" or "--touch" or "--debug-overlay";

    private static bool TakesValue(string name) =>
        name is "--size" or "--profile" or "--settings" or "--seed" or "--frames" or "--screenshot" or "--quality";

    private static void ApplyFlag(LaunchOptions options, string name)
    {
        switch (name)
        {
            case "--help" or "-h":
                options.ShowHelp = true;
                break;
            case "--windowed":
                options.Fullscreen = false;
                break;
            case "--fullscreen":
                options.Fullscreen = true;
                break;
            case "--touch":
                options.Touch = true;
                break;
            case "--debug-overlay":
                options.DebugOverlay = true;
                break;
        }
    }

    private static string Describe(string name) => name switch
    {
        "--size" => $"WIDTHxHEIGHT with each side from {MinSide} to {MaxSide}, for example 1280x720",
        "--profile" => "a folder path",
        "--settings" => "a file path",
        "--seed" => "a whole number from -2147483648 to 2147483647",
        "--frames" => "a whole number from 1 to 2147483647",
        "--screenshot" => "a file path ending in .png",
        "--quality" => "low, medium or high",
        _ => "a value",
    };

    private static string? ApplyValue(LaunchOptions options, string name, string value)
    {
        string Bad() => $"{name}: '{value}' is not valid; expected {Describe(name)}.";

        switch (name)
        {
            case "--size":
                var x = value.IndexOfAny(['x', 'X']);
                if (x <= 0
                    || !int.TryParse(value.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                    || !int.TryParse(value.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                    || w is < MinSide or > MaxSide || h is < MinSide or > MaxSide)
                {
                    return Bad();
                }
                options.Width = w;
                options.Height = h;
                return null;
            case "--profile":
                if (string.IsNullOrWhiteSpace(value))
                {
                    return Bad();
                }
                options.ProfileDirectory = value;
                return null;
            case "--settings":
                if (string.IsNullOrWhiteSpace(value))
                {
                    return Bad();
                }
                options.SettingsFile = value;
                return null;
            case "--seed":
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                {
                    return Bad();
                }
                options.Seed = seed;
                return null;
            case "--frames":
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                {
                    return Bad();
                }
                options.Frames = frames;
                return null;
            case "--screenshot":
                if (string.IsNullOrWhiteSpace(value) || !value.EndsWith(".png", StringComparison.OrdinalIgnoreCase)
                    || value.EndsWith('/') || Path.GetFileNameWithoutExtension(value).Length == 0)
                {
                    return Bad();
                }
                options.ScreenshotFile = value;
                return null;
            case "--quality":
                GraphicsQuality? quality = value switch
                {
                    "low" => GraphicsQuality.Low,
                    "medium" => GraphicsQuality.Medium,
                    "high" => GraphicsQuality.High,
                    _ => null,
                };
                if (quality is null)
                {
                    return Bad();
                }
                options.Quality = quality;
                return null;
            default:
                return Bad();
        }
    }
}
