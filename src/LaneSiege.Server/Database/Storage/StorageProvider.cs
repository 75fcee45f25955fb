using System.Data.Common;

namespace LaneSiege.Server.Database.Storage;

/// <summary>
/// One storage backend: read connections from a pool and the single write queue. Both providers run the same
/// SQL; they differ in how connections are made and in the column types of the schema.
/// </summary>
public abstract class StorageProvider : IDisposable
{
    private WriteQueue? _writes;

    /// <summary>"sqlite" or "postgres", for logs and figures.</summary>
    public abstract string Name { get; }

    public WriteQueue Writes => _writes ?? throw new InvalidOperationException("storage not initialised");

    /// <summary>An open connection for reads; dispose it to hand it back to the pool.</summary>
    public abstract DbConnection OpenRead();

    /// <summary>Opens the write connection and creates the schema when it is missing.</summary>
    public void Initialize(Microsoft.Extensions.Logging.ILogger logger, Observability.StoreMetrics? metrics = null)
    {
        using (var c = OpenWrite())
        {
            foreach (var sql in SchemaStatements())
            {
                using var cmd = c.Command(null, sql);
                cmd.ExecuteNonQuery();
            }
        }
        _writes = new WriteQueue(OpenWrite, logger, metrics);
    }

    /// <summary>A read transaction, so that a read of several statements sees one state.</summary>
    public virtual DbTransaction BeginRead(DbConnection c) => c.BeginTransaction();

    public virtual void Dispose()
    {
        _writes?.Dispose();
        GC.SuppressFinalize(this);
    }

    protected abstract DbConnection OpenWrite();

    protected abstract IEnumerable<string> SchemaStatements();
}
