using System.Diagnostics;

namespace Kestrune.Testing.Processes;

/// <summary>Starts an assembly built beside the tests (the game, the store writer) as a child process.</summary>
internal static class ChildProcess
{
    public static string Beside(string fileName) => Path.Combine(AppContext.BaseDirectory, fileName);

    public static string DotnetHost =>
        Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";

    /// <summary>A start description with the output redirected; <paramref name="environment"/> entries with a null value are removed.</summary>
    public static ProcessStartInfo Describe(string program, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, string? workingDirectory = null)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (workingDirectory is not null)
        {
            info.WorkingDirectory = workingDirectory;
        }
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        foreach (var (key, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                info.Environment.Remove(key);
            }
            else
            {
                info.Environment[key] = value;
            }
        }
        return info;
    }

    /// <summary>Runs an assembly beside the tests with the dotnet host.</summary>
    public static ProcessStartInfo DescribeAssembly(string dll, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, string? workingDirectory = null) =>
        Describe(DotnetHost, [Beside(dll), .. args], environment, workingDirectory);

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}
