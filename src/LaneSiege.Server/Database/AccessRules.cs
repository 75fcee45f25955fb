using LaneSiege.Server.Http;

namespace LaneSiege.Server.Database;

/// <summary>
/// Who may read and write where, default deny: a user reads and writes only its own profile subtree; leaderboard
/// rows are readable by every signed-in user, and a row is created or removed only by the user its user_id names.
/// </summary>
public static class AccessRules
{
    public const string Profiles = "PlayerUser";
    public const string Leaderboard = "all_scores";
    public const string RowOwnerKey = "user_id";

    public static bool CanRead(string uid, DbPath path)
    {
        if (path.Depth >= 2 && path[0] == Profiles)
        {
            return path[1] == uid;
        }
        return path.Depth >= 1 && path[0] == Leaderboard;
    }

    /// <summary>Checks a write of <paramref name="path"/>; answers whether the store must also check the row's current owner.</summary>
    public static bool CheckWrite(string uid, DbPath path, System.Text.Json.JsonElement? value)
    {
        if (path.Depth >= 2 && path[0] == Profiles && path[1] == uid)
        {
            return false;
        }
        if (path.Depth == 2 && path[0] == Leaderboard)
        {
            if (value is { } v && v.ValueKind != System.Text.Json.JsonValueKind.Null && !IsOwnRow(uid, v))
            {
                throw ApiException.Forbidden("a leaderboard row must carry your own user_id");
            }
            return true;
        }
        throw ApiException.Forbidden();
    }

    private static bool IsOwnRow(string uid, System.Text.Json.JsonElement row) =>
        row.ValueKind == System.Text.Json.JsonValueKind.Object
        && row.TryGetProperty(RowOwnerKey, out var owner)
        && owner.ValueKind == System.Text.Json.JsonValueKind.String
        && owner.GetString() == uid;
}
