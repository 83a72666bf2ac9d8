using System.Text.RegularExpressions;

namespace Kestrune.Reliability.Tests.Safety;

/// <summary>Every program the game starts gets an argument list: no shell, no command line to be split.</summary>
public sealed partial class ProcessUseTests
{
    [Fact]
    public void The_game_starts_programs_only_with_argument_lists_and_never_through_a_shell()
    {
        var sources = Path.Combine(RepositoryRoot(), "src");
        var faults = new List<string>();
        var starters = 0;
        foreach (var file in Directory.EnumerateFiles(sources, "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains("/obj/", StringComparison.Ordinal) || file.Contains("/bin/", StringComparison.Ordinal))
            {
                continue;
            }
            var text = File.ReadAllText(file);
            var name = Path.GetRelativePath(sources, file);
            if (text.Contains("new ProcessStartInfo", StringComparison.Ordinal))
            {
                starters++;
                if (!text.Contains("UseShellExecute = false", StringComparison.Ordinal) || !text.Contains(".ArgumentList.Add(", StringComparison.Ordinal))
                {
                    faults.Add($"{name}: a ProcessStartInfo without UseShellExecute = false and an argument list");
                }
            }
            foreach (Match m in Unsafe().Matches(text))
            {
                faults.Add($"{name}: {m.Value}");
            }
        }
        Assert.True(starters >= 2, "the opener and the command runner were not found: is the source folder right?");
        Assert.Empty(faults);
    }

    // A command line to be split, a shell asked for, a start from anything but a prepared start description, or a shell run with a string.
    [GeneratedRegex(@"\.Arguments\s*=|UseShellExecute\s*=\s*true|Process\.Start\((?!\s*\w+\s*\))|""/bin/(ba)?sh""|""(ba)?sh""\s*,\s*""-c""")]
    private static partial Regex Unsafe();

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kestrune.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("Kestrune.slnx was not found above " + AppContext.BaseDirectory);
    }
}
