using System.Data.Common;
using LaneSiege.Server.Auth;
using Npgsql;

namespace LaneSiege.Server.Database.Storage;

/// <summary>PostgreSQL through Npgsql; text columns compare bytewise ("C") so path ranges and orders match SQLite's.</summary>
public sealed class PostgresStorage : StorageProvider
{
    private readonly NpgsqlDataSource _source;
    private readonly NpgsqlDataSource _writeSource;
    private readonly int _writers;

    /// <param name="connectionString">Where the database is.</param>
    /// <param name="writers">Writers side by side (each with its own connection).</param>
    public PostgresStorage(string connectionString, int writers = DefaultWriters)
    {
        _writers = Math.Max(1, writers);
        // Statements that repeat are prepared, so the server parses each once per connection.
        // Reads are planned with their own values on every run: a top 10 seeks by range estimates, and a plan made
        // while a table was small (a seek would not pay) would be kept after it has grown. No JIT either: a top 10
        // planned from range estimates of a million rows would be compiled on every run, several milliseconds
        // for a read that takes a tenth of one.
        // Writes are planned once per connection: planning cost more than running a write's small statements. Every
        // write statement seeks a key or an index, and with scans ruled out its one plan seeks however the table
        // has grown since.
        // A pooler that cannot keep prepared statements (nor take startup options) needs "Max Auto Prepare=0":
        // the connection string is then used as given.
        var given = new DbConnectionStringBuilder { ConnectionString = connectionString };
        bool Sets(string keyword) => given.ContainsKey(keyword) || given.ContainsKey(keyword.Replace(" ", "", StringComparison.Ordinal));
        var reads = new NpgsqlConnectionStringBuilder(connectionString);
        var writes = new NpgsqlConnectionStringBuilder(connectionString);
        if (!Sets("Max Auto Prepare"))
        {
            Prepared(reads, "-c plan_cache_mode=force_custom_plan -c jit=off");
            Prepared(writes, "-c plan_cache_mode=force_generic_plan -c enable_seqscan=off -c jit=off");
            // A read leaves nothing behind in its session (no setting, lock, listener or temporary table; an
            // unfinished transaction is still rolled back), so a connection handed back is not reset: that
            // cost five statements on every return.
            if (!Sets("No Reset On Close"))
            {
                reads.NoResetOnClose = true;
            }
        }
        _source = NpgsqlDataSource.Create(reads.ConnectionString);
        _writeSource = NpgsqlDataSource.Create(writes.ConnectionString);
    }

    private static void Prepared(NpgsqlConnectionStringBuilder settings, string options)
    {
        settings.MaxAutoPrepare = 256;
        settings.Options = ((settings.Options ?? "") + " " + options).Trim();
    }

    public override string Name => "postgres";

    /// <summary>
    /// PostgreSQL runs each writer's statements in a process of its own and commits concurrent transactions
    /// with one WAL flush between them, so writers side by side multiply durable writes per second; each still
    /// groups what arrives while the others commit.
    /// </summary>
    protected override int WriterCount => _writers;

    /// <summary>Writers side by side unless the settings say otherwise.</summary>
    public const int DefaultWriters = 8;

    /// <summary>The error state of a refusing guard.</summary>
    public const string RefusedState = "LS403";

    /// <summary>
    /// A guard as the store runs it: when <paramref name="guard"/> selects a row, the statement fails, so the
    /// statements sent after it in the same round trip (the commit among them) do not run.
    /// </summary>
    public static string Refusing(string guard) => "SELECT lanesiege_refuse(" + RefusingParameter + ") FROM (" + guard + ") AS refused";

    /// <summary>The parameter of <see cref="Refusing"/>: a number that comes back as the refusal's message.</summary>
    public const string RefusingParameter = "@refusing";

    // One key for every transaction that checks or takes a full name; released at commit.
    protected override string FullNamesLockSql => "SELECT pg_advisory_xact_lock(7305)";

    // Each write of a batch is a subtransaction until the commit; past 64 of them PostgreSQL's snapshots of
    // other sessions overflow their cache of subtransactions and get slower.
    protected override int MaxBatch => 60;

    // Fewer, larger statements: the number of round trips and of statements planned is what costs here.
    public override int InsertChunk => 250;

    // Nodes of a cluster that start together on a new database would otherwise race to create the same tables
    // ("IF NOT EXISTS" does not guard against that): one at a time, in one transaction each.
    protected override void CreateSchema(DbConnection c)
    {
        using var tx = c.BeginTransaction();
        using (var cmd = c.Command(tx, "SELECT pg_advisory_xact_lock(7306)"))
        {
            cmd.ExecuteNonQuery();
        }
        foreach (var sql in SchemaStatements())
        {
            using var cmd = c.Command(tx, sql);
            cmd.ExecuteNonQuery();
        }
        tx.Commit();
    }

    public override DbConnection OpenRead() => Open(_source);

    public override DbTransaction BeginRead(DbConnection c) =>
        ((NpgsqlConnection)c).BeginTransaction(System.Data.IsolationLevel.RepeatableRead);

    public override void Dispose()
    {
        base.Dispose();
        _source.Dispose();
        _writeSource.Dispose();
    }

    protected override DbConnection OpenWrite() => Open(_writeSource);

    // A connection reset while it is being made (a proxy in front of a stopped server) can fail in the socket
    // layer, outside Npgsql's own exceptions: the store is just as unreachable.
    private static NpgsqlConnection Open(NpgsqlDataSource source)
    {
        try
        {
            return source.OpenConnection();
        }
        catch (IOException e)
        {
            throw new StorageUnavailableException("the PostgreSQL connection was closed as it was opened", e);
        }
    }

    protected override IEnumerable<string> SchemaStatements() =>
    [
        "CREATE TABLE IF NOT EXISTS tree (path TEXT COLLATE \"C\" PRIMARY KEY, value TEXT NOT NULL, coll TEXT COLLATE \"C\", child TEXT COLLATE \"C\", field TEXT COLLATE \"C\", srank INTEGER NOT NULL, snum NUMERIC, sstr TEXT COLLATE \"C\")",
        "CREATE INDEX IF NOT EXISTS tree_order ON tree (coll, field, srank, snum, sstr, child)",
        "CREATE OR REPLACE FUNCTION lanesiege_refuse(guard integer) RETURNS integer LANGUAGE plpgsql AS $$ BEGIN RAISE EXCEPTION '%', guard USING ERRCODE = '" + RefusedState + "'; END $$",
        .. AccountSql.Schema("TEXT COLLATE \"C\"", "BIGINT"),
    ];
}
