/*
 * Checks the layering from the text of the sources and the XML of the project files, with regular
 * expressions instead of a compiled model. Each test gathers its violations as readable lines and
 * hands them to AssertNone, so one failing run lists them together. The two namespace tests share
 * GameImports, which returns a graph of imports and a map from each import to a file that makes
 * it.
 */
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Kestrune.Architecture.Tests;

/// <summary>The layering the code keeps: the projects one way, no Game namespaces importing each other, Core at the
/// bottom, the window library only in the desktop project, and test doubles only where tests reach them.</summary>
public sealed partial class LayerTests
{
    private const string TestingFolder = "src/Kestrune.Engine/Testing/";

    [Fact]
    public void The_projects_reference_each_other_one_way_from_the_desktop_down_to_the_engine()
    {
        // Only direct references are compared, and only for the projects listed as keys.
        // Kestrune.Desktop naming Kestrune.Game is therefore reported, although it reaches that
        // project through Kestrune.Content. A project added to the chain needs its own entry to be
        // checked.
        var allowed = new Dictionary<string, string[]>
        {
            ["Kestrune.Engine"] = [],
            ["Kestrune.Game"] = ["Kestrune.Engine"],
            ["Kestrune.Content"] = ["Kestrune.Game"],
            ["Kestrune.Desktop"] = ["Kestrune.Content"],
        };
        var wrong = new List<string>();
        foreach (var (project, mayReference) in allowed)
        {
            foreach (var reference in ProjectFile(project).Descendants("ProjectReference"))
            {
                // Path splits on a backslash only on Windows, so the separators are unified first:
                // `..\Kestrune.Engine\Kestrune.Engine.csproj` gives `Kestrune.Engine` on every
                // system.
                var name = Path.GetFileNameWithoutExtension(reference.Attribute("Include")!.Value.Replace('\\', '/'));
                if (!mayReference.Contains(name))
                {
                    wrong.Add($"{project} references {name}");
                }
            }
        }
        AssertNone(wrong);
    }

    [Fact]
    public void No_two_game_namespaces_import_each_other_directly_or_round_a_longer_loop()
    {
        var (graph, where) = GameImports();
        // Only imports with both ends in the cycle are printed. The lookup in the map relies on
        // GameImports recording a file for each edge it adds.
        var cycles = graph.Cycles().Select(cycle =>
            string.Join(" <-> ", cycle) + ": " + string.Join("; ", cycle.SelectMany(from =>
                graph.ImportsOf(from).Where(cycle.Contains).Select(to => $"{from} -> {to} in {where[(from, to)]}"))));
        AssertNone(cycles);
    }

    [Fact]
    public void Core_imports_no_other_game_namespace()
    {
        var (graph, where) = GameImports();
        AssertNone(graph.ImportsOf("Core").Select(to => $"Core imports {to} in {where[("Core", to)]}"));
    }

    [Fact]
    public void Only_the_desktop_project_uses_the_window_library()
    {
        // Source text and package references are searched separately, so a package that is
        // referenced but not yet used in code is reported too.
        var uses = SourceTree.CSharpFiles("src")
            .Where(f => !f.Path.StartsWith("src/Kestrune.Desktop/", StringComparison.Ordinal) && f.Code.Contains("Raylib", StringComparison.Ordinal))
            .Select(f => f.Path)
            .ToList();
        foreach (var project in new[] { "Kestrune.Engine", "Kestrune.Game", "Kestrune.Content" })
        {
            uses.AddRange(ProjectFile(project).Descendants("PackageReference")
                .Where(p => p.Attribute("Include")!.Value.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase))
                .Select(p => $"{project}.csproj references {p.Attribute("Include")!.Value}"));
        }
        AssertNone(uses);
    }

    [Fact]
    public void Production_code_never_references_a_test_double()
    {
        var doubles = SourceTree.CSharpFiles(TestingFolder)
            .SelectMany(f => TopLevelType().Matches(f.Code).Select(m => m.Groups["name"].Value))
            .ToHashSet(StringComparer.Ordinal);
        // One known double must be found; otherwise a moved folder or a pattern that no longer
        // matches would leave the set empty and let the name check pass unnoticed.
        Assert.Contains("HeadlessHost", doubles);
        var uses = new List<string>();
        foreach (var (path, code) in SourceTree.CSharpFiles("src").Where(f => !f.Path.StartsWith(TestingFolder, StringComparison.Ordinal)))
        {
            if (code.Contains("Kestrune.Engine.Testing", StringComparison.Ordinal))
            {
                uses.Add($"{path} imports Kestrune.Engine.Testing");
            }
            // The match is by bare identifier, without resolving the type, so a production type
            // that shares a double's name is reported as well. Whole words are compared:
            // `HeadlessHostOptions` doesn't count as `HeadlessHost`.
            uses.AddRange(Identifier().Matches(code).Select(m => m.Value).Where(doubles.Contains).Distinct().Select(name => $"{path} uses {name}"));
        }
        AssertNone(uses);
    }

    [Fact]
    public void Every_recording_scripted_manual_or_memory_type_lives_in_the_testing_folder_and_namespace()
    {
        var misplaced = new List<string>();
        foreach (var (path, code) in SourceTree.CSharpFiles("src"))
        {
            var inTesting = path.StartsWith(TestingFolder, StringComparison.Ordinal);
            if (inTesting && !code.Contains("namespace Kestrune.Engine.Testing;", StringComparison.Ordinal))
            {
                misplaced.Add($"{path} is in the testing folder outside its namespace");
            }
            if (!inTesting)
            {
                misplaced.AddRange(TypeDeclaration().Matches(code).Select(m => m.Groups["name"].Value)
                    .Where(name => DoubleName().IsMatch(name)).Select(name => $"{name} in {path}"));
            }
        }
        AssertNone(misplaced);
    }

    private static void AssertNone(IEnumerable<string> violations)
    {
        // Callers pass lazy queries; the list runs them once for both the count and the message.
        var list = violations.ToList();
        Assert.True(list.Count == 0, string.Join(Environment.NewLine, list));
    }

    private static XDocument ProjectFile(string project) =>
        XDocument.Load(Path.Combine(SourceTree.Root, "src", project, project + ".csproj"));

    /// <summary>Game namespace imports by the subsystem name after "Kestrune.Game.", with one file that makes each.</summary>
    private static (NamespaceGraph Graph, Dictionary<(string, string), string> Where) GameImports()
    {
        var graph = new NamespaceGraph();
        var where = new Dictionary<(string, string), string>();
        foreach (var (path, code) in SourceTree.CSharpFiles("src/Kestrune.Game"))
        {
            // A file without a subsystem in its namespace line, such as one directly in
            // `Kestrune.Game`, has no node to start from and adds no imports.
            var own = OwnNamespace().Match(code);
            if (!own.Success)
            {
                continue;
            }
            var from = own.Groups["name"].Value;
            // Any mention counts, a fully qualified name in the code as much as a using line.
            foreach (Match use in GameReference().Matches(OwnNamespace().Replace(code, "")))
            {
                var to = use.Groups["name"].Value;
                if (to != from)
                {
                    // Graph and map must be filled together, because the tests index the map by
                    // the graph's edges. TryAdd keeps the first file found for an import.
                    graph.Add(from, to);
                    where.TryAdd((from, to), path);
                }
            }
        }
        return (graph, where);
    }

    /// <summary>
    /// The name ends at the next dot, so a namespace nested under `Kestrune.Game.Core` counts as
    /// Core, and imports between the two are no edge.
    /// </summary>
    [GeneratedRegex(@"^namespace Kestrune\.Game\.(?<name>\w+)", RegexOptions.Multiline)]
    private static partial Regex OwnNamespace();

    [GeneratedRegex(@"\bKestrune\.Game\.(?<name>\w+)")]
    private static partial Regex GameReference();

    /// <summary>
    /// Not tied to the start of a line, unlike TopLevelType, so nested types are found as well.
    /// </summary>
    [GeneratedRegex(@"\b(?:class|record|struct|interface|enum)\s+(?<name>[A-Z]\w*)")]
    private static partial Regex TypeDeclaration();

    // Unindented, so a type of its own file rather than one nested in a double.
    [GeneratedRegex(@"^(?:\w+ )*(?:class|record|struct|interface|enum) (?<name>[A-Z]\w*)", RegexOptions.Multiline)]
    private static partial Regex TopLevelType();

    [GeneratedRegex(@"\b[A-Z]\w*\b")]
    private static partial Regex Identifier();

    /// <summary>
    /// The capital after the prefix marks a new word: `ManualClock` matches, `Manually` doesn't.
    /// </summary>
    [GeneratedRegex(@"^(Recording|Scripted|Manual|Memory)[A-Z]")]
    private static partial Regex DoubleName();
}
