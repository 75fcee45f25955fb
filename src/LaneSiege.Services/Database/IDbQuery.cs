namespace LaneSiege.Services.Database;

/// <summary>
/// A read of the children of one location, ordered by a named child; each call gives a new query. A query
/// without an order reads the location's value as it is.
/// </summary>
public interface IDbQuery
{
    /// <summary>Children in ascending order of their child <paramref name="child"/>.</summary>
    IDbQuery OrderBy(string child);

    /// <summary>Only children whose ordering value is at most <paramref name="value"/> (inclusive).</summary>
    IDbQuery EndAt(long value);

    /// <inheritdoc cref="EndAt(long)" />
    IDbQuery EndAt(double value);

    /// <inheritdoc cref="EndAt(long)" />
    IDbQuery EndAt(string value);

    /// <summary>Only children whose ordering value equals <paramref name="value"/>.</summary>
    IDbQuery EqualTo(string value);

    /// <inheritdoc cref="EqualTo(string)" />
    IDbQuery EqualTo(long value);

    /// <inheritdoc cref="EqualTo(string)" />
    IDbQuery EqualTo(bool value);

    /// <summary>Only the last <paramref name="count"/> children in the order.</summary>
    IDbQuery LimitToLast(int count);

    /// <summary>One read of the current value; the snapshot's children come in the query's order.</summary>
    Task<DbSnapshot> ReadAsync();
}
