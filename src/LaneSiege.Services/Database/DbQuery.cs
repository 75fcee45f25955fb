/*
 * Builds a database read step by step and sends nothing until ReadAsync hands the path and the
 * collected shape to Db. Each filter method leaves its own object unchanged and returns a new
 * query for the same path, so a partly built query can be reused.
 */
namespace LaneSiege.Services.Database;

/// <summary>An ordered read of one location of <see cref="HttpRealtimeDatabase"/>.</summary>
internal class DbQuery : IDbQuery
{
    private protected readonly HttpRealtimeDatabase Db;
    private protected readonly QueryShape Shape;

    internal DbQuery(HttpRealtimeDatabase db, string path, QueryShape shape)
    {
        Db = db;
        Path = path;
        Shape = shape;
    }

    /// <summary>Path from the root.</summary>
    public string Path { get; }

    /// <summary>The last segment, null for the root.</summary>
    public string? Key => Path.Length == 0 ? null : Path[(Path.LastIndexOf('/') + 1)..];

    public IDbQuery OrderBy(string child) => With(Shape with { OrderBy = child });

    /// <summary>
    /// Bounds are kept as JSON text, so one property serves numbers and strings alike.
    /// </summary>
    public IDbQuery EndAt(long value) => With(Shape with { EndAt = JsonValueWriter.ToJson(value) });

    public IDbQuery EndAt(double value) => With(Shape with { EndAt = JsonValueWriter.ToJson(value) });

    public IDbQuery EndAt(string value) => With(Shape with { EndAt = JsonValueWriter.ToJson(value) });

    public IDbQuery EqualTo(string value) => With(Shape with { EqualTo = JsonValueWriter.ToJson(value) });

    public IDbQuery EqualTo(long value) => With(Shape with { EqualTo = JsonValueWriter.ToJson(value) });

    public IDbQuery EqualTo(bool value) => With(Shape with { EqualTo = JsonValueWriter.ToJson(value) });

    public IDbQuery LimitToLast(int count) => With(Shape with { Limit = count });

    public Task<DbSnapshot> ReadAsync() => Db.ReadAsync(Path, Shape);

    /// <summary>
    /// Repeating a filter replaces its earlier value: LimitToLast(5).LimitToLast(10) keeps 10.
    /// </summary>
    private DbQuery With(QueryShape shape) => new(Db, Path, shape);
}
