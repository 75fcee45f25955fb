/*
 * Holds a query's order and limits and renders them as the suffix the database client appends to a
 * request address.
 */
using System.Text;

namespace LaneSiege.Services.Database;

/// <summary>The order and limits of a query, with values already in their JSON form.</summary>
internal sealed record QueryShape(string? OrderBy, string? EndAt, string? EqualTo, int? Limit)
{
    public static readonly QueryShape None = new(null, null, null, null);

    /// <summary>
    /// When true, ToQueryString gives an empty string and the client parses the answer as a plain
    /// value, not as rows.
    /// </summary>
    public bool IsEmpty => OrderBy is null && EndAt is null && EqualTo is null && Limit is null;

    /// <summary>The query string: orderBy="child"&amp;endAt=V&amp;equalTo=V&amp;limitToLast=N, values as JSON.</summary>
    public string ToQueryString()
    {
        var sb = new StringBuilder();
        // OrderBy is a bare name, so it gets its JSON quotes here: score ends up as
        // ?orderBy=%22score%22.
        Append(sb, "orderBy", OrderBy is null ? null : JsonValueWriter.ToJson(OrderBy));
        Append(sb, "endAt", EndAt);
        Append(sb, "equalTo", EqualTo);
        Append(sb, "limitToLast", Limit?.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    private static void Append(StringBuilder sb, string name, string? value)
    {
        if (value is null)
            return;
        sb.Append(sb.Length == 0 ? '?' : '&').Append(name).Append('=').Append(Uri.EscapeDataString(value));
    }
}
