using System.Text;
using System.Text.Json;
using LaneSiege.Server.Database.Storage;
using LaneSiege.Server.Http;

namespace LaneSiege.Server.Database;

/// <summary>The JSON tree: reads, ordered queries and all-or-nothing writes over a storage provider.</summary>
public sealed class TreeStore(StorageProvider storage, PushKeys keys)
{
    /// <summary>Characters (paths and values) one user's profile may hold: a full record takes under two thousand.</summary>
    public const long ProfileQuota = 256 * 1024;

    /// <summary>Leaderboard rows one user may have at once: the game keeps one (two for a moment while it replaces it) and reads several alike.</summary>
    public const int RowsPerUser = 16;

    /// <summary>The JSON value at <paramref name="path"/>, "null" when nothing is there.</summary>
    public async Task<string> ReadAsync(DbPath path)
    {
        await using var c = storage.OpenRead();
        return JsonTree.ToJson(path.Text, TreeSql.ReadSubtree(c, null, path.Text));
    }

    /// <summary>A JSON array of <c>{"key", "value"}</c> for the children <paramref name="query"/> selects, in ascending order.</summary>
    public async Task<string> QueryAsync(DbPath path, TreeQuery query)
    {
        // One statement: it sees one state of the tree without a transaction around it.
        await using var c = storage.OpenRead();
        var children = TreeSql.Query(c, null, path.Text, query);
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartArray();
            var childPrefix = path.Depth == 0 ? "" : path.Text + "/";
            foreach (var (key, rows) in children)
            {
                w.WriteStartObject();
                w.WriteString("key", key);
                w.WritePropertyName("value");
                JsonTree.Write(w, childPrefix + key, rows);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>A write changed (or may have changed) an account's full name: the uid, then the full name it now holds ("" for none).</summary>
    public event Action<string, string>? FullNameWritten;

    /// <summary>Applies every op in one transaction: all of them or, on any refusal, none.</summary>
    public async Task WriteAsync(string uid, IReadOnlyList<WriteOp> ops)
    {
        // Each path against the set of all: linear in the number of paths, whatever their count.
        var paths = new HashSet<string>(StringComparer.Ordinal);
        foreach (var op in ops)
        {
            if (!paths.Add(op.Path.Text))
            {
                throw Overlap(op.Path, op.Path);
            }
        }
        foreach (var op in ops)
        {
            var ancestor = new StringBuilder();
            for (var i = 0; i < op.Path.Depth - 1; i++)
            {
                ancestor.Append(i == 0 ? "" : "/").Append(op.Path[i]);
                if (paths.Contains(ancestor.ToString()))
                {
                    throw Overlap(DbPath.Parse(ancestor.ToString()), op.Path);
                }
            }
            if (op.Path.Depth > 0 && paths.Contains(""))
            {
                throw Overlap(DbPath.Root, op.Path);
            }
        }
        var plan = new WritePlan { LocksFullNames = FullNames.Touches(uid, ops) };
        // The rows' owners as they were, then every path's removal and every leaf's insert: the paths do not
        // overlap, so this is the same as replacing them one after the other.
        foreach (var op in ops.Where(o => o.CheckRowOwner))
        {
            TreeSql.GuardRowOwner(plan, op.Path.Text, AccessRules.RowOwnerKey, uid,
                () => ApiException.Forbidden("this leaderboard row belongs to another user"),
                () => ApiException.Forbidden("this leaderboard row has no owner"));
        }
        TreeSql.PlanRemove(plan, ops.Select(o => o.Path).ToList());
        TreeSql.PlanInsert(plan, ops.SelectMany(o => o.Leaves).ToList(), storage.InsertChunk);
        // Measured after the ops, inside their transaction: a write past the quota is rolled back whole.
        if (ops.Any(o => o.Leaves.Count > 0 && o.Path.Depth >= 2 && o.Path[0] == AccessRules.Profiles))
        {
            TreeSql.GuardSubtreeSize(plan, AccessRules.Profiles + "/" + uid, ProfileQuota,
                () => new ApiException(403, ErrorCodes.QuotaExceeded, $"a profile may hold at most {ProfileQuota} characters"));
        }
        if (ops.Any(o => o.CheckRowOwner && o.Leaves.Count > 0))
        {
            TreeSql.GuardCountWithText(plan, AccessRules.Leaderboard, AccessRules.RowOwnerKey, uid, RowsPerUser,
                () => new ApiException(403, ErrorCodes.QuotaExceeded, $"a user may have at most {RowsPerUser} leaderboard rows"));
        }
        var names = plan.LocksFullNames ? FullNames.PlanCheck(plan, uid) : -1;
        var fullName = await storage.WritesFor(uid).RunAsync(plan, answers => names >= 0 ? FullNames.NameOf(answers[names]) ?? "" : null);
        if (fullName is not null)
        {
            FullNameWritten?.Invoke(uid, fullName);
        }
    }

    /// <summary>The full name of <paramref name="uid"/>'s profile, or null when it has none.</summary>
    public async Task<string?> FullNameOfAsync(string uid)
    {
        await using var c = storage.OpenRead();
        return FullNames.Of(c, null, uid) is var (name, tag) ? name + tag : null;
    }

    /// <summary>
    /// Whether <paramref name="fullName"/> is the full name of <paramref name="uid"/>'s profile and of no other
    /// account's (a name two profiles already shared before names were kept unique belongs to neither).
    /// </summary>
    public async Task<bool> HoldsFullNameAsync(string uid, string fullName)
    {
        await using var c = storage.OpenRead();
        await using var tx = storage.BeginRead(c);
        var own = FullNames.Of(c, tx, uid);
        var holds = own is var (name, tag) && string.Equals(name + tag, fullName, StringComparison.Ordinal)
            && FullNames.HolderOther(c, tx, uid, name, tag) is null;
        tx.Commit();
        return holds;
    }

    /// <summary>Stores <paramref name="value"/> under a new time-ordered key of <paramref name="path"/> and answers the key.</summary>
    public async Task<string> PushAsync(string uid, DbPath path, JsonElement value)
    {
        var key = keys.Next();
        await WriteAsync(uid, [WriteOp.For(uid, path.Child(key), value)]);
        return key;
    }

    private static ApiException Overlap(DbPath a, DbPath b) =>
        ApiException.BadRequest(ErrorCodes.ConflictingPaths, $"the updated paths {a} and {b} overlap");
}
