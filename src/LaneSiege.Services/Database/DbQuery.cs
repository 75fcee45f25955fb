namespace LaneSiege.Services.Database;

/// <summary>An ordered read of one location of <see cref="HttpRealtimeDatabase"/>.</summary>
internal class DbQuery : IDbQuery
{
    private protected readonly HttpRealtimeDatabase Db;
    private protected readonly QuerySpec Spec;

    internal DbQuery(HttpRealtimeDatabase db, string path, QuerySpec spec)
    {
        Db = db;
        Path = path;
        Spec = spec;
    }

    /// <summary>Path from the root.</summary>
    public string Path { get; }

    /// <summary>The last segment, null for the root.</summary>
    public string? Key => Path.Length == 0 ? null : Path[(Path.LastIndexOf('/') + 1)..];

    public IDbQuery OrderBy(string child) => With(Spec with { OrderBy = child });

    public IDbQuery EndAt(long value) => With(Spec with { EndAt = JsonValueWriter.ToJson(value) });

    public IDbQuery EndAt(double value) => With(Spec with { EndAt = JsonValueWriter.ToJson(value) });

    public IDbQuery EndAt(string value) => With(Spec with { EndAt = JsonValueWriter.ToJson(value) });

    public IDbQuery EqualTo(string value) => With(Spec with { EqualTo = JsonValueWriter.ToJson(value) });

    public IDbQuery EqualTo(long value) => With(Spec with { EqualTo = JsonValueWriter.ToJson(value) });

    public IDbQuery EqualTo(bool value) => With(Spec with { EqualTo = JsonValueWriter.ToJson(value) });

    public IDbQuery LimitToLast(int count) => With(Spec with { Limit = count });

    public Task<DbSnapshot> ReadAsync() => Db.ReadAsync(Path, Spec);

    private DbQuery With(QuerySpec spec) => new(Db, Path, spec);
}
