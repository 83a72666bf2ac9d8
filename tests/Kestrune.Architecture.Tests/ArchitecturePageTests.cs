/*
 * Reads the architecture page as plain text, collects the words in backquotes and the link
 * targets, and keeps those shaped like a repository path or a file name. A name with a slash is
 * looked up from the repository root; a bare file name may match a file in any folder that the
 * search keeps.
 */
using System.Text.RegularExpressions;

namespace Kestrune.Architecture.Tests;

/// <summary>The architecture page stays true: every file or folder it names is there.</summary>
public sealed partial class ArchitecturePageTests
{
    [Fact]
    public void Every_file_and_folder_the_architecture_page_names_exists()
    {
        var page = File.ReadAllText(Path.Combine(SourceTree.Root, "docs", "ARCHITECTURE.md"));
        var names = Quoted().Matches(page).Select(m => m.Groups["text"].Value)
            .Concat(LinkTarget().Matches(page).Select(m => m.Groups["target"].Value))
            .Where(LooksLikeAPath)
            .Distinct()
            .ToList();
        // Without a single name the check below would pass having tested nothing, so an empty
        // harvest fails here.
        Assert.NotEmpty(names);

        // Build output and git data are left out, so a bare name can't be satisfied by a copy
        // under a project's bin or obj folder.
        var fileNames = Directory.EnumerateFiles(SourceTree.Root, "*", SearchOption.AllDirectories)
            .Select(SourceTree.RepositoryPath)
            .Where(p => !p.StartsWith(".git/", StringComparison.Ordinal) && !p.Contains("/bin/", StringComparison.Ordinal) && !p.Contains("/obj/", StringComparison.Ordinal))
            .Select(Path.GetFileName)
            .ToHashSet(StringComparer.Ordinal);
        var missing = names.Where(name => name.Contains('/')
            ? !File.Exists(Path.Combine(SourceTree.Root, name)) && !Directory.Exists(Path.Combine(SourceTree.Root, name))
            : !fileNames.Contains(name)).ToList();

        Assert.True(missing.Count == 0, "docs/ARCHITECTURE.md names what is not there: " + string.Join(", ", missing));
    }

    /// <summary>A repository path (src/..., tests/..., bench/..., docs/...) or a file name with its extension.</summary>
    private static bool LooksLikeAPath(string text) =>
        RepositoryRoot().IsMatch(text) || FileName().IsMatch(text);

    [GeneratedRegex("`(?<text>[^`\\s]+)`")]
    private static partial Regex Quoted();

    [GeneratedRegex(@"\]\((?<target>[^)\s#]+)\)")]
    private static partial Regex LinkTarget();

    [GeneratedRegex(@"^(src|tests|bench|docs)/")]
    private static partial Regex RepositoryRoot();

    /// <summary>
    /// The class has no slash, so `LayerTests.cs` passes, while `../LayerTests.cs` fits neither
    /// pattern and is ignored.
    /// </summary>
    [GeneratedRegex(@"^[\w.]+\.(cs|csproj|md|json|slnx|props)$")]
    private static partial Regex FileName();
}
