/*
 * Records import edges between namespaces and finds the loops among them. Add gives both ends of
 * an edge a key in one sorted map, and Cycles walks that map depth first, relying on those keys
 * when it looks up a target's imports. Ordinal sorting makes the result independent of the order
 * of the Add calls.
 */
namespace Kestrune.Architecture.Tests;

/// <summary>Which namespace imports which, and the import cycles among them.</summary>
internal sealed class NamespaceGraph
{
    private readonly SortedDictionary<string, SortedSet<string>> imports = new(StringComparer.Ordinal);

    public void Add(string from, string to)
    {
        // A self-import returns before any node is made, so "A>A" alone leaves the graph empty.
        if (from == to)
        {
            return;
        }
        Node(from).Add(to);
        // Registers a target that imports nothing; without its key, imports[node] in Visit would
        // throw.
        Node(to);
    }

    public IReadOnlySet<string> ImportsOf(string name) => imports.TryGetValue(name, out var set) ? set : new SortedSet<string>();

    /// <summary>Every group of namespaces that reach each other through imports (Tarjan's components of more than one).</summary>
    public List<List<string>> Cycles()
    {
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        var low = new Dictionary<string, int>(StringComparer.Ordinal);
        var stack = new Stack<string>();
        var onStack = new HashSet<string>(StringComparer.Ordinal);
        var cycles = new List<List<string>>();
        var next = 0;

        void Visit(string node)
        {
            index[node] = low[node] = next++;
            stack.Push(node);
            onStack.Add(node);
            foreach (var target in imports[node])
            {
                if (!index.ContainsKey(target))
                {
                    Visit(target);
                    low[node] = Math.Min(low[node], low[target]);
                }
                else if (onStack.Contains(target))
                {
                    // A target already off the stack belongs to a finished component and must not
                    // lower this value.
                    low[node] = Math.Min(low[node], index[target]);
                }
            }
            // For A>B B>A, A gets index 0 and B index 1 with low 0, so B returns here and A pops
            // both.
            if (low[node] != index[node])
            {
                return;
            }
            var component = new List<string>();
            string member;
            do
            {
                member = stack.Pop();
                onStack.Remove(member);
                component.Add(member);
            }
            while (member != node);
            if (component.Count > 1)
            {
                component.Sort(StringComparer.Ordinal);
                cycles.Add(component);
            }
        }

        foreach (var node in imports.Keys)
        {
            if (!index.ContainsKey(node))
            {
                Visit(node);
            }
        }
        return cycles;
    }

    private SortedSet<string> Node(string name)
    {
        if (!imports.TryGetValue(name, out var set))
        {
            set = new SortedSet<string>(StringComparer.Ordinal);
            imports[name] = set;
        }
        return set;
    }
}
