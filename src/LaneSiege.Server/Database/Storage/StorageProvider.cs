using System.Data.Common;

namespace LaneSiege.Server.Database.Storage;

/// <summary>
/// One storage backend: read connections from a pool and its write queues. Both providers run the same SQL;
/// they differ in how connections are made, in the column types of the schema and in how many writers they
/// run side by side.
/// </summary>
public abstract class StorageProvider : IDisposable
{
    private WriteQueue? _writes;

    /// <summary>"sqlite" or "postgres", for logs and figures.</summary>
    public abstract string Name { get; }

    /// <summary>The writes of accounts and sessions, and of everything not tied to one user's data, in the order they came.</summary>
    public WriteLane Writes => new(Queue, "");

    /// <summary>
    /// The writes of one user's data: they commit in the order they arrived; different users' writes may commit
    /// side by side where the store allows it.
    /// </summary>
    public WriteLane WritesFor(string uid) => new(Queue, uid);

    private WriteQueue Queue => _writes ?? throw new InvalidOperationException("storage not initialised");

    /// <summary>Writers run side by side: one where the store takes one writer at a time.</summary>
    protected virtual int WriterCount => 1;

    /// <summary>
    /// The statement that makes a write transaction wait until no other transaction holds the full names, and
    /// hold them itself until it ends, so checking that a name is free and taking it cannot interleave with
    /// another account doing the same; null where one writer alone writes.
    /// </summary>
    protected virtual string? FullNamesLockSql => null;

    /// <summary>Most writes in one transaction.</summary>
    protected virtual int MaxBatch => 256;

    /// <summary>Leaves in one insert statement.</summary>
    public abstract int InsertChunk { get; }

    /// <summary>An open connection for reads; dispose it to hand it back to the pool.</summary>
    public abstract DbConnection OpenRead();

    /// <summary>Opens the write connection and creates the schema when it is missing.</summary>
    public void Initialize(Microsoft.Extensions.Logging.ILogger logger, Observability.StoreMetrics? metrics = null)
    {
        using (var c = OpenWrite())
        {
            CreateSchema(c);
        }
        _writes = new WriteQueue(WriterCount, OpenWrite, logger, metrics, FullNamesLockSql, MaxBatch);
    }

    /// <summary>Runs the schema statements (each creates only what is missing).</summary>
    protected virtual void CreateSchema(DbConnection c)
    {
        foreach (var sql in SchemaStatements())
        {
            using var cmd = c.Command(null, sql);
            cmd.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// Whether <paramref name="e"/> says the store cannot be reached or is not taking work now (PostgreSQL down,
    /// restarting or out of connections), as opposed to a fault of the request or of this server.
    /// </summary>
    public static bool IsUnavailable(Exception e)
    {
        for (var x = e; x is not null; x = x.InnerException)
        {
            switch (x)
            {
                case Npgsql.PostgresException pg:
                    // Connection exceptions, insufficient resources, operator intervention (shutting down, starting up).
                    return pg.SqlState.StartsWith("08", StringComparison.Ordinal) || pg.SqlState.StartsWith("53", StringComparison.Ordinal)
                        || pg.SqlState.StartsWith("57P", StringComparison.Ordinal);
                case Npgsql.NpgsqlException:
                case System.Net.Sockets.SocketException:
                case StorageUnavailableException:
                    return true;
            }
        }
        return false;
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
