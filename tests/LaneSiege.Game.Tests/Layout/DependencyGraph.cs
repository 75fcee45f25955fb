using System.Text;

namespace LaneSiege.Game.Tests.Layout;

/// <summary>
/// Who uses whom, with the files that show each edge: folders of a project or projects of the solution.
/// </summary>
internal sealed class DependencyGraph
{
    private readonly SortedDictionary<string, SortedDictionary<string, SortedSet<string>>> _edges = new(StringComparer.Ordinal);

    public IEnumerable<string> Nodes => _edges.Keys;

    public void AddNode(string node)
    {
        if (!_edges.ContainsKey(node))
            _edges[node] = new(StringComparer.Ordinal);
    }

    /// <summary>Records that <paramref name="from"/> uses <paramref name="to"/>, as <paramref name="evidence"/> shows.</summary>
    public void Add(string from, string to, string evidence)
    {
        AddNode(from);
        AddNode(to);
        if (from == to)
            return;
        if (!_edges[from].TryGetValue(to, out var files))
            _edges[from][to] = files = new(StringComparer.Ordinal);
        files.Add(evidence);
    }

    public IEnumerable<string> Uses(string node) => _edges[node].Keys;

    /// <summary>A path that comes back to where it started (first node repeated at the end), or null when there is none.</summary>
    public List<string>? FindCycle()
    {
        var state = new Dictionary<string, int>(StringComparer.Ordinal);   // 1 on the path, 2 done
        var path = new List<string>();
        foreach (var start in Nodes)
        {
            if (Visit(start, state, path) is { } cycle)
                return cycle;
        }
        return null;
    }

    private List<string>? Visit(string node, Dictionary<string, int> state, List<string> path)
    {
        if (state.TryGetValue(node, out var s))
        {
            if (s == 2)
                return null;
            var from = path.IndexOf(node);
            return [.. path.Skip(from), node];
        }
        state[node] = 1;
        path.Add(node);
        foreach (var next in Uses(node))
        {
            if (Visit(next, state, path) is { } cycle)
                return cycle;
        }
        path.RemoveAt(path.Count - 1);
        state[node] = 2;
        return null;
    }

    /// <summary>
    /// The nodes by layer, bottom first: a node sits one layer above the highest node it uses. Only meaningful
    /// without a cycle.
    /// </summary>
    public List<List<string>> Layers()
    {
        var level = new Dictionary<string, int>(StringComparer.Ordinal);
        int Level(string node)
        {
            if (level.TryGetValue(node, out var l))
                return l;
            level[node] = 0;
            var below = Uses(node).Select(Level).DefaultIfEmpty(-1).Max();
            return level[node] = below + 1;
        }
        foreach (var node in Nodes)
            Level(node);
        return [.. level.GroupBy(p => p.Value).OrderBy(g => g.Key).Select(g => g.Select(p => p.Key).Order(StringComparer.Ordinal).ToList())];
    }

    /// <summary>The layers, top first, then every edge with the files that show it.</summary>
    public string Describe()
    {
        var text = new StringBuilder();
        var layers = Layers();
        for (var i = layers.Count - 1; i >= 0; i--)
            text.AppendLine("layer " + i + ": " + string.Join(", ", layers[i]));
        foreach (var (from, targets) in _edges)
        {
            foreach (var (to, files) in targets)
                text.AppendLine(from + " -> " + to + "  (" + string.Join(", ", files) + ")");
        }
        return text.ToString();
    }

    /// <summary>A cycle as one line per edge with the files that show it, for a failure message.</summary>
    public string Explain(List<string> cycle)
    {
        var text = new StringBuilder("cycle: " + string.Join(" -> ", cycle)).AppendLine();
        for (var i = 0; i + 1 < cycle.Count; i++)
            text.AppendLine("  " + cycle[i] + " -> " + cycle[i + 1] + ": " + string.Join(", ", _edges[cycle[i]][cycle[i + 1]]));
        return text.ToString();
    }
}
