namespace LaneSiege.Services.Database;

/// <summary>A location of <see cref="HttpRealtimeDatabase"/>.</summary>
internal sealed class DbLocation : DbQuery, IDbRef
{
    internal DbLocation(HttpRealtimeDatabase db, string path)
        : base(db, path, QueryShape.None)
    {
    }

    public IDbRef Child(string path) => new DbLocation(Db, HttpRealtimeDatabase.Join(Path, path));

    public Task SetJsonAsync(string json) => Db.WriteAsync(HttpMethod.Put, Path, json);

    // Async so that a value that cannot be written faults the task instead of throwing into the caller.
    public async Task SetAsync(object? value) => await Db.WriteAsync(HttpMethod.Put, Path, JsonValueWriter.ToJson(value)).ConfigureAwait(false);

    public async Task UpdateAsync(IReadOnlyDictionary<string, object?> children) =>
        await Db.WriteAsync(HttpMethod.Patch, Path, JsonValueWriter.ToJson(children)).ConfigureAwait(false);

    public Task RemoveAsync() => Db.WriteAsync(HttpMethod.Delete, Path, null);

    public async Task<IDbRef> PushAsync(object? value) => await Db.PushAsync(Path, JsonValueWriter.ToJson(value)).ConfigureAwait(false);

    public Task<IDbRef> PushJsonAsync(string json) => Db.PushAsync(Path, json);

    public override string ToString() => "/" + Path;
}
