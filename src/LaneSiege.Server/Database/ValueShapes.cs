using System.Text.Json;
using LaneSiege.Server.Http;

namespace LaneSiege.Server.Database;

/// <summary>
/// What may be stored where users write: the profile record's own fields hold their types (other children of a
/// profile are kept, within the owner's quota, and ignored by the game), and a leaderboard row holds exactly its
/// user id, a short name, a whole-number score and a small optional data object. So the game never reads back a
/// value of the wrong kind, and a row costs every reader of the leaderboard little.
/// </summary>
public static class ValueShapes
{
    /// <summary>Longest name (a player name, a tag).</summary>
    public const int MaxNameLength = 256;

    /// <summary>Longest friend list: many hundred full names.</summary>
    public const int MaxFriendListLength = 16 * 1024;

    /// <summary>Largest data object of a leaderboard row, as JSON text.</summary>
    public const int MaxRowDataBytes = 1024;

    private static readonly Shape Int32 = new(Kind.Int32, 0, null);
    private static readonly Shape Name = new(Kind.String, MaxNameLength, null);
    private static readonly Shape Any = new(Kind.Any, 0, null);

    private static readonly Shape Profile = Open(
        ("username", Name),
        ("usernameID", new Shape(Kind.String, 16, null)),
        ("friendList", new Shape(Kind.String, MaxFriendListLength, null)),
        ("cur", Int32), ("rcur", Int32), ("elo", Int32), ("exp", Int32), ("lvl", Int32), ("code", Int32), ("cards", Int32),
        ("chests", Object([.. Enumerable.Range(0, 7).Select(i => ($"chest{i}", Int32))])),
        ("atkunits", Units("atk")),
        ("defunits", Units("def")));

    private static readonly Shape Row = Object(
        ("user_id", Name),
        ("username", Name),
        ("score", new Shape(Kind.Int64, 0, null)),
        ("data", new Shape(Kind.SmallObject, MaxRowDataBytes, null)));

    private enum Kind
    {
        Object,
        Int32,
        Int64,
        String,
        SmallObject,
        Any,
    }

    /// <summary>Refuses a value that the place it is written to cannot hold; null (a removal) fits anywhere.</summary>
    public static void Check(DbPath path, JsonElement? value)
    {
        Shape shape;
        int from;
        if (path.Depth >= 2 && path[0] == AccessRules.Profiles)
        {
            (shape, from) = (Profile, 2);
        }
        else if (path.Depth == 2 && path[0] == AccessRules.Leaderboard)
        {
            (shape, from) = (Row, 2);
            if (value is { ValueKind: JsonValueKind.Object } row && !row.TryGetProperty("score", out _))
            {
                throw Invalid("a leaderboard row needs user_id and a score");
            }
        }
        else
        {
            return;
        }
        for (var i = from; i < path.Depth; i++)
        {
            if (shape.Kind == Kind.Any)
            {
                break;
            }
            shape = Field(shape, path[i], string.Join('/', path.Segments.Take(i)));
        }
        if (value is { } v)
        {
            Fit(shape, v, path.Text);
        }
    }

    private static void Fit(Shape shape, JsonElement value, string where)
    {
        if (value.ValueKind == JsonValueKind.Null)
        {
            return;
        }
        switch (shape.Kind)
        {
            case Kind.Object:
                if (value.ValueKind != JsonValueKind.Object)
                {
                    throw Invalid($"{where} must be an object");
                }
                foreach (var p in value.EnumerateObject())
                {
                    Fit(Field(shape, p.Name, where), p.Value, where + "/" + p.Name);
                }
                break;
            case Kind.Any:
                break;
            case Kind.Int32:
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out _))
                {
                    throw Invalid($"{where} must be a whole number of 32 bits");
                }
                break;
            case Kind.Int64:
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out _))
                {
                    throw Invalid($"{where} must be a whole number");
                }
                break;
            case Kind.String:
                if (value.ValueKind != JsonValueKind.String || value.GetString()!.Length > shape.Max)
                {
                    throw Invalid($"{where} must be a string of at most {shape.Max} characters");
                }
                break;
            case Kind.SmallObject:
                if (value.ValueKind != JsonValueKind.Object || value.GetRawText().Length > shape.Max)
                {
                    throw Invalid($"{where} must be an object of at most {shape.Max} bytes");
                }
                break;
        }
    }

    private static Shape Field(Shape shape, string name, string where) =>
        shape.Fields is not null && shape.Fields.TryGetValue(name, out var field) ? field
        : shape.IsOpen ? Any
        : throw Invalid($"{where} has no child \"{name}\"");

    private static Shape Units(string side) =>
        Object([.. Enumerable.Range(1, 6).SelectMany(n => new[] { ($"{side}{n}", Int32), ($"{side}L{n}", Int32) })]);

    private static Shape Object(params (string Name, Shape Shape)[] fields) =>
        new(Kind.Object, 0, fields.ToDictionary(f => f.Name, f => f.Shape, StringComparer.Ordinal));

    private static Shape Open(params (string Name, Shape Shape)[] fields) => Object(fields) with { IsOpen = true };

    private static ApiException Invalid(string message) => ApiException.BadRequest(ErrorCodes.InvalidValue, message);

    private sealed record Shape(Kind Kind, int Max, Dictionary<string, Shape>? Fields)
    {
        public bool IsOpen { get; init; }
    }
}
