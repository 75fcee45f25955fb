namespace LaneSiege.Services.Database;

/// <summary>A location of <see cref="HttpRealtimeDatabase"/>.</summary>
internal sealed class DbLocation : DbQuery, IDbRef
{
    internal DbLocation(HttpRealtimeDatabase db, string path)
        : base(db, path, QuerySpec.None)
    {
    }

    public IDbRef Child(string path) => new DbLocation(Db, HttpRealtimeDatabase.Join(Path, path));

    public Task SetJsonAsync(string json) => Db.WriteAsync(HttpMethod.Put, Path, json);

    public Task SetAsync(object? value) => Db.WriteAsync(HttpMethod.Put, Path, JsonValueWriter.ToJson(value));

    public Task UpdateAsync(IReadOnlyDictionary<string, object?> children) => Db.WriteAsync(HttpMethod.Patch, Path, JsonValueWriter.ToJson(children));

    public Task RemoveAsync() => Db.WriteAsync(HttpMethod.Delete, Path, null);

    public Task<IDbRef> PushAsync(object? value) => Db.PushAsync(Path, JsonValueWriter.ToJson(value));

    public Task<IDbRef> PushJsonAsync(string json) => Db.PushAsync(Path, json);

    public override string ToString() => "/" + Path;
}
