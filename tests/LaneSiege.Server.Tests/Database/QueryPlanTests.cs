/*
 * Asks the database for the plan of the key-selection SQL, for each provider and each shape of
 * query condition, and checks that the ordering index is used and no sort step appears. Shapes
 * builds the cases, the test turns a shape into a condition and a value, and TreeSql makes the
 * statement. Explain then binds the parameters and returns the plan as plain text, so the same
 * string checks serve both databases.
 */
using System.Data.Common;
using LaneSiege.Server.Database;
using LaneSiege.Server.Database.Storage;
using LaneSiege.Server.Tests.Support;

namespace LaneSiege.Server.Tests.Database;

/// <summary>The ordered queries seek the ordering index in its own order, so a top-N read stops after N rows instead of sorting them all.</summary>
public sealed class QueryPlanTests
{
    private static readonly QueryValue Number = new(default, Leaf.RankNumber, "1500", null);
    private static readonly QueryValue Text = new(default, Leaf.RankString, null, "uid");

    public static TheoryData<string, string> Shapes
    {
        get
        {
            var data = new TheoryData<string, string>();
            foreach (var provider in Providers.Names)
            {
                foreach (var shape in new[] { "limitToLast", "endAt", "endAt lower ranks", "equalTo string", "equalTo number" })
                {
                    data.Add(provider, shape);
                }
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public async Task Key_selection_uses_the_ordering_index_without_a_sort(string provider, string shape)
    {
        await using var store = await TempStorage.StartAsync(provider);
        await using var c = store.Storage.OpenRead();
        // A null value means there is no condition to bind. "endAt" covers the rows of the bound's
        // own rank up to its value, while "endAt lower ranks" covers the ranks below it and
        // compares no value.
        var (condition, value) = shape switch
        {
            "limitToLast" => ("", null),
            "endAt" => ("srank = @rank " + TreeSql.Compare(c, Number, "<="), Number),
            "endAt lower ranks" => ("srank < @rank", Number),
            "equalTo string" => ("srank = @rank " + TreeSql.Compare(c, Text, "="), Text),
            _ => ("srank = @rank " + TreeSql.Compare(c, Number, "="), (QueryValue?)Number),
        };
        var sql = TreeSql.KeySql(condition.Length == 0 ? null : condition, limited: true, descending: true);
        // The test adds no rows, and on a tiny table PostgreSQL would favour a sequential scan
        // whatever indexes exist. Switching that off shows whether the index can serve the query.
        var plan = provider == Providers.Postgres
            ? Explain(c, "SET enable_seqscan = off; EXPLAIN " + sql, value)
            : Explain(c, "EXPLAIN QUERY PLAN " + sql, value);
        Assert.Contains("tree_order", plan, StringComparison.Ordinal);
        // SQLite reports a sort as a temporary B-tree and PostgreSQL as a Sort node; both checks
        // run for both providers.
        Assert.DoesNotContain("TEMP B-TREE", plan, StringComparison.Ordinal);
        Assert.DoesNotContain("Sort", plan, StringComparison.Ordinal);
    }

    private static string Explain(DbConnection c, string sql, QueryValue? value)
    {
        using var cmd = c.Command(null, sql);
        cmd.Add("@coll", "all_scores");
        cmd.Add("@field", "score");
        cmd.Add("@limit", 10);
        if (value is not null)
        {
            cmd.Add("@rank", value.Rank);
            if (sql.Contains("@value", StringComparison.Ordinal))
            {
                cmd.Add("@value", TreeSql.ValueParameter(c, value));
            }
        }
        using var r = cmd.ExecuteReader();
        var lines = new List<string>();
        // The PostgreSQL text holds two statements, SET and EXPLAIN, so all result sets are read.
        do
        {
            while (r.Read())
            {
                // The readable plan text is in the last column: SQLite puts id columns before it,
                // PostgreSQL returns only the one.
                lines.Add(r.GetValue(r.FieldCount - 1)?.ToString() ?? "");
            }
        }
        while (r.NextResult());
        return string.Join('\n', lines);
    }
}
