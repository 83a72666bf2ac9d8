namespace Kestrune.Architecture.Tests;

/// <summary>The cycle finder itself: a checker that missed a loop would let every layering test pass.</summary>
public sealed class NamespaceGraphTests
{
    [Theory]
    [InlineData("A>B B>C", "")]
    [InlineData("A>B B>A", "A,B")]
    [InlineData("A>B B>C C>A D>A", "A,B,C")]
    [InlineData("A>B B>A C>D D>C A>C", "A,B|C,D")]
    [InlineData("A>A", "")]
    public void Finds_each_group_of_namespaces_that_import_each_other(string edges, string expected)
    {
        var graph = new NamespaceGraph();
        foreach (var edge in edges.Split(' '))
        {
            graph.Add(edge[..edge.IndexOf('>')], edge[(edge.IndexOf('>') + 1)..]);
        }

        var found = graph.Cycles().Select(c => string.Join(",", c)).Order(StringComparer.Ordinal);

        Assert.Equal(expected, string.Join("|", found));
    }
}
