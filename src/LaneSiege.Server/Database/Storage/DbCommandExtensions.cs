using System.Data.Common;

namespace LaneSiege.Server.Database.Storage;

/// <summary>Parameter helpers: every value from a client reaches SQL only as a parameter.</summary>
public static class DbCommandExtensions
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<DbConnection, Dictionary<string, DbCommand>> Statements = new();

    public static DbCommand Command(this DbConnection connection, DbTransaction? transaction, string sql)
    {
        var cmd = connection.CreateCommand();
        cmd.Transaction = transaction;
        cmd.CommandText = sql;
        return cmd;
    }

    /// <summary>
    /// A command for statements that run again and again on the writer. On SQLite it is kept with its connection
    /// so the statement is compiled once (its parameters are cleared here); PostgreSQL prepares repeated
    /// statements itself, so there it is a fresh command. Dispose the lease, not the command.
    /// </summary>
    public static CommandLease Cached(this DbConnection connection, DbTransaction? transaction, string sql)
    {
        if (connection is not Microsoft.Data.Sqlite.SqliteConnection)
        {
            return new CommandLease(connection.Command(transaction, sql), owned: true);
        }
        var cache = Statements.GetOrCreateValue(connection);
        if (!cache.TryGetValue(sql, out var cmd))
        {
            if (cache.Count >= 256)
            {
                foreach (var old in cache.Values)
                {
                    old.Dispose();
                }
                cache.Clear();
            }
            cmd = connection.CreateCommand();
            cmd.CommandText = sql;
            cache[sql] = cmd;
        }
        cmd.Parameters.Clear();
        cmd.Transaction = transaction;
        return new CommandLease(cmd, owned: false);
    }

    /// <summary>Drops the cached commands of a connection that is about to close.</summary>
    public static void ForgetCached(this DbConnection connection)
    {
        if (Statements.TryGetValue(connection, out var cache))
        {
            foreach (var cmd in cache.Values)
            {
                cmd.Dispose();
            }
            Statements.Remove(connection);
        }
    }

    public static void Add(this DbCommand cmd, string name, object? value)
    {
        var p = cmd.CreateParameter();
        p.ParameterName = name;
        p.Value = value ?? DBNull.Value;
        cmd.Parameters.Add(p);
    }

    /// <summary>The exclusive upper bound of the paths strictly below <paramref name="path"/>: "/" + 1 is "0".</summary>
    public static string Below(string path) => path.Length == 0 ? "" : path + "/";

    public static string BelowEnd(string path) => path + "0";
}
