using System.Data.Common;
using System.Text;
using static LaneSiege.Server.Database.Storage.DbCommandExtensions;

namespace LaneSiege.Server.Database.Storage;

/// <summary>
/// The SQL of the tree, the same text on both providers. One row per scalar; a subtree is a range of paths;
/// ordered queries seek the index on (collection, field, rank, number, string, child).
/// </summary>
public static class TreeSql
{
    /// <summary>Every (path, json) at or below <paramref name="path"/>.</summary>
    public static List<(string Path, string Json)> ReadSubtree(DbConnection c, DbTransaction? tx, string path)
    {
        using var cmd = path.Length == 0
            ? c.Command(tx, "SELECT path, value FROM tree")
            : c.Command(tx, "SELECT path, value FROM tree WHERE path >= @lo AND path < @hi");
        if (path.Length > 0)
        {
            cmd.Add("@lo", path);
            cmd.Add("@hi", BelowEnd(path));
        }
        var rows = new List<(string, string)>();
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            var p = r.GetString(0);
            if (IsAtOrBelow(p, path))
            {
                rows.Add((p, r.GetString(1)));
            }
        }
        return rows;
    }

    /// <summary>The children of <paramref name="path"/> selected by <paramref name="q"/>, in ascending order, with their values.</summary>
    public static List<(string Key, List<(string Path, string Json)> Rows)> Query(DbConnection c, DbTransaction? tx, string path, TreeQuery q)
    {
        var limited = q.LimitToLast is not null;
        if (q.EqualTo is { } eq)
        {
            var condition = $"srank = @rank {Compare(c, eq, "=")}";
            return SelectChildren(c, tx, path, q.OrderBy, KeySql(condition, limited, limited, OrderColumns), condition, eq, q.LimitToLast);
        }
        if (q.EndAt is not { } end)
        {
            return SelectChildren(c, tx, path, q.OrderBy, KeySql(null, limited, descending: true, OrderColumns), null, null, q.LimitToLast);
        }

        // The end value's own rank up to the value, then the lower ranks: two index seeks, each stopping at the
        // limit, and the newest of both.
        var own = $"srank = @rank {Compare(c, end, "<=")}";
        var keys = $"SELECT * FROM ({KeySql(own, limited, true, OrderColumns)}) a UNION ALL SELECT * FROM ({KeySql("srank < @rank", limited, true, OrderColumns)}) b"
            + (limited ? " ORDER BY srank DESC, snum DESC, sstr DESC, child DESC LIMIT @limit" : "");
        return SelectChildren(c, tx, path, q.OrderBy, keys, own, end, q.LimitToLast);
    }

    /// <summary>
    /// The comparison with a query value. SQLite seeks an index only with a plain parameter (typed as a number
    /// here); PostgreSQL gets the exact decimal text cast to NUMERIC. with an equality, "sstr IS NULL" lets the seek go on to the child.
    /// </summary>
    internal static string Compare(DbConnection c, QueryValue v, string op) => v.Rank switch
    {
        Leaf.RankNumber when c is Microsoft.Data.Sqlite.SqliteConnection => $"AND snum {op} @value{(op == "=" ? " AND sstr IS NULL" : "")}",
        Leaf.RankNumber => $"AND snum {op} CAST(@value AS NUMERIC){(op == "=" ? " AND sstr IS NULL" : "")}",
        Leaf.RankString => $"AND snum IS NULL AND sstr {op} @value",
        _ => "",
    };

    internal static object? ValueParameter(DbConnection c, QueryValue v)
    {
        if (v.Rank != Leaf.RankNumber)
        {
            return v.Text;
        }
        if (c is not Microsoft.Data.Sqlite.SqliteConnection)
        {
            return v.Number;
        }
        return long.TryParse(v.Number, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var l)
            ? l
            : double.Parse(v.Number!, System.Globalization.CultureInfo.InvariantCulture);
    }

    // The ordered keys and the subtree of each in one round trip: the key seek as a subquery, each key's rows
    // by a range of the primary key, in ascending order of the ordering columns.
    private static List<(string Key, List<(string Path, string Json)> Rows)> SelectChildren(DbConnection c, DbTransaction? tx, string path, string field, string keySql, string? condition, QueryValue? v, int? limit)
    {
        var sql = "SELECT k.child, t.path, t.value FROM (" + keySql + ") k"
            + " JOIN tree t ON t.path >= @below || k.child AND t.path < @below || k.child || '0'"
            + " ORDER BY k.srank, k.snum, k.sstr, k.child";
        var below = Below(path);
        using var cmd = KeyCommand(c, tx, sql, path, field, condition, v, limit);
        cmd.Add("@below", below);
        var result = new List<(string, List<(string, string)>)>();
        var childPath = "";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            var key = r.GetString(0);
            if (result.Count == 0 || result[^1].Item1 != key)
            {
                result.Add((key, []));
                childPath = below + key;
            }
            var p = r.GetString(1);
            // The range also holds siblings whose key continues this one with a character below '/'.
            if (ChildPathOf(p, path) == childPath)
            {
                result[^1].Item2.Add((p, r.GetString(2)));
            }
        }
        return result;
    }

    private static DbCommand KeyCommand(DbConnection c, DbTransaction? tx, string sql, string path, string field, string? condition, QueryValue? v, int? limit)
    {
        var cmd = c.Command(tx, sql);
        cmd.Add("@coll", path);
        cmd.Add("@field", field);
        if (v is not null)
        {
            cmd.Add("@rank", v.Rank);
            if (condition!.Contains("@value", StringComparison.Ordinal))
            {
                cmd.Add("@value", ValueParameter(c, v));
            }
        }
        if (limit is int n)
        {
            cmd.Add("@limit", n);
        }
        return cmd;
    }

    private const string OrderColumns = "child, srank, snum, sstr";

    /// <summary>The statement that picks the ordered children's keys; its order matches the index, so it seeks and stops at the limit.</summary>
    internal static string KeySql(string? condition, bool limited, bool descending, string columns = "child")
    {
        var dir = descending ? "DESC" : "ASC";
        var sql = new StringBuilder($"SELECT {columns} FROM tree WHERE coll = @coll AND field = @field");
        if (condition is not null)
        {
            sql.Append(" AND ").Append(condition);
        }
        sql.Append($" ORDER BY srank {dir}, snum {dir}, sstr {dir}, child {dir}");
        if (limited)
        {
            sql.Append(" LIMIT @limit");
        }
        return sql.ToString();
    }

    /// <summary>Replaces the value at <paramref name="path"/> with <paramref name="leaves"/> (all at or below it); no leaves removes it.</summary>
    public static void Set(DbConnection c, DbTransaction tx, DbPath path, List<Leaf> leaves, int chunk)
    {
        var plan = new WritePlan();
        PlanRemove(plan, [path]);
        PlanInsert(plan, leaves, chunk);
        plan.Run(c, tx);
    }

    /// <summary>
    /// Plans the removal of the values at <paramref name="paths"/>, none of which may be at or below another: the
    /// paths themselves, any scalar standing where an ancestor object must go, and everything below, in one statement.
    /// </summary>
    public static void PlanRemove(WritePlan plan, IReadOnlyCollection<DbPath> paths)
    {
        if (paths.Count == 0)
        {
            return;
        }
        if (paths.Any(p => p.Depth == 0))
        {
            plan.Execute("DELETE FROM tree");
            return;
        }
        var exact = new HashSet<string>(StringComparer.Ordinal);
        foreach (var path in paths)
        {
            exact.Add(path.Text);
            var ancestor = new StringBuilder();
            for (var i = 0; i < path.Depth - 1; i++)
            {
                ancestor.Append(i == 0 ? "" : "/").Append(path[i]);
                exact.Add(ancestor.ToString());
            }
        }
        var sql = new StringBuilder("DELETE FROM tree WHERE path IN (");
        var args = new List<(string, object?)>(exact.Count + (2 * paths.Count));
        foreach (var p in exact)
        {
            sql.Append(args.Count == 0 ? "" : ", ").Append($"@e{args.Count}");
            args.Add(($"@e{args.Count}", p));
        }
        sql.Append(')');
        var n = 0;
        foreach (var path in paths)
        {
            sql.Append($" OR (path >= @lo{n} AND path < @hi{n})");
            args.Add(($"@lo{n}", Below(path.Text)));
            args.Add(($"@hi{n}", BelowEnd(path.Text)));
            n++;
        }
        plan.Execute(sql.ToString(), [.. args]);
    }

    /// <summary>Plans the insert of <paramref name="leaves"/>, <paramref name="chunk"/> to a statement.</summary>
    public static void PlanInsert(WritePlan plan, IReadOnlyList<Leaf> leaves, int chunk)
    {
        for (var start = 0; start < leaves.Count; start += chunk)
        {
            var count = Math.Min(chunk, leaves.Count - start);
            var sql = new StringBuilder("INSERT INTO tree (path, value, coll, child, field, srank, snum, sstr) VALUES ");
            var args = new (string, object?)[count * 8];
            for (var i = 0; i < count; i++)
            {
                var l = leaves[start + i];
                sql.Append(i == 0 ? "" : ", ").Append($"(@p{i}, @v{i}, @c{i}, @k{i}, @f{i}, @r{i}, CAST(@n{i} AS NUMERIC), @s{i})");
                args[i * 8] = ($"@p{i}", l.Path);
                args[(i * 8) + 1] = ($"@v{i}", l.Json);
                args[(i * 8) + 2] = ($"@c{i}", l.Collection);
                args[(i * 8) + 3] = ($"@k{i}", l.Child);
                args[(i * 8) + 4] = ($"@f{i}", l.Field);
                args[(i * 8) + 5] = ($"@r{i}", l.SortRank);
                args[(i * 8) + 6] = ($"@n{i}", l.SortNumber);
                args[(i * 8) + 7] = ($"@s{i}", l.SortString);
            }
            plan.Execute(sql.ToString(), args);
        }
    }

    /// <summary>Guards against more than <paramref name="max"/> characters (paths and values) at or below <paramref name="path"/>: what counts against a quota.</summary>
    public static void GuardSubtreeSize(WritePlan plan, string path, long max, Func<Exception> refusal) =>
        plan.Guard(
            "SELECT 1 FROM (SELECT COALESCE(SUM(LENGTH(path) + LENGTH(value)), 0) AS size FROM tree WHERE path >= @lo AND path < @hi) s WHERE s.size > @max",
            refusal, ("@lo", path), ("@hi", BelowEnd(path)), ("@max", max));

    /// <summary>Guards against more than <paramref name="max"/> children of <paramref name="collection"/> holding <paramref name="text"/> at <paramref name="field"/> (an index seek).</summary>
    public static void GuardCountWithText(WritePlan plan, string collection, string field, string text, int max, Func<Exception> refusal) =>
        plan.Guard(
            "SELECT 1 FROM (SELECT COUNT(*) AS n FROM tree WHERE coll = @coll AND field = @field AND srank = @rank AND snum IS NULL AND sstr = @value) c WHERE c.n > @max",
            refusal, ("@coll", collection), ("@field", field), ("@rank", Leaf.RankString), ("@value", JsonTree.SortPrefix(text)), ("@max", max));

    /// <summary>
    /// Guards a row at <paramref name="rowPath"/>: refused with <paramref name="foreign"/> when its
    /// <paramref name="ownerKey"/> child is anything but the string <paramref name="owner"/>, with
    /// <paramref name="ownerless"/> when the row exists without that child. An absent row passes.
    /// </summary>
    public static void GuardRowOwner(WritePlan plan, string rowPath, string ownerKey, string owner, Func<Exception> foreign, Func<Exception> ownerless)
    {
        var ownerPath = rowPath + "/" + ownerKey;
        plan.Guard(
            "SELECT 1 FROM tree WHERE path = @o AND (srank <> @rank OR sstr IS NULL OR sstr <> @owner)",
            foreign, ("@o", ownerPath), ("@rank", Leaf.RankString), ("@owner", JsonTree.SortPrefix(owner)));
        plan.Guard(
            "SELECT 1 WHERE NOT EXISTS (SELECT 1 FROM tree WHERE path = @o)"
            + " AND (EXISTS (SELECT 1 FROM tree WHERE path = @p) OR EXISTS (SELECT 1 FROM tree WHERE path >= @lo AND path < @hi))",
            ownerless, ("@p", rowPath), ("@lo", Below(rowPath)), ("@hi", BelowEnd(rowPath)), ("@o", ownerPath));
    }

    private static bool IsAtOrBelow(string p, string path) =>
        path.Length == 0 || p.Length == path.Length || (p.Length > path.Length && p[path.Length] == '/');

    private static string? ChildPathOf(string p, string parent)
    {
        var start = parent.Length == 0 ? 0 : parent.Length + 1;
        if (p.Length <= start)
        {
            return null;
        }
        var end = p.IndexOf('/', start);
        return end < 0 ? p : p[..end];
    }
}
