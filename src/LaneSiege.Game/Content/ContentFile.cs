
namespace LaneSiege.Game.Content;

/// <summary>
/// Reads the indented "Key: value" format of the content files. Indentation is 4 spaces per level,
/// a line whose first character after the indentation is "#" is a comment (so "Color: #ff8040" is a
/// value), and a key with an empty value opens a block of the lines indented below it.
/// A top-level block may name "Inherits: Other" to start from a copy of an earlier block; blocks
/// whose name starts with "^" are only inherited from and are left out of the result.
/// </summary>
public static class ContentFile
{
    /// <summary>Parses text into its top-level blocks, inheritance resolved.</summary>
    public static List<ContentNode> Parse(string fileName, string text)
    {
        var roots = new List<ContentNode>();
        var stack = new List<ContentNode>();
        var lineNo = 0;
        foreach (var rawLine in text.Split('\n'))
        {
            lineNo++;
            var line = StripComment(rawLine).TrimEnd('\r', ' ', '\t');
            if (line.Trim().Length == 0)
                continue;
            if (line.Contains('\t', StringComparison.Ordinal))
                throw new ContentException(fileName, lineNo, "tabs are not allowed; indent with 4 spaces");
            var indent = line.Length - line.TrimStart(' ').Length;
            if (indent % 4 != 0)
                throw new ContentException(fileName, lineNo, "indentation must be a multiple of 4 spaces");
            var depth = indent / 4;
            if (depth > stack.Count)
                throw new ContentException(fileName, lineNo, "indented deeper than its parent");
            var body = line.Trim();
            var colon = body.IndexOf(':', StringComparison.Ordinal);
            if (colon <= 0)
                throw new ContentException(fileName, lineNo, "expected 'Key: value'");
            var node = new ContentNode(fileName, lineNo, body[..colon].Trim(), body[(colon + 1)..].Trim());
            stack.RemoveRange(depth, stack.Count - depth);
            if (depth == 0)
                roots.Add(node);
            else
                stack[depth - 1].Children.Add(node);
            stack.Add(node);
        }
        return ResolveInheritance(roots);
    }

    private static string StripComment(string line) =>
        line.TrimStart().StartsWith('#') ? "" : line;

    private static List<ContentNode> ResolveInheritance(List<ContentNode> roots)
    {
        var byKey = new Dictionary<string, ContentNode>(StringComparer.Ordinal);
        var result = new List<ContentNode>();
        foreach (var root in roots)
        {
            if (byKey.ContainsKey(root.Key))
                throw root.Error($"'{root.Key}' is defined twice");
            var resolved = root;
            var parent = root.Child("Inherits");
            if (parent is not null)
            {
                if (!byKey.TryGetValue(parent.Value, out var baseNode))
                    throw parent.Error($"'{parent.Value}' is not defined above");
                resolved = new ContentNode(root.File, root.Line, root.Key, root.Value);
                resolved.Children.AddRange(baseNode.Children);
                foreach (var child in root.Children)
                {
                    if (child.Key == "Inherits")
                        continue;
                    resolved.Children.RemoveAll(c => c.Key == child.Key);
                    resolved.Children.Add(child);
                }
            }
            byKey[root.Key] = resolved;
            if (!root.Key.StartsWith('^'))
                result.Add(resolved);
        }
        return result;
    }
}
