/*
 * Turns the program's arguments into LaunchOptions, or into one error line, and builds the help
 * text. Two tables, Flags and Values, drive it: each row holds a library option, its help words
 * and the delegate that stores it, and BuildCommand, BuildUsage, AcceptedList and Parse walk them.
 * Parse lets the library split the words, has FirstError judge their shape, then runs the rows'
 * delegates on a fresh options object and checks that the options fit together. Static members
 * initialise in textual order, so the tables must stay above Root and Usage, which read them.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Text;
using Kestrune.Game.Core;
using Kestrune.Game.Settings;

namespace Kestrune.Desktop.CommandLine;

/// <summary>The outcome of reading the command line: options, or what is wrong with it.</summary>
internal readonly record struct ParseResult(LaunchOptions? Options, string? Error)
{
    /// <summary>
    /// Rests on Error alone: Parse fills exactly one of the two, so Options is non-null whenever a
    /// result from Parse is Ok.
    /// </summary>
    public bool Ok => Error is null;
}

/// <summary>
/// Reads the desktop command line; both "--size 800x600" and "--size=800x600" are accepted. The library splits and
/// matches the words; every message is ours, one line that names the option and what it accepts.
/// </summary>
internal static class CommandLineParser
{
    /// <summary>
    /// Both side limits are inclusive and feed the help text, the error text and ApplySize alike,
    /// so 320 and 16384 themselves pass.
    /// </summary>
    public const int MinSide = 320;
    public const int MaxSide = 16384;
    public const int MaxTrafficDensity = 8;

    /// <summary>The vehicles whose missions can be started straight from the command line, spelled as the game spells them.</summary>
    public static readonly IReadOnlyList<Enums.CarType> MissionTypes =
    [
        Enums.CarType.Taxi, Enums.CarType.Bus, Enums.CarType.Ambulance, Enums.CarType.Fire,
        Enums.CarType.Police, Enums.CarType.Tractor, Enums.CarType.Truck,
    ];

    /// <summary>
    /// Parse applies the rows from top to bottom, whatever order they were typed in, so the later
    /// of two opposite flags on the command line would not win by itself; Conflicts refuses such
    /// pairs.
    /// </summary>
    private static readonly Flag[] Flags =
    [
        new("--help", "show this text and exit", (o) => o.ShowHelp = true, "-h"),
        new("--version", "print the version and exit", (o) => o.ShowVersion = true),
        new("--windowed", "run in a window (the default)", (o) => o.Fullscreen = false),
        new("--fullscreen", "run full screen (F11 toggles while running)", (o) => o.Fullscreen = true),
        new("--touch", "run as the phone build: on-screen controls, virtual accelerometer (Q/E or mouse)", (o) => o.Touch = true),
        new("--debug-overlay", "draw renderer statistics on screen", (o) => o.DebugOverlay = true),
    ];

    /// <summary>
    /// Row order decides which bad value is reported: "--frames 0 --size 1x1" complains of --size,
    /// the earlier row. The texts quote MissionTypes, which therefore has to be initialised above
    /// this table.
    /// </summary>
    private static readonly Valued[] Values =
    [
        new("--size", "WxH", $"window size in pixels, each side {MinSide}..{MaxSide} (default 1280x720)",
            $"WIDTHxHEIGHT with each side from {MinSide} to {MaxSide}, for example 1280x720", ApplySize),
        new("--profile", "DIR", "keep the store, settings and log in DIR instead of the config folder",
            "a folder path", (o, v) => NotBlank(v, () => o.ProfileDirectory = v)),
        new("--settings", "FILE", "read the deployment settings from FILE",
            "a file path", (o, v) => NotBlank(v, () => o.SettingsFile = v)),
        new("--seed", "N", "random seed, a whole number",
            "a whole number from -2147483648 to 2147483647", ApplySeed),
        new("--frames", "N", "run N frames (N >= 1), then quit cleanly",
            "a whole number from 1 to 2147483647", ApplyFrames),
        new("--screenshot", "FILE", "with --frames: write the last frame to FILE (.png)",
            "a file path ending in .png", ApplyScreenshot),
        new("--quality", "PRESET", "low, medium or high: what the renderer draws (stored like the settings' choice)",
            "low, medium or high", ApplyQuality),
        new("--mission", "TYPE", $"start straight into that vehicle's mission: {string.Join(", ", MissionTypes)}",
            $"one of {string.Join(", ", MissionTypes)}, spelled exactly so", ApplyMission),
        new("--traffic-density", "K", $"how many times the usual traffic, K from 0 to {MaxTrafficDensity}",
            $"a whole number from 0 to {MaxTrafficDensity}", ApplyTrafficDensity),
    ];

    /// <summary>Pairs that ask for opposite things; giving both is an error rather than the last one winning.</summary>
    private static readonly (string, string)[] Conflicts = [("--windowed", "--fullscreen")];

    private static readonly Command Root = BuildCommand();

    private static readonly ParserConfiguration Configuration = new()
    {
        // "-abc" is not three flags, and "@file" is a word, not a file of more words.
        EnablePosixBundling = false,
        ResponseFileTokenReplacer = null,
    };

    public static string Usage { get; } = BuildUsage();

    private static string AcceptedList => string.Join(", ", Flags.Select(f => f.Name).Concat(Values.Select(v => v.Name)));

    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        // This is the library's ParseResult; the method returns the record of the same name
        // declared above, which the bare name means inside this namespace.
        var parsed = Root.Parse(args, Configuration);
        var error = FirstError(args, parsed);
        if (error is not null)
        {
            return new ParseResult(null, error);
        }

        var options = new LaunchOptions();
        foreach (var flag in Flags)
        {
            // An option that was not typed has no result, or one marked Implicit when the library
            // supplies a default; neither may run the delegate.
            if (parsed.GetResult(flag.Option) is { Implicit: false })
            {
                flag.Apply(options);
            }
        }
        foreach (var valued in Values)
        {
            // Tokens[0] exists and is the only value here, because FirstError has already turned
            // away a missing value and a repeated option. The Implicit test has to come first,
            // since an implied result has no typed value to read.
            if (parsed.GetResult(valued.Option) is { Implicit: false } result && !valued.Apply(options, result.Tokens[0].Value))
            {
                return new ParseResult(null, $"{valued.Name}: '{result.Tokens[0].Value}' is not valid; expected {valued.Accepted}.");
            }
        }

        // Tested after both loops because it spans two options, which may be typed in either
        // order. With --help or --version the missing --frames is let pass.
        if (options.ScreenshotFile is not null && options.Frames is null && !options.ShowHelp && !options.ShowVersion)
        {
            return new ParseResult(null, "--screenshot needs --frames N: the picture is the last of those frames.");
        }
        return new ParseResult(options, null);
    }

    /// <summary>What is wrong with the words themselves, before any value is read: the first problem found, or null.</summary>
    private static string? FirstError(IReadOnlyList<string> args, System.CommandLine.ParseResult parsed)
    {
        // Values are counted against option names: "--size 800x600 --size" has one value for two
        // names, so it is one short. This check comes first because the later ones, and Tokens[0]
        // in Parse, count on it having passed.
        foreach (var valued in Values)
        {
            // The library takes the next word as the value even when it is another option ("--profile --touch").
            if (parsed.GetResult(valued.Option) is { } result
                && (result.Tokens.Count < result.IdentifierTokenCount || result.Tokens.Any(t => t.Value.StartsWith("--", StringComparison.Ordinal))))
            {
                return $"{valued.Name} needs a value: {valued.Accepted}.";
            }
        }

        foreach (var arg in args)
        {
            // For "--touch=yes" eq is 7, the part before it matches the flag and the message
            // quotes 'yes'. A word without '=' gives -1 and one that starts with it gives 0; both
            // are skipped.
            var eq = arg.IndexOf('=');
            if (eq > 0 && Flags.FirstOrDefault(f => f.Matches(arg[..eq])) is { } flag)
            {
                return $"{flag.Name} takes no value (got '{arg[(eq + 1)..]}').";
            }
        }

        if (parsed.UnmatchedTokens.Count > 0)
        {
            return $"unknown option '{parsed.UnmatchedTokens[0]}'. Accepted options: {AcceptedList}.";
        }

        // Aliases count too: "--help -h" is two names for one option and is reported as --help
        // given twice.
        foreach (var flag in Flags)
        {
            if (parsed.GetResult(flag.Option) is { IdentifierTokenCount: > 1 } result)
            {
                return $"{flag.Name} is given {Times(result.IdentifierTokenCount)}; give it once.";
            }
        }
        foreach (var valued in Values)
        {
            if (parsed.GetResult(valued.Option) is { IdentifierTokenCount: > 1 } result)
            {
                // Quotes the rival values, as in "'--seed 1' and '--seed 2'", so the user sees
                // which one to drop.
                var each = string.Join(" and ", result.Tokens.Select(t => $"'{valued.Name} {t.Value}'"));
                return $"{valued.Name} is given {Times(result.IdentifierTokenCount)} ({each}); give it once.";
            }
        }

        foreach (var (first, second) in Conflicts)
        {
            // Exact comparison is enough: a flag with "=value" and an option value starting with
            // "--" have both been refused by now, so a match is the flag itself. The positions
            // also put the names in the message in typed order.
            var a = IndexOf(args, first);
            var b = IndexOf(args, second);
            if (a >= 0 && b >= 0)
            {
                var (earlier, later) = a < b ? (first, second) : (second, first);
                return $"{earlier} and {later} cannot be given together; choose one.";
            }
        }

        // Anything the library found that the checks above do not cover, in its own words.
        return parsed.Errors.Count > 0 ? parsed.Errors[0].Message : null;
    }

    /// <summary>
    /// Called only for counts above one: 2 gives "twice", 3 gives "3 times".
    /// </summary>
    private static string Times(int count) => count == 2 ? "twice" : $"{count} times";

    private static int IndexOf(IReadOnlyList<string> args, string name)
    {
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == name)
            {
                return i;
            }
        }
        return -1;
    }

    private static Command BuildCommand()
    {
        // A plain Command, unlike RootCommand, brings no help or version option of its own, so the
        // rows in Flags are the only ones. The Option objects added below are the same ones Parse
        // later passes to GetResult.
        var command = new Command("kestrune");
        foreach (var flag in Flags)
        {
            command.Options.Add(flag.Option);
        }
        foreach (var valued in Values)
        {
            command.Options.Add(valued.Option);
        }
        return command;
    }

    private static string BuildUsage()
    {
        var text = new StringBuilder("Usage: kestrune [options]\n\n");
        foreach (var flag in Flags)
        {
            text.Append(CultureInfo.InvariantCulture, $"  {flag.Name,-20} {flag.Description}\n");
        }
        foreach (var valued in Values)
        {
            // Pads to 20 columns without cutting: "--traffic-density K" takes 19, and a longer
            // name would push its description out of line.
            text.Append(CultureInfo.InvariantCulture, $"  {valued.Name + " " + valued.ValueName,-20} {valued.Description}\n");
        }
        return text.ToString().TrimEnd('\n');
    }

    /// <summary>
    /// Runs the setter only for a value with visible characters, and its result becomes the row's
    /// verdict.
    /// </summary>
    private static bool NotBlank(string value, Action apply)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            return false;
        }
        apply();
        return true;
    }

    private static bool ApplySize(LaunchOptions options, string value)
    {
        // "800x600" gives x = 3 and the halves "800" and "600". No x gives -1 and a missing width
        // gives 0, both refused. NumberStyles.None lets in digits only, so signs, spaces and a
        // second x, as in "800x600x2", fail too.
        var x = value.IndexOfAny(['x', 'X']);
        if (x <= 0
            || !int.TryParse(value.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(value.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            || w is < MinSide or > MaxSide || h is < MinSide or > MaxSide)
        {
            return false;
        }
        options.Width = w;
        options.Height = h;
        return true;
    }

    /// <summary>
    /// A leading sign is allowed, as a seed may be negative; a number outside the int range fails
    /// to parse and is refused.
    /// </summary>
    private static bool ApplySeed(LaunchOptions options, string value)
    {
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
        {
            return false;
        }
        options.Seed = seed;
        return true;
    }

    private static bool ApplyFrames(LaunchOptions options, string value)
    {
        // Digits only, so "-5" fails in the parse and "0" in the test after it.
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
        {
            return false;
        }
        options.Frames = frames;
        return true;
    }

    private static bool ApplyScreenshot(LaunchOptions options, string value)
    {
        // The extension matches in any case, but a bare ".png" or "shots/.png" has no name before
        // it and is refused. The folder need not exist, as ScreenGrab.Write creates it.
        if (string.IsNullOrWhiteSpace(value) || !value.EndsWith(".png", StringComparison.OrdinalIgnoreCase)
            || value.EndsWith('/') || Path.GetFileNameWithoutExtension(value).Length == 0)
        {
            return false;
        }
        options.ScreenshotFile = value;
        return true;
    }

    private static bool ApplyQuality(LaunchOptions options, string value)
    {
        // An unknown word, "High" included, stores null, which makes the return value false; Parse
        // then drops the whole options object.
        options.Quality = value switch
        {
            "low" => GraphicsQuality.Low,
            "medium" => GraphicsQuality.Medium,
            "high" => GraphicsQuality.High,
            _ => null,
        };
        return options.Quality is not null;
    }

    private static bool ApplyMission(LaunchOptions options, string value)
    {
        foreach (var type in MissionTypes)
        {
            // Matching names from the list, rather than parsing the enum, keeps out numbers,
            // "taxi" in lower case and the helicopter types.
            if (string.Equals(type.ToString(), value, StringComparison.Ordinal))
            {
                options.Mission = type;
                return true;
            }
        }
        return false;
    }

    private static bool ApplyTrafficDensity(LaunchOptions options, string value)
    {
        // NumberStyles.None already refuses a minus sign, so only the upper bound needs a test: 0
        // and 8 pass, 9 does not.
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var density) || density > MaxTrafficDensity)
        {
            return false;
        }
        options.TrafficDensity = density;
        return true;
    }

    /// <summary>An option that is there or not.</summary>
    private sealed class Flag(string name, string description, Action<LaunchOptions> apply, params string[] aliases)
    {
        public string Name { get; } = name;

        public string Description { get; } = description;

        /// <summary>
        /// Zero arity keeps a flag from taking the next word as its value; being typed is all that
        /// counts.
        /// </summary>
        public Option<bool> Option { get; } = new(name, aliases) { Arity = ArgumentArity.Zero };

        public void Apply(LaunchOptions options) => apply(options);

        /// <summary>
        /// Aliases are included so that "-h=1" is also reported, under the name --help.
        /// </summary>
        public bool Matches(string word) => word == Name || Option.Aliases.Contains(word);
    }

    /// <summary>An option with one value, read by <c>apply</c>, which says whether the value was good.</summary>
    private sealed class Valued(string name, string valueName, string description, string accepted, Func<LaunchOptions, string, bool> apply)
    {
        public string Name { get; } = name;

        public string ValueName { get; } = valueName;

        public string Description { get; } = description;

        /// <summary>What the option takes, in the words of its error messages.</summary>
        public string Accepted { get; } = accepted;

        // Any number of words: a repeated option is reported by name, not by the library's count of arguments.
        public Option<string[]> Option { get; } = new(name) { Arity = ArgumentArity.ZeroOrMore, AllowMultipleArgumentsPerToken = false };

        /// <summary>
        /// False means the value was refused, and Parse then builds the error from Name and
        /// Accepted.
        /// </summary>
        public bool Apply(LaunchOptions options, string value) => apply(options, value);
    }
}
