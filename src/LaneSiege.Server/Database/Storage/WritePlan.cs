using System.Data.Common;

namespace LaneSiege.Server.Database.Storage;

/// <summary>
/// A write whose statements, checks included, are all known before it runs. A writer can then send them together
/// with those of the other writes of its batch, and the commit, in one round trip. A check is a guard: a statement
/// that selects a row when the write must be refused, so the store itself stops the write, which is then rolled
/// back alone.
/// </summary>
public sealed class WritePlan
{
    private readonly List<PlannedStatement> _statements = [];
    private int _queries;

    /// <summary>The statements in the order they run.</summary>
    public IReadOnlyList<PlannedStatement> Statements => _statements;

    /// <summary>How many of the statements answer rows.</summary>
    public int QueryCount => _queries;

    /// <summary>Whether the write may change a full name, so its transaction must hold the full-name lock.</summary>
    public bool LocksFullNames { get; set; }

    /// <summary>Adds a statement that answers nothing.</summary>
    public void Execute(string sql, params (string Name, object? Value)[] args) => _statements.Add(new PlannedStatement(sql, args, ReturnsRows: false));

    /// <summary>Adds a guard: when <paramref name="sql"/> selects a row, the write is refused with <paramref name="refusal"/>.</summary>
    public void Guard(string sql, Func<Exception> refusal, params (string Name, object? Value)[] args) =>
        _statements.Add(new PlannedStatement(sql, args, ReturnsRows: false, refusal));

    /// <summary>Adds a statement whose rows the write's result is made of; answers its index among the plan's answers.</summary>
    public int Query(string sql, params (string Name, object? Value)[] args)
    {
        _statements.Add(new PlannedStatement(sql, args, ReturnsRows: true));
        return _queries++;
    }

    /// <summary>Runs the statements here and now, one after the other; answers the rows of each query, or throws the refusal of the first guard that selects a row.</summary>
    public List<object?[]>[] Run(DbConnection c, DbTransaction? tx)
    {
        var answers = new List<object?[]>[_queries];
        var q = 0;
        foreach (var s in _statements)
        {
            using var lease = c.Cached(tx, s.Sql);
            foreach (var (name, value) in s.Args)
            {
                lease.Command.Add(name, value);
            }
            if (s.Refusal is { } refusal)
            {
                using var r = lease.Command.ExecuteReader();
                if (r.Read())
                {
                    throw refusal();
                }
            }
            else if (s.ReturnsRows)
            {
                using var r = lease.Command.ExecuteReader();
                answers[q++] = ReadRows(r);
            }
            else
            {
                lease.Command.ExecuteNonQuery();
            }
        }
        return answers;
    }

    /// <summary>Every row of the reader's current result, DB nulls as null.</summary>
    public static List<object?[]> ReadRows(DbDataReader r)
    {
        var rows = new List<object?[]>();
        while (r.Read())
        {
            var row = new object?[r.FieldCount];
            for (var i = 0; i < row.Length; i++)
            {
                row[i] = r.IsDBNull(i) ? null : r.GetValue(i);
            }
            rows.Add(row);
        }
        return rows;
    }
}
