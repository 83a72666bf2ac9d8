using System.Diagnostics;
using Kestrune.Engine.Services;
using Kestrune.Reliability.Tests.Support;

namespace Kestrune.Reliability.Tests.Desktop;

/// <summary>The built desktop game (kestrune.dll beside the tests), run to its end as a child process.</summary>
internal static class GameBinary
{
    public static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    public sealed record Run(int ExitCode, string StdOut, string StdErr, string Log)
    {
        /// <summary>Lines of the log file that contain <paramref name="text"/>.</summary>
        public string[] LogLines(string text) =>
            Log.Split('\n').Where(l => l.Contains(text, StringComparison.Ordinal)).ToArray();

        public string Everything => StdOut + StdErr + Log;

        public override string ToString() => $"exit {ExitCode}\n--- stderr\n{StdErr}\n--- log\n{Log}";
    }

    /// <param name="display">The X display to open the window on; null runs without one.</param>
    /// <param name="environment">Extra variables for the game; a null value removes one.</param>
    public static Run Start(string profile, IEnumerable<string> args, string? display, IReadOnlyDictionary<string, string?>? environment = null, string? workingDirectory = null)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display };
        foreach (var (key, value) in environment ?? new Dictionary<string, string?>())
        {
            env[key] = value;
        }
        var info = ChildProcess.DescribeAssembly("kestrune.dll", args, env, workingDirectory);
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish within {Limit}: {stderr.Result}");
        }
        process.WaitForExit();
        var log = Path.Combine(profile, ConfigPaths.LogFileName);
        // A test may point the log at a device, which reads without end.
        var readable = File.Exists(log) && new FileInfo(log).LinkTarget is null;
        return new Run(process.ExitCode, stdout.Result, stderr.Result, readable ? File.ReadAllText(log) : "");
    }
}
