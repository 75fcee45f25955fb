using System.Data.Common;
using LaneSiege.Server.Database.Storage;
using LaneSiege.Server.Http;

namespace LaneSiege.Server.Database;

/// <summary>
/// A full name (a profile's "username" followed by its "usernameID" tag) belongs to one account: it is the
/// player's chat identity and the address of invitations, so a write that would give a profile the full name
/// another profile holds is refused. Checked inside the write transaction, after the write's own changes.
/// </summary>
public static class FullNames
{
    public const string UsernameKey = "username";
    public const string TagKey = "usernameID";

    private const string HolderSql =
        "SELECT a.child FROM tree a JOIN tree b ON b.path = a.coll || '/' || a.child || '/" + TagKey + "' " +
        "WHERE a.coll = @coll AND a.field = '" + UsernameKey + "' AND a.srank = @rank AND a.snum IS NULL AND a.sstr = @name " +
        "AND b.srank = @rank AND b.snum IS NULL AND b.sstr = @tag AND a.child <> @uid LIMIT 1";

    // The profile's own name and tag (strings only), and the holder query above with them in place of parameters.
    private const string CheckSql =
        "SELECT n.sstr AS name, t.sstr AS tag, (SELECT a.child FROM tree a JOIN tree b ON b.path = a.coll || '/' || a.child || '/" + TagKey + "' " +
        "WHERE a.coll = @coll AND a.field = '" + UsernameKey + "' AND a.srank = @rank AND a.snum IS NULL AND a.sstr = n.sstr " +
        "AND b.srank = @rank AND b.snum IS NULL AND b.sstr = t.sstr AND a.child <> @uid LIMIT 1) AS holder " +
        "FROM tree n, tree t WHERE n.path = @n AND t.path = @t AND n.srank = @rank AND n.sstr IS NOT NULL AND t.srank = @rank AND t.sstr IS NOT NULL";

    /// <summary>Whether one of <paramref name="ops"/> may change the full name of <paramref name="uid"/>'s profile.</summary>
    public static bool Touches(string uid, IReadOnlyList<WriteOp> ops)
    {
        foreach (var op in ops)
        {
            var p = op.Path;
            if (p.Depth >= 2 && p[0] == AccessRules.Profiles && p[1] == uid
                && (p.Depth == 2 || p[2] is UsernameKey or TagKey))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Guards against <paramref name="uid"/>'s profile, as the write leaves it, holding a full name that another
    /// profile holds (409), and plans the read of that full name; <see cref="NameOf"/> reads its answer.
    /// </summary>
    public static int PlanCheck(WritePlan plan, string uid)
    {
        var prefix = AccessRules.Profiles + "/" + uid + "/";
        (string, object?)[] args = [("@coll", AccessRules.Profiles), ("@rank", Leaf.RankString), ("@n", prefix + UsernameKey), ("@t", prefix + TagKey), ("@uid", uid)];
        plan.Guard("SELECT 1 FROM (" + CheckSql + ") f WHERE f.holder IS NOT NULL",
            () => new ApiException(409, ErrorCodes.FullNameTaken, "this name and tag belong to another player"), args);
        return plan.Query(CheckSql, args);
    }

    /// <summary>The full name <see cref="PlanCheck"/> read, or null when the profile has none.</summary>
    public static string? NameOf(List<object?[]> rows) => rows.Count == 0 ? null : (string)rows[0][0]! + (string)rows[0][1]!;

    /// <summary>The username and tag of <paramref name="uid"/>'s profile when both are strings.</summary>
    public static (string Name, string Tag)? Of(DbConnection c, DbTransaction? tx, string uid)
    {
        var prefix = AccessRules.Profiles + "/" + uid + "/";
        using var cmd = c.Command(tx, "SELECT path, srank, sstr FROM tree WHERE path = @n OR path = @t");
        cmd.Add("@n", prefix + UsernameKey);
        cmd.Add("@t", prefix + TagKey);
        string? name = null, tag = null;
        using (var r = cmd.ExecuteReader())
        {
            while (r.Read())
            {
                if (r.GetInt32(1) != Leaf.RankString || r.IsDBNull(2))
                {
                    continue;
                }
                if (r.GetString(0).EndsWith("/" + UsernameKey, StringComparison.Ordinal))
                {
                    name = r.GetString(2);
                }
                else
                {
                    tag = r.GetString(2);
                }
            }
        }
        return name is null || tag is null ? null : (name, tag);
    }

    /// <summary>Another account whose profile holds this username and tag, or null.</summary>
    public static string? HolderOther(DbConnection c, DbTransaction? tx, string uid, string name, string tag)
    {
        using var cmd = c.Command(tx, HolderSql);
        cmd.Add("@coll", AccessRules.Profiles);
        cmd.Add("@rank", Leaf.RankString);
        cmd.Add("@name", name);
        cmd.Add("@tag", tag);
        cmd.Add("@uid", uid);
        using var r = cmd.ExecuteReader();
        return r.Read() ? r.GetString(0) : null;
    }
}
