/*
 * Turns the command line into a process exit code: it parses the arguments, answers help or
 * version, probes the display, and only then hands the options to DesktopApp.Run, whose result
 * becomes the exit code.
 */
using Kestrune.Desktop.CommandLine;
using Kestrune.Desktop.Platform;

namespace Kestrune.Desktop;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    public static int Main(string[] args)
    {
        var parsed = CommandLineParser.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine($"kestrune: {parsed.Error}");
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLineParser.Usage);
            return ExitUsage;
        }
        // The Ok check above is what lets Options be taken as non-null here.
        var options = parsed.Options!;
        // Help and version return before the display probe, so neither needs a display; help wins
        // when both are set.
        if (options.ShowHelp)
        {
            Console.Out.WriteLine(CommandLineParser.Usage);
            return ExitOk;
        }
        if (options.ShowVersion)
        {
            Console.Out.WriteLine("kestrune " + ProductVersion.Text);
            return ExitOk;
        }

        // The window library aborts the process when there is no display, so find out first.
        var problem = DisplayProbe.FindProblem();
        if (problem is not null)
        {
            Console.Error.WriteLine(problem);
            return ExitFailure;
        }
        return DesktopApp.Run(options);
    }
}
