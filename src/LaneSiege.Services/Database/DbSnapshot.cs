using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace LaneSiege.Services.Database;

/// <summary>
/// The value at one location as read once: whether it exists, its raw JSON, its plain value and its children in
/// order (the query's order for a query, the stored order otherwise).
/// </summary>
public sealed class DbSnapshot
{
    private readonly JsonElement? _value;
    private IReadOnlyList<DbSnapshot>? _children;

    private DbSnapshot(string? key, JsonElement? value, IReadOnlyList<DbSnapshot>? children)
    {
        Key = key;
        _value = value is { ValueKind: JsonValueKind.Null or JsonValueKind.Undefined } ? null : value;
        _children = children;
    }

    /// <summary>The location's key (last path segment); null for the root.</summary>
    public string? Key { get; }

    /// <summary>Whether a value is stored there.</summary>
    public bool Exists => _value is not null || _children is { Count: > 0 };

    /// <summary>The children in order (empty for a leaf or a missing value).</summary>
    public IReadOnlyList<DbSnapshot> Children => _children ??= BuildChildren();

    /// <summary>Number of children.</summary>
    public int ChildrenCount => Children.Count;

    /// <summary>Whether there is at least one child.</summary>
    public bool HasChildren => Children.Count > 0;

    /// <summary>
    /// The plain value: null, string, bool, long (whole numbers), double, an ordered
    /// <see cref="Dictionary{TKey,TValue}"/> of string to value, or a list.
    /// </summary>
    public object? Value => _value is { } v ? ToPlain(v) : _children is { Count: > 0 } ? ChildrenToDictionary() : null;

    /// <summary>The raw JSON of the value; null when nothing is stored.</summary>
    public string? GetRawJson()
    {
        if (_value is { } v)
            return v.GetRawText();
        if (_children is not { Count: > 0 })
            return null;
        var obj = new JsonObject();
        foreach (var child in _children)
            obj[child.Key!] = child.GetRawJson() is { } raw ? JsonNode.Parse(raw) : null;
        return obj.ToJsonString();
    }

    /// <summary>The descendant at the relative <paramref name="path"/>; a missing one does not exist.</summary>
    public DbSnapshot Child(string path)
    {
        var current = this;
        foreach (var segment in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
            current = current.Children.FirstOrDefault(c => c.Key == segment) ?? new DbSnapshot(segment, null, []);
        return current;
    }

    /// <summary>Whether the descendant at <paramref name="path"/> exists.</summary>
    public bool HasChild(string path) => Child(path).Exists;

    /// <summary>A snapshot of one JSON value.</summary>
    public static DbSnapshot FromJson(string? key, string json)
    {
        using var doc = JsonDocument.Parse(json);
        return new DbSnapshot(key, doc.RootElement.Clone(), null);
    }

    /// <summary>A snapshot of a query answer: ordered key/value pairs.</summary>
    internal static DbSnapshot FromRows(string? key, IEnumerable<(string Key, JsonElement Value)> rows) =>
        new(key, null, rows.Select(r => new DbSnapshot(r.Key, r.Value, null)).ToList());

    private List<DbSnapshot> BuildChildren()
    {
        var list = new List<DbSnapshot>();
        if (_value is not { } v)
            return list;
        if (v.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in v.EnumerateObject())
                list.Add(new DbSnapshot(p.Name, p.Value, null));
        }
        else if (v.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var item in v.EnumerateArray())
                list.Add(new DbSnapshot((i++).ToString(CultureInfo.InvariantCulture), item, null));
        }
        return list;
    }

    private Dictionary<string, object?> ChildrenToDictionary()
    {
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var child in Children)
            map[child.Key!] = child.Value;
        return map;
    }

    private static object? ToPlain(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Number => e.TryGetInt64(out var l) ? (object)l : e.GetDouble(),
        JsonValueKind.Object => e.EnumerateObject().ToDictionary(p => p.Name, p => ToPlain(p.Value), StringComparer.Ordinal),
        JsonValueKind.Array => e.EnumerateArray().Select(ToPlain).ToList(),
        _ => null,
    };
}
