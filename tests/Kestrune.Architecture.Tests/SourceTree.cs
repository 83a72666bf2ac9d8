using System.Text.RegularExpressions;

namespace Kestrune.Architecture.Tests;

/// <summary>The repository's C# sources and project files, read from disk; comments are stripped from the code.</summary>
internal static partial class SourceTree
{
    public static string Root { get; } = FindRoot();

    /// <summary>Every .cs file under a folder of the repository, without build output, as (repository path, code).</summary>
    public static IEnumerable<(string Path, string Code)> CSharpFiles(string folder)
    {
        var directory = System.IO.Path.Combine(Root, folder);
        foreach (var file in Directory.EnumerateFiles(directory, "*.cs", SearchOption.AllDirectories))
        {
            var path = RepositoryPath(file);
            if (path.Contains("/bin/", StringComparison.Ordinal) || path.Contains("/obj/", StringComparison.Ordinal))
            {
                continue;
            }
            yield return (path, StripComments(File.ReadAllText(file)));
        }
    }

    public static string RepositoryPath(string file) => System.IO.Path.GetRelativePath(Root, file).Replace('\\', '/');

    /// <summary>Code without its // and /* */ comments, so a comment naming a type is no use of it.</summary>
    public static string StripComments(string code) => Comment().Replace(code, "");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Kestrune.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("Kestrune.slnx was not found above " + AppContext.BaseDirectory);
    }

    [GeneratedRegex(@"/\*.*?\*/|//[^\n]*", RegexOptions.Singleline)]
    private static partial Regex Comment();
}
