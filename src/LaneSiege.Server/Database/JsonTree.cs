using System.Globalization;
using System.Text;
using System.Text.Json;
using LaneSiege.Server.Http;

namespace LaneSiege.Server.Database;

/// <summary>Turns JSON values into stored leaves and stored leaves back into JSON.</summary>
public static class JsonTree
{
    /// <summary>
    /// Reader settings of every body: a little deeper than the tree may be, so depth errors name the tree's limit;
    /// a key given twice is refused (which one would count is a guess, and an owner check could read the other).
    /// </summary>
    public static readonly JsonDocumentOptions DocumentOptions = new() { MaxDepth = DbPath.MaxDepth + 8, AllowDuplicateProperties = false };

    /// <summary>Longest stored string, in UTF-16 units; the body cap bounds it anyway.</summary>
    public const int MaxStringLength = 16 * 1024;

    /// <summary>Strings sort and compare by at most this many UTF-8 bytes of their start, so the ordered index holds any value on either store.</summary>
    public const int SortKeyBytes = 1024;

    /// <summary>
    /// Parses a body as one JSON value. Malformed JSON, a repeated key, text that is not UTF-8, a lone surrogate and
    /// a NUL character are a 400, before anything is written: the two stores cannot both keep the last two.
    /// </summary>
    public static JsonDocument Parse(byte[] body)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(body, DocumentOptions);
        }
        catch (JsonException e)
        {
            throw ApiException.BadRequest(ErrorCodes.InvalidJson, e.Message.StartsWith("Duplicate property", StringComparison.Ordinal)
                ? "the body names a key twice"
                : "the body is not valid JSON");
        }
        try
        {
            CheckText(doc.RootElement);
        }
        catch
        {
            doc.Dispose();
            throw;
        }
        return doc;
    }

    private static void CheckText(JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in value.EnumerateObject())
                {
                    Text(() => p.Name);
                    CheckText(p.Value);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in value.EnumerateArray())
                {
                    CheckText(item);
                }
                break;
            case JsonValueKind.String:
                var s = Text(value.GetString);
                if (s.Length > MaxStringLength)
                {
                    throw ApiException.BadRequest(ErrorCodes.InvalidValue, $"strings may have at most {MaxStringLength} characters");
                }
                break;
        }
    }

    // Invalid UTF-8 and lone surrogates fail to decode; NUL is refused because PostgreSQL's text cannot hold it.
    private static string Text(Func<string?> read)
    {
        string s;
        try
        {
            s = read() ?? "";
        }
        catch (InvalidOperationException)
        {
            throw ApiException.BadRequest(ErrorCodes.InvalidJson, "the body holds text that is not valid UTF-8 (or a lone surrogate)");
        }
        if (s.Contains('\0', StringComparison.Ordinal))
        {
            throw ApiException.BadRequest(ErrorCodes.InvalidValue, "strings may not hold the NUL character (\\u0000)");
        }
        return s;
    }

    /// <summary>The start of <paramref name="s"/> that fits <see cref="SortKeyBytes"/> UTF-8 bytes, cut between code points.</summary>
    public static string SortPrefix(string s)
    {
        if (s.Length * 3 <= SortKeyBytes || Encoding.UTF8.GetByteCount(s) <= SortKeyBytes)
        {
            return s;
        }
        var bytes = 0;
        var i = 0;
        while (i < s.Length)
        {
            var width = char.IsHighSurrogate(s[i]) && i + 1 < s.Length ? 2 : 1;
            var n = Encoding.UTF8.GetByteCount(s.AsSpan(i, width));
            if (bytes + n > SortKeyBytes)
            {
                break;
            }
            bytes += n;
            i += width;
        }
        return s[..i];
    }

    /// <summary>The leaves of <paramref name="value"/> stored at <paramref name="at"/>; nulls and empty objects store nothing.</summary>
    public static void Flatten(DbPath at, JsonElement value, List<Leaf> into)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in value.EnumerateObject())
                {
                    Flatten(at.Child(p.Name), p.Value, into);
                }
                break;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in value.EnumerateArray())
                {
                    Flatten(at.Child(i.ToString(CultureInfo.InvariantCulture)), item, into);
                    i++;
                }
                break;
            case JsonValueKind.Null:
                break;
            default:
                if (at.Depth == 0)
                {
                    throw ApiException.BadRequest(ErrorCodes.InvalidPath, "the root holds only objects");
                }
                into.Add(MakeLeaf(at, value));
                break;
        }
    }

    /// <summary>Checks a scalar query value and gives its sort rank and sort columns.</summary>
    public static (int Rank, string? Number, string? Text) SortKey(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.False => (Leaf.RankFalse, null, null),
        JsonValueKind.True => (Leaf.RankTrue, null, null),
        JsonValueKind.Number => (Leaf.RankNumber, CheckedNumber(value), null),
        JsonValueKind.String => (Leaf.RankString, null, SortPrefix(value.GetString()!)),
        _ => throw ApiException.BadRequest(ErrorCodes.InvalidQuery, "query values must be a number, a string or a boolean"),
    };

    private static Leaf MakeLeaf(DbPath at, JsonElement value)
    {
        var (rank, number, text) = SortKey(value);
        var n = at.Depth;
        string? collection = null, child = null, field = null;
        if (n >= 2)
        {
            collection = n == 2 ? "" : string.Join('/', at.Segments.Take(n - 2));
            child = at[n - 2];
            field = at[n - 1];
        }
        return new Leaf(at.Text, value.GetRawText(), collection, child, field, rank, number, text);
    }

    private static string CheckedNumber(JsonElement value)
    {
        var raw = value.GetRawText();
        if (!double.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d) || Math.Abs(d) > 1e300)
        {
            throw ApiException.BadRequest(ErrorCodes.InvalidJson, "numbers must be finite");
        }
        return raw;
    }

    /// <summary>
    /// Rebuilds the JSON value at <paramref name="at"/> from its stored leaves (any order, only paths at or below it).
    /// Objects whose keys are exactly 0..n-1 come back as arrays; keys are in ordinal order.
    /// </summary>
    public static void Write(Utf8JsonWriter writer, string at, IEnumerable<(string Path, string Json)> rows)
    {
        var root = new Node();
        var prefixLength = at.Length == 0 ? 0 : at.Length + 1;
        foreach (var (path, json) in rows)
        {
            if (path.Length == at.Length)
            {
                root.Json = json;
                continue;
            }
            var node = root;
            foreach (var key in path[prefixLength..].Split('/'))
            {
                node.Children ??= new SortedDictionary<string, Node>(StringComparer.Ordinal);
                if (!node.Children.TryGetValue(key, out var next))
                {
                    next = new Node();
                    node.Children[key] = next;
                }
                node = next;
            }
            node.Json = json;
        }
        WriteNode(writer, root);
    }

    /// <summary>The JSON text of <see cref="Write"/>.</summary>
    public static string ToJson(string at, IEnumerable<(string Path, string Json)> rows)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            Write(writer, at, rows);
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static void WriteNode(Utf8JsonWriter writer, Node node)
    {
        if (node.Children is null)
        {
            if (node.Json is null)
            {
                writer.WriteNullValue();
            }
            else
            {
                writer.WriteRawValue(node.Json, skipInputValidation: true);
            }
            return;
        }
        if (IsArray(node.Children))
        {
            writer.WriteStartArray();
            foreach (var child in node.Children.OrderBy(c => c.Key.Length).ThenBy(c => c.Key, StringComparer.Ordinal))
            {
                WriteNode(writer, child.Value);
            }
            writer.WriteEndArray();
            return;
        }
        writer.WriteStartObject();
        foreach (var (key, child) in node.Children)
        {
            writer.WritePropertyName(key);
            WriteNode(writer, child);
        }
        writer.WriteEndObject();
    }

    private static bool IsArray(SortedDictionary<string, Node> children)
    {
        var n = children.Count;
        foreach (var key in children.Keys)
        {
            if (!int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out var i) || i >= n
                || (key.Length > 1 && key[0] == '0'))
            {
                return false;
            }
        }
        return true;
    }

    private sealed class Node
    {
        public string? Json;
        public SortedDictionary<string, Node>? Children;
    }
}
