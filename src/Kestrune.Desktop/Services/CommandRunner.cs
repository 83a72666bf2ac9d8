/*
 * Runs external programs and reports each outcome as an exit code with text. Run starts the
 * process, closes its input, collects both output streams while it waits, and kills it when the
 * limit passes. A failed start or a timeout comes back as code -1 with a message, not as an
 * exception, so callers can check Succeeded alone. FindOnPath separately turns a bare program name
 * into a full path.
 */
using System.ComponentModel;
using System.Diagnostics;

namespace Kestrune.Desktop.Services;

internal readonly record struct CommandResult(int ExitCode, string Output)
{
    public bool Succeeded => ExitCode == 0;
}

/// <summary>Runs a program with an argument list and waits for it, within a time limit.</summary>
internal interface ICommandRunner
{
    CommandResult Run(string program, IReadOnlyList<string> arguments);
}

/// <summary>Starts real processes, never through a shell; a program that outlives the limit is killed.</summary>
internal sealed class ProcessCommandRunner(TimeSpan limit) : ICommandRunner
{
    public static readonly TimeSpan DefaultLimit = TimeSpan.FromSeconds(5);

    public ProcessCommandRunner()
        : this(DefaultLimit)
    {
    }

    public CommandResult Run(string program, IReadOnlyList<string> arguments)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        foreach (var a in arguments)
        {
            // Each entry reaches the program as one argument, so spaces or quotes in a title need
            // no escaping here.
            start.ArgumentList.Add(a);
        }
        try
        {
            using var process = Process.Start(start);
            if (process is null)
            {
                return new CommandResult(-1, $"{program} did not start");
            }
            // A program that reads its input sees the end at once instead of waiting for text
            // until the limit.
            process.StandardInput.Close();
            // Both reads start before the wait: a program that fills a pipe nobody empties would
            // block and never exit.
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(limit))
            {
                // Child processes are killed too, so that none goes on running after the timeout
                // is reported.
                process.Kill(entireProcessTree: true);
                return new CommandResult(-1, $"{program} did not finish within {limit.TotalSeconds:0.#} s");
            }
            process.WaitForExit();
            // Standard output comes first and errors follow, whatever order they were written in;
            // the ends are trimmed.
            return new CommandResult(process.ExitCode, (output.Result + errors.Result).Trim());
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            return new CommandResult(-1, $"{program} could not be started: {e.Message}");
        }
    }

    /// <summary>The full path of a program on PATH, or null.</summary>
    public static string? FindOnPath(string name)
    {
        // Directories are tried in PATH order and the first match wins.
        var path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            // Relative entries would make the program depend on the working directory.
            if (!Path.IsPathRooted(dir))
            {
                continue;
            }
            var candidate = Path.Combine(dir, name);
            // The Windows test comes before GetUnixFileMode, which is not supported there, so on
            // Windows the result is null. Elsewhere one execute bit of the three is enough: mode
            // 755 passes, 644 is skipped and the search goes on.
            if (File.Exists(candidate) && !OperatingSystem.IsWindows() && (File.GetUnixFileMode(candidate) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0)
            {
                return candidate;
            }
        }
        return null;
    }
}
