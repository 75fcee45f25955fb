using System.Text;
using LaneSiege.Server.Http;

namespace LaneSiege.Server.Database;

/// <summary>A validated path in the JSON tree: keys without <c>. # $ [ ] /</c> or control characters, at most 32 levels.</summary>
public sealed class DbPath : IEquatable<DbPath>
{
    /// <summary>Deepest level a stored value may have.</summary>
    public const int MaxDepth = 32;

    /// <summary>Longest key in UTF-8 bytes.</summary>
    public const int MaxKeyBytes = 768;

    /// <summary>
    /// Longest whole path in UTF-8 bytes: with a string's sort key it still fits one entry of PostgreSQL's
    /// ordered index (about 2,700 bytes), so both stores take the same paths.
    /// </summary>
    public const int MaxPathBytes = 1024;

    private readonly string[] _segments;

    private DbPath(string[] segments)
    {
        _segments = segments;
        Text = string.Join('/', segments);
        if (Text.Length > MaxPathBytes / 3 && Encoding.UTF8.GetByteCount(Text) > MaxPathBytes)
        {
            throw ApiException.BadRequest(ErrorCodes.InvalidPath, $"paths may be at most {MaxPathBytes} bytes long");
        }
    }

    public static DbPath Root { get; } = new([]);

    public IReadOnlyList<string> Segments => _segments;

    public int Depth => _segments.Length;

    /// <summary>The path as stored: keys joined by "/", empty for the root.</summary>
    public string Text { get; }

    public string this[int index] => _segments[index];

    /// <summary>Parses a path of "/"-separated keys; empty segments from leading, trailing or doubled slashes are ignored.</summary>
    public static DbPath Parse(string text)
    {
        var parts = text.Split('/', StringSplitOptions.RemoveEmptyEntries);
        foreach (var p in parts)
        {
            CheckKey(p);
        }
        if (parts.Length > MaxDepth)
        {
            throw TooDeep();
        }
        return new DbPath(parts);
    }

    /// <summary>Parses the path of a request target, decoding each segment on its own so an encoded "/" stays inside its key (and is refused there).</summary>
    public static DbPath ParseEncoded(string rawPath)
    {
        var parts = rawPath.Split('/', StringSplitOptions.RemoveEmptyEntries);
        var decoded = new string[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            decoded[i] = Uri.UnescapeDataString(parts[i]);
            CheckKey(decoded[i]);
        }
        if (decoded.Length > MaxDepth)
        {
            throw TooDeep();
        }
        return new DbPath(decoded);
    }

    public static bool IsValidKey(string key)
    {
        if (key.Length == 0 || Encoding.UTF8.GetByteCount(key) > MaxKeyBytes)
        {
            return false;
        }
        foreach (var c in key)
        {
            if (c is '.' or '#' or '$' or '[' or ']' or '/' || char.IsControl(c))
            {
                return false;
            }
        }
        return true;
    }

    public static void CheckKey(string key)
    {
        if (!IsValidKey(key))
        {
            throw ApiException.BadRequest(ErrorCodes.InvalidPath, "keys must be 1 to 768 bytes without . # $ [ ] / or control characters");
        }
    }

    public static ApiException TooDeep() =>
        ApiException.BadRequest(ErrorCodes.InvalidPath, $"paths may be at most {MaxDepth} levels deep");

    public DbPath Child(string key)
    {
        CheckKey(key);
        if (_segments.Length >= MaxDepth)
        {
            throw TooDeep();
        }
        return new DbPath([.. _segments, key]);
    }

    public DbPath Append(DbPath relative)
    {
        if (_segments.Length + relative._segments.Length > MaxDepth)
        {
            throw TooDeep();
        }
        return new DbPath([.. _segments, .. relative._segments]);
    }

    /// <summary>True when this path is <paramref name="other"/> or lies above it.</summary>
    public bool IsAncestorOrSelf(DbPath other)
    {
        if (other._segments.Length < _segments.Length)
        {
            return false;
        }
        for (var i = 0; i < _segments.Length; i++)
        {
            if (!string.Equals(_segments[i], other._segments[i], StringComparison.Ordinal))
            {
                return false;
            }
        }
        return true;
    }

    public bool Equals(DbPath? other) => other is not null && string.Equals(Text, other.Text, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is DbPath p && Equals(p);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Text);

    public override string ToString() => "/" + Text;
}
