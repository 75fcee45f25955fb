using System.Globalization;
using System.Text.Json;
using LaneSiege.Server.Http;

namespace LaneSiege.Server.Database;

/// <summary>
/// An ordered query over the children of one path: ordered by a named child, optionally up to an end value
/// (inclusive) or equal to a value, optionally only the last N. Children without a scalar at the named child
/// take no part in the order.
/// </summary>
public sealed record TreeQuery(string OrderBy, QueryValue? EndAt, QueryValue? EqualTo, int? LimitToLast)
{
    public const int MaxLimit = 10_000;

    private static readonly HashSet<string> Known = new(StringComparer.Ordinal) { "orderBy", "endAt", "equalTo", "limitToLast" };

    /// <summary>Reads a query from URL parameters; none at all gives null (a plain read). Unknown or malformed parameters are a 400.</summary>
    public static TreeQuery? FromQueryString(IQueryCollection query)
    {
        if (query.Count == 0)
        {
            return null;
        }
        foreach (var key in query.Keys)
        {
            if (!Known.Contains(key))
            {
                throw Invalid($"unknown query parameter '{Clip(key)}'");
            }
            if (query[key].Count != 1)
            {
                throw Invalid($"query parameter '{key}' given more than once");
            }
        }
        var orderByText = query["orderBy"].ToString();
        if (orderByText.Length == 0)
        {
            throw Invalid("orderBy is required with endAt, equalTo or limitToLast");
        }
        var orderBy = ParseValue("orderBy", orderByText);
        if (orderBy.Element.ValueKind != JsonValueKind.String)
        {
            throw Invalid("orderBy must be a JSON string naming a child, e.g. orderBy=\"score\"");
        }
        var child = orderBy.Element.GetString()!;
        if (!DbPath.IsValidKey(child))
        {
            throw Invalid("orderBy must name one child key");
        }
        var endAt = query.ContainsKey("endAt") ? ParseValue("endAt", query["endAt"].ToString()) : null;
        var equalTo = query.ContainsKey("equalTo") ? ParseValue("equalTo", query["equalTo"].ToString()) : null;
        if (endAt is not null && equalTo is not null)
        {
            throw Invalid("endAt and equalTo cannot be combined");
        }
        int? limit = null;
        if (query.ContainsKey("limitToLast"))
        {
            if (!int.TryParse(query["limitToLast"].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > MaxLimit)
            {
                throw Invalid($"limitToLast must be a whole number from 1 to {MaxLimit}");
            }
            limit = n;
        }
        return new TreeQuery(child, endAt, equalTo, limit);
    }

    private static QueryValue ParseValue(string name, string text)
    {
        JsonDocument doc;
        try
        {
            // The checks of a stored value: a query value the store could not hold could not match anything either.
            doc = JsonTree.Parse(System.Text.Encoding.UTF8.GetBytes(text));
        }
        catch (ApiException e)
        {
            throw Invalid(e.Code == ErrorCodes.InvalidJson && !e.Message.Contains("UTF-8", StringComparison.Ordinal)
                ? $"{name} must be a JSON value (strings in double quotes)"
                : $"{name}: {e.Message}");
        }
        using (doc)
        {
            var element = doc.RootElement.Clone();
            var (rank, number, str) = name == "orderBy" ? (0, null, null) : JsonTree.SortKey(element);
            return new QueryValue(element, rank, number, str);
        }
    }

    private static string Clip(string s) => s.Length > 40 ? s[..40] : s;

    private static ApiException Invalid(string message) => ApiException.BadRequest(ErrorCodes.InvalidQuery, message);
}
