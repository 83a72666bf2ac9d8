using System.Diagnostics;

namespace Kestrune.Desktop.Tests;

/// <summary>Starts the built game (kestrune.dll beside the tests) as a child process, under a virtual display when asked.</summary>
internal static class GameProcess
{
    public static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    public static string GameDll => ChildProcess.Beside("kestrune.dll");

    public static string? XvfbRun => ChildProcess.FindOnPath("xvfb-run");

    public static string? Xdotool => ChildProcess.FindOnPath("xdotool");

    /// <summary>ImageMagick's screen grabber, with which the flow tests look at the virtual display.</summary>
    public static string? Import => ChildProcess.FindOnPath("import");

    /// <summary>Why a window cannot be opened here, or null when one can (xvfb-run, or a display of our own).</summary>
    public static string? WindowSkipReason()
    {
        if (XvfbRun is not null)
        {
            return null;
        }
        return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? "neither xvfb-run nor a DISPLAY is available, so no window can be opened"
            : null;
    }

    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    /// <summary>Runs the game to its end; <paramref name="environment"/> entries with a null value are removed.</summary>
    /// <param name="driver">A shell script run on the virtual display instead of the game; it gets the game's command line as "$@".</param>
    public static Result Run(IEnumerable<string> args, bool window, IReadOnlyDictionary<string, string?>? environment = null, string? driver = null, Action<Process>? whileRunning = null)
    {
        var program = ChildProcess.DotnetHost;
        var arguments = new List<string>();
        if (window && XvfbRun is { } xvfb)
        {
            program = xvfb;
            arguments.AddRange(["-a", "-s", "-screen 0 1280x720x24"]);
            if (driver is not null)
            {
                arguments.AddRange(["sh", "-c", driver, "driver"]);
            }
            arguments.Add(ChildProcess.DotnetHost);
        }
        arguments.Add(GameDll);
        arguments.AddRange(args);

        using var process = Process.Start(ChildProcess.Describe(program, arguments, environment))!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        whileRunning?.Invoke(process);
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish within {Timeout}: {stderr.Result}");
        }
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }
}
