using System.Globalization;

namespace LaneSiege.Game.Profile;

/// <summary>
/// Every database path the game reads or writes. Profile children are paths relative to the record
/// (PlayerUser/uid), as named in one update of children.
/// </summary>
public static class DatabasePaths
{
    /// <summary>Root child of the profile records.</summary>
    public const string PlayerUserRoot = "PlayerUser";

    /// <summary>Default root child of the leaderboard rows.</summary>
    public const string AllScoresRoot = "all_scores";

    public const string Username = "username";
    public const string UsernameID = "usernameID";
    public const string FriendList = "friendList";
    public const string Cur = "cur";
    public const string Rcur = "rcur";
    public const string Elo = "elo";
    public const string Exp = "exp";
    public const string Lvl = "lvl";
    public const string Cards = "cards";
    public const string Code = "code";

    /// <summary>Leaderboard row children.</summary>
    public const string UserId = "user_id";
    public const string Score = "score";
    public const string Data = "data";

    /// <summary>PlayerUser/uid: the whole record of one user.</summary>
    public static string Profile(string uid) => PlayerUserRoot + "/" + uid;

    /// <summary>"chests/chest" followed by the slot number (0 to 6).</summary>
    public static string ChestSlot(int slot)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(slot, Chests.SlotCount);
        return "chests/chest" + slot.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"atkunits/atkN" or "defunits/defN": cards of unit N (1 to 6).</summary>
    public static string UnitCards(bool isAttack, int unit) => UnitCards(UnitKeys.Of(isAttack, unit));

    /// <summary>The card counter path of a unit key: "atkunits/" + key when the key contains "atk", else "defunits/" + key.</summary>
    public static string UnitCards(string unitKey) =>
        (unitKey.Contains("atk", StringComparison.Ordinal) ? "atkunits/" : "defunits/") + unitKey;

    /// <summary>"atkunits/atkLN" or "defunits/defLN": level of unit N (1 to 6).</summary>
    public static string UnitLevel(bool isAttack, int unit)
    {
        var key = UnitKeys.Of(isAttack, unit);
        return (isAttack ? "atkunits/atkL" : "defunits/defL") + key[3];
    }

    /// <summary>A leaderboard row: root/row.</summary>
    public static string ScoreRow(string row, string root = AllScoresRoot) => root + "/" + row;
}
