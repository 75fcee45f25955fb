using System.Data.Common;
using System.Globalization;
using System.Text.Json;
using LaneSiege.Server.Database;
using LaneSiege.Server.Database.Storage;
using Npgsql;
using NpgsqlTypes;

namespace LaneSiege.Bench;

/// <summary>
/// Fills the leaderboard with rows of many different users straight into the store, past the server's checks
/// (the access rules would let each user write only its own), as fast as each store takes rows in: a binary
/// COPY on PostgreSQL, one prepared insert run again and again on SQLite, many rows to a transaction.
/// </summary>
internal static class LeaderboardFill
{
    private const int RowsPerTransaction = 50_000;

    public static async Task FillAsync(StorageProvider storage, PushKeys keys, int count)
    {
        var random = new Random(7);
        for (var start = 0; start < count; start += RowsPerTransaction)
        {
            var leaves = new List<Leaf>();
            for (var i = start; i < Math.Min(count, start + RowsPerTransaction); i++)
            {
                using var row = JsonDocument.Parse($"{{\"user_id\": \"user{i}\", \"username\": \"Player{i}\", \"score\": {random.Next(0, 3000)}}}");
                JsonTree.Flatten(DbPath.Parse("all_scores/" + keys.Next()), row.RootElement, leaves);
            }
            await storage.Writes.RunAsync((c, tx) =>
            {
                if (c is NpgsqlConnection pg)
                {
                    Copy(pg, leaves);
                }
                else
                {
                    InsertEach(c, tx, leaves);
                }
                return true;
            });
        }
        if (storage is PostgresStorage)
        {
            // What autovacuum would do soon after on a live server: the planner learns the table's new size.
            await storage.Writes.RunAsync((c, tx) =>
            {
                using var cmd = c.Command(tx, "ANALYZE tree");
                return cmd.ExecuteNonQuery();
            });
        }
    }

    private static void Copy(NpgsqlConnection c, List<Leaf> leaves)
    {
        using var copy = c.BeginBinaryImport("COPY tree (path, value, coll, child, field, srank, snum, sstr) FROM STDIN (FORMAT BINARY)");
        foreach (var l in leaves)
        {
            copy.StartRow();
            copy.Write(l.Path, NpgsqlDbType.Text);
            copy.Write(l.Json, NpgsqlDbType.Text);
            WriteText(copy, l.Collection);
            WriteText(copy, l.Child);
            WriteText(copy, l.Field);
            copy.Write(l.SortRank, NpgsqlDbType.Integer);
            if (l.SortNumber is null)
            {
                copy.WriteNull();
            }
            else
            {
                copy.Write(decimal.Parse(l.SortNumber, NumberStyles.Float, CultureInfo.InvariantCulture), NpgsqlDbType.Numeric);
            }
            WriteText(copy, l.SortString);
        }
        copy.Complete();
    }

    private static void WriteText(NpgsqlBinaryImporter copy, string? text)
    {
        if (text is null)
        {
            copy.WriteNull();
        }
        else
        {
            copy.Write(text, NpgsqlDbType.Text);
        }
    }

    private static void InsertEach(DbConnection c, DbTransaction tx, List<Leaf> leaves)
    {
        using var cmd = c.Command(tx, "INSERT INTO tree (path, value, coll, child, field, srank, snum, sstr) VALUES (@p, @v, @c, @k, @f, @r, CAST(@n AS NUMERIC), @s)");
        var names = new[] { "@p", "@v", "@c", "@k", "@f", "@r", "@n", "@s" };
        var parameters = names.Select(n =>
        {
            var p = cmd.CreateParameter();
            p.ParameterName = n;
            cmd.Parameters.Add(p);
            return p;
        }).ToArray();
        cmd.Prepare();
        foreach (var l in leaves)
        {
            object?[] values = [l.Path, l.Json, l.Collection, l.Child, l.Field, l.SortRank, l.SortNumber, l.SortString];
            for (var i = 0; i < values.Length; i++)
            {
                parameters[i].Value = values[i] ?? DBNull.Value;
            }
            cmd.ExecuteNonQuery();
        }
    }
}
