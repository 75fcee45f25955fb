/*
 * Gives a test an initialised store of its own: StartAsync makes a temporary folder and, for
 * PostgreSQL, a randomly named schema, and DisposeAsync closes the store before it removes them.
 */
using LaneSiege.Server.Database.Storage;
using Microsoft.Extensions.Logging.Abstractions;

namespace LaneSiege.Server.Tests.Support;

/// <summary>A storage provider of its own, without a server: a fresh SQLite file or PostgreSQL schema, gone on dispose.</summary>
public sealed class TempStorage : IAsyncDisposable
{
    private readonly string _folder;
    private readonly string? _schema;

    private TempStorage(StorageProvider storage, string folder, string? schema)
    {
        Storage = storage;
        _folder = folder;
        _schema = schema;
    }

    public StorageProvider Storage { get; }

    public static async Task<TempStorage> StartAsync(string provider)
    {
        var folder = Directory.CreateTempSubdirectory("lanesiege-store-").FullName;
        // Null selects SQLite, as any provider name but Providers.Postgres does, and later tells
        // DisposeAsync that there is no schema to drop.
        var schema = provider == Providers.Postgres ? "t_" + Guid.NewGuid().ToString("N") : null;
        StorageProvider storage = schema is not null
            ? new PostgresStorage(await Providers.CreateSchemaAsync(schema))
            : new SqliteStorage(Path.Combine(folder, "store.db"));
        storage.Initialize(NullLogger.Instance);
        return new TempStorage(storage, folder, schema);
    }

    public async ValueTask DisposeAsync()
    {
        // The store closes first, because the schema or the folder holding its database file is
        // removed next.
        Storage.Dispose();
        if (_schema is not null)
        {
            await Providers.DropSchemaAsync(_schema);
        }
        Directory.Delete(_folder, recursive: true);
    }
}
