/*
 * Holds the code to a one-way dependency order by building graphs from the sources on disk and
 * searching them for cycles. SourceImports reads a graph, and DependencyGraph finds and explains a
 * cycle; the graph is written to the test output first, so it is there when a check fails. The
 * last test feeds SourceImports a small made-up tree to pin down which texts count as an import.
 */
using Xunit.Abstractions;

namespace LaneSiege.Game.Tests.Layout;

/// <summary>The folders of the game and the projects of the solution use each other one way.</summary>
public sealed class LayeringTests(ITestOutputHelper output)
{
    [Fact]
    public void The_game_s_folders_use_each_other_one_way()
    {
        var root = SourceImports.RepoRoot();
        var graph = SourceImports.Folders(Path.Combine(root, "src", "LaneSiege.Game"), "LaneSiege.Game");
        output.WriteLine(graph.Describe());
        // An empty graph has no cycle either, so these two checks make sure that the folders were
        // really read.
        Assert.Contains("Battle", graph.Nodes);
        Assert.Contains("Scenes", graph.Nodes);
        var cycle = graph.FindCycle();
        Assert.True(cycle is null, cycle is null ? "" : graph.Explain(cycle));
    }

    [Fact]
    public void The_projects_reference_each_other_one_way_and_the_game_reaches_neither_the_window_nor_the_server()
    {
        var graph = SourceImports.Projects(SourceImports.RepoRoot());
        output.WriteLine(graph.Describe());
        var cycle = graph.FindCycle();
        Assert.True(cycle is null, cycle is null ? "" : graph.Explain(cycle));

        // Collects direct and indirect references; a project is pushed only the first time it is
        // reached, so shared references are walked once.
        var reached = new HashSet<string>(StringComparer.Ordinal);
        var open = new Stack<string>(["LaneSiege.Game"]);
        while (open.TryPop(out var project))
        {
            foreach (var next in graph.Uses(project))
            {
                if (reached.Add(next))
                    open.Push(next);
            }
        }
        // Shows that the walk got somewhere; on an empty set the two checks below would pass as
        // well.
        Assert.Contains("LaneSiege.Networking", reached);
        Assert.DoesNotContain("LaneSiege.Engine.Raylib", reached);
        Assert.DoesNotContain("LaneSiege.Server", reached);
    }

    [Fact]
    public void Usings_and_qualified_names_count_as_imports_but_comments_strings_and_own_subfolders_do_not()
    {
        var dir = Directory.CreateTempSubdirectory("layering");
        try
        {
            void Write(string path, string text)
            {
                var file = Path.Combine(dir.FullName, path);
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllText(file, text);
            }
            Write("Low/Thing.cs", "namespace G.Low;\n// uses G.High.Top only in a comment\npublic class Thing { string s = \"G.High.Top.Name\"; }\n");
            // G.Low.Deep counts as Low, so this using is an edge from Low to itself, which the
            // graph drops.
            Write("Low/Deep/Part.cs", "using G.Low;\nnamespace G.Low.Deep;\npublic class Part { }\n");
            Write("High/Top.cs", "using G.Low.Deep;\nusing Alias = G.Mid.Helper;\nnamespace G.High;\npublic class Top { void M() { using var x = new Stream(); } }\n");
            Write("Mid/Helper.cs", "namespace G.Mid;\npublic class Helper { object o = new G.Low.Thing(); }\n");
            // Would add an edge from Low to High if the obj folder were read.
            Write("obj/Generated.cs", "using G.High;\nnamespace G.Low;\n");

            var graph = SourceImports.Folders(dir.FullName, "G");

            Assert.Equal(["High", "Low", "Mid"], graph.Nodes);
            Assert.Equal(["Low", "Mid"], graph.Uses("High"));
            Assert.Empty(graph.Uses("Low"));
            Assert.Equal(["Low"], graph.Uses("Mid"));
            Assert.Null(graph.FindCycle());
            // High uses Low (layer 0) and Mid (layer 1), so it lands on layer 2.
            Assert.Equal([["Low"], ["Mid"], ["High"]], graph.Layers());

            // Closes the loop: the search starts at High, goes to Low and comes back, giving High,
            // Low, High.
            Write("Low/Back.cs", "namespace G.Low;\npublic class Back { G.High.Top? t; }\n");
            var cycle = SourceImports.Folders(dir.FullName, "G").FindCycle();
            Assert.NotNull(cycle);
            Assert.Equal(cycle[0], cycle[^1]);
            Assert.Contains("Low", cycle);
            Assert.Contains("High", cycle);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
