using System.Data.Common;
using LaneSiege.Server.Auth;
using Microsoft.Data.Sqlite;

namespace LaneSiege.Server.Database.Storage;

/// <summary>SQLite in one file of the data folder: write-ahead log, full sync, so a committed write survives a crash.</summary>
public sealed class SqliteStorage : StorageProvider
{
    private readonly string _connectionString;

    public SqliteStorage(string file)
    {
        MakePrivate(file);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = file,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public override string Name => "sqlite";

    // SQLite looks parameters up by name one at a time, so its statements stay small.
    public override int InsertChunk => 16;

    /// <summary>
    /// The file holds password and token hashes: readable by the owner only, like the signing key. It is made so
    /// before SQLite first opens it (its journal files take the same mode), and an older, wider file is narrowed.
    /// </summary>
    private static void MakePrivate(string file)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        const UnixFileMode owner = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        if (!File.Exists(file))
        {
            try
            {
                using var created = new FileStream(file, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = owner });
            }
            catch (IOException) when (File.Exists(file))
            {
                // Made meanwhile by another opener; narrowed below.
            }
        }
        foreach (var path in new[] { file, file + "-wal", file + "-shm" })
        {
            if (File.Exists(path) && (File.GetUnixFileMode(path) & ~owner) != 0)
            {
                File.SetUnixFileMode(path, owner);
            }
        }
    }

    public override DbConnection OpenRead()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        return c;
    }

    public override DbTransaction BeginRead(DbConnection c) => ((SqliteConnection)c).BeginTransaction(deferred: true);

    public override void Dispose()
    {
        base.Dispose();
        // Only this file's pooled connections: other stores in the process keep theirs.
        using var c = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(c);
    }

    protected override DbConnection OpenWrite()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        using var cmd = c.Command(null, "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; PRAGMA busy_timeout=30000;");
        cmd.ExecuteNonQuery();
        return c;
    }

    protected override IEnumerable<string> SchemaStatements() =>
    [
        "PRAGMA journal_mode=WAL",
        // snum has no declared type: SQLite keeps integers exact and compares them with reals by value.
        "CREATE TABLE IF NOT EXISTS tree (path TEXT NOT NULL PRIMARY KEY, value TEXT NOT NULL, coll TEXT, child TEXT, field TEXT, srank INTEGER NOT NULL, snum, sstr TEXT) WITHOUT ROWID",
        "CREATE INDEX IF NOT EXISTS tree_order ON tree (coll, field, srank, snum, sstr, child)",
        .. AccountSql.Schema("TEXT", "INTEGER"),
    ];
}
