/*
 * Reads command-line options by consuming them: each reader looks up its name in a private list
 * and removes what it took. Whatever remains was asked for by nobody, so callers read their
 * options first and only then use Rest or RequireEmpty. Unusable input ends in a
 * BenchUsageException.
 */
using System.Globalization;

namespace Kestrune.Bench;

/// <summary>The options after the mode: "--name value" pairs and bare flags, read on demand.</summary>
internal sealed class BenchArgs
{
    private readonly List<string> args;

    public BenchArgs(IEnumerable<string> args) => this.args = new List<string>(args);

    public bool Flag(string name)
    {
        // Takes the first occurrence only; a repeated flag stays in the list, where RequireEmpty
        // rejects it.
        var i = args.IndexOf(name);
        if (i < 0)
        {
            return false;
        }
        args.RemoveAt(i);
        return true;
    }

    public string? Text(string name)
    {
        var i = args.IndexOf(name);
        if (i < 0)
        {
            return null;
        }
        if (i + 1 >= args.Count)
        {
            throw new BenchUsageException($"{name} needs a value.");
        }
        // The next entry is the value even when it starts with a dash, which lets Int read a
        // negative number if its min allows one.
        var value = args[i + 1];
        args.RemoveRange(i, 2);
        return value;
    }

    public int Int(string name, int fallback, int min = 1)
    {
        var text = Text(name);
        if (text is null)
        {
            // The fallback is returned as it is, without a check against min.
            return fallback;
        }
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) || value < min)
        {
            throw new BenchUsageException($"{name}: '{text}' is not a whole number of at least {min}.");
        }
        return value;
    }

    /// <summary>A comma-separated list of whole numbers, such as "1,2,4".</summary>
    public int[] Ints(string name, int[] fallback, int min = 0)
    {
        var text = Text(name);
        if (text is null)
        {
            return fallback;
        }
        var parts = text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var values = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            // NumberStyles.None admits digits only, so "-1" is refused whatever min is. Empty
            // entries are already gone: "1,,2" gives 1 and 2, while "," gives no values and is
            // refused below.
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out values[i]) || values[i] < min)
            {
                throw new BenchUsageException($"{name}: '{parts[i]}' is not a whole number of at least {min}.");
            }
        }
        if (values.Length == 0)
        {
            throw new BenchUsageException($"{name} needs at least one value.");
        }
        return values;
    }

    /// <summary>What no option took; the micro mode hands it to the benchmark runner.</summary>
    public string[] Rest() => args.ToArray();

    public void RequireEmpty()
    {
        if (args.Count > 0)
        {
            throw new BenchUsageException($"unknown option '{args[0]}'.");
        }
    }
}

internal sealed class BenchUsageException(string message) : Exception(message);
