using System.Text.RegularExpressions;

namespace LaneSiege.Game.Tests.Layout;

/// <summary>Every test of the repository is named in one style: a sentence with underscores between its words.</summary>
public sealed partial class TestNameTests
{
    [Fact]
    public void Every_test_is_named_as_a_sentence_with_underscores()
    {
        var tests = Path.Combine(SourceImports.RepoRoot(), "tests");
        var odd = new List<string>();
        foreach (var file in Directory.EnumerateFiles(tests, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(tests, file).Replace('\\', '/');
            if (relative.Contains("/bin/", StringComparison.Ordinal) || relative.Contains("/obj/", StringComparison.Ordinal))
                continue;
            foreach (var name in TestMethod().Matches(File.ReadAllText(file)).Select(m => m.Groups[1].Value))
            {
                if (!name.Contains('_', StringComparison.Ordinal) || !char.IsUpper(name[0]))
                    odd.Add(relative + ": " + name);
            }
        }
        Assert.True(odd.Count == 0, "name these like the others (A_won_match_records_the_outcome):\n" + string.Join("\n", odd));
    }

    // A [Fact], [Theory] or [WindowFact], any further attribute lines, then the method.
    [GeneratedRegex(@"^\s*\[(?:Fact|Theory|WindowFact)\b[^\n]*\n(?:\s*(?:\[[^\n]*|//[^\n]*)\n)*\s*public (?:async )?(?:void|Task) (\w+)\(", RegexOptions.Multiline)]
    private static partial Regex TestMethod();
}
