using System.Data.Common;

namespace LaneSiege.Server.Database.Storage;

/// <summary>Parameter helpers: every value from a client reaches SQL only as a parameter.</summary>
public static class DbCommandExtensions
{
    public static DbCommand Command(this DbConnection connection, DbTransaction? transaction, string sql)
    {
        var cmd = connection.CreateCommand();
        cmd.Transaction = transaction;
        cmd.CommandText = sql;
        return cmd;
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
