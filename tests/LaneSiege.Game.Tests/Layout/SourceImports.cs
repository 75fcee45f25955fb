using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace LaneSiege.Game.Tests.Layout;

/// <summary>
/// Reads the import graph from the sources: which top-level folder of a project names which other one, by
/// its <c>using</c> directives and by fully qualified names in the code; and which project references which.
/// </summary>
internal static partial class SourceImports
{
    /// <summary>The repository root: the folder above the test run that holds the solution file.</summary>
    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "LaneSiege.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException("no LaneSiege.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The graph of the top-level folders of the project in <paramref name="projectDir"/>, whose root
    /// namespace is <paramref name="rootNamespace"/>. A subfolder counts as part of its top folder (code in a
    /// child namespace sees its parent's types without a using, so the two cannot be told apart by imports).
    /// </summary>
    public static DependencyGraph Folders(string projectDir, string rootNamespace)
    {
        var graph = new DependencyGraph();
        var prefix = rootNamespace + ".";
        foreach (var file in Directory.EnumerateFiles(projectDir, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(projectDir, file).Replace('\\', '/');
            if (relative.StartsWith("bin/", StringComparison.Ordinal) || relative.StartsWith("obj/", StringComparison.Ordinal))
                continue;
            var text = File.ReadAllText(file);
            if (NamespaceLine().Match(text) is not { Success: true } ns || !(ns.Groups[1].Value + ".").StartsWith(prefix, StringComparison.Ordinal))
                continue;
            var from = TopFolder(ns.Groups[1].Value, prefix);
            graph.AddNode(from);
            foreach (System.Text.RegularExpressions.Match use in UsingLine().Matches(text))
            {
                if ((use.Groups[1].Value + ".").StartsWith(prefix, StringComparison.Ordinal))
                    graph.Add(from, TopFolder(use.Groups[1].Value, prefix), relative);
            }
            var code = CommentOrString().Replace(NamespaceLine().Replace(UsingLine().Replace(text, ""), ""), "");
            foreach (System.Text.RegularExpressions.Match name in QualifiedName().Matches(code))
            {
                if (name.Groups[1].Value.Length > prefix.Length && name.Groups[1].Value.StartsWith(prefix, StringComparison.Ordinal))
                    graph.Add(from, TopFolder(name.Groups[1].Value, prefix), relative);
            }
        }
        return graph;
    }

    /// <summary>The graph of the projects under <c>src/</c>, <c>tests/</c> and <c>bench/</c> by their project references.</summary>
    public static DependencyGraph Projects(string repoRoot)
    {
        var graph = new DependencyGraph();
        foreach (var top in new[] { "src", "tests", "bench" })
        {
            var dir = Path.Combine(repoRoot, top);
            if (!Directory.Exists(dir))
                continue;
            foreach (var project in Directory.EnumerateFiles(dir, "*.csproj", SearchOption.AllDirectories))
            {
                var from = Path.GetFileNameWithoutExtension(project);
                graph.AddNode(from);
                foreach (var reference in XDocument.Load(project).Descendants("ProjectReference"))
                {
                    var include = reference.Attribute("Include")?.Value ?? "";
                    graph.Add(from, Path.GetFileNameWithoutExtension(include.Replace('\\', '/')), Path.GetFileName(project));
                }
            }
        }
        return graph;
    }

    private static string TopFolder(string ns, string prefix) =>
        ns.Length <= prefix.Length ? "(root)" : ns[prefix.Length..].Split('.')[0];

    [GeneratedRegex(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    [GeneratedRegex(@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?([\w.]+)(?:<[^;\n]*>)?\s*;", RegexOptions.Multiline)]
    private static partial Regex UsingLine();

    [GeneratedRegex(@"//[^\n]*|""(?:[^""\\\n]|\\.)*""")]
    private static partial Regex CommentOrString();

    [GeneratedRegex(@"(?<![\w.])((?:\w+\.)+)\w")]
    private static partial Regex QualifiedName();
}
