

namespace LaneSiege.Game.Content;

/// <summary>One "Key: value" line of a content file with the lines indented below it.</summary>
public sealed class ContentNode
{
    public ContentNode(string file, int line, string key, string value)
    {
        File = file;
        Line = line;
        Key = key;
        Value = value;
    }

    public string File { get; }

    public int Line { get; }

    public string Key { get; }

    public string Value { get; }

    public List<ContentNode> Children { get; } = [];

    /// <summary>The child with this key, or null.</summary>
    public ContentNode? Child(string key) => Children.Find(c => c.Key == key);

    public ContentException Error(string message) => new(File, Line, message);
}
