using System.Globalization;
using LaneSiege.Services.Database;

namespace LaneSiege.Game.Account.Leaderboard;

/// <summary>One leaderboard row: user id, name, rating and optional named values.</summary>
public sealed class PlayerElo
{
    public static string UserIDPath = "user_id";
    public static string UsernamePath = "username";
    public static string ScorePath = "score";
    public static string OtherDataPath = "data";

    public string UserID;
    public string? Username;
    public long Score;
    public Dictionary<string, object?>? OtherData;

    /// <summary>Reads a row; a score that does not parse as a 64-bit decimal integer becomes the smallest 64-bit value.</summary>
    public PlayerElo(DbSnapshot record)
    {
        ArgumentNullException.ThrowIfNull(record);
        UserID = TextOf(record.Child(UserIDPath).Value);
        if (record.HasChild(UsernamePath))
            Username = TextOf(record.Child(UsernamePath).Value);
        Score = long.TryParse(TextOf(record.Child(ScorePath).Value), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var score)
            ? score
            : long.MinValue;
        var data = record.Child(OtherDataPath);
        if (data.Exists && data.HasChildren)
        {
            OtherData = new Dictionary<string, object?>(StringComparer.Ordinal);
            foreach (var child in data.Children)
                OtherData[child.Key!] = child.Value;
        }
    }

    public PlayerElo(string userId, string? username, long score, Dictionary<string, object?>? otherData)
    {
        UserID = userId;
        Username = username;
        Score = score;
        OtherData = otherData;
    }

    /// <summary>The row of a record; none when the record is missing or lacks a user id or a score.</summary>
    public static PlayerElo? CreateScoreFromRecord(DbSnapshot? record)
    {
        if (record is null || !record.Exists || !record.HasChild(UserIDPath) || !record.HasChild(ScorePath))
            return null;
        return new PlayerElo(record);
    }

    /// <summary>The row as stored: user id, name, score as a 64-bit integer, and the named values when there are any.</summary>
    public Dictionary<string, object?> ToDictionary()
    {
        var map = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            [UserIDPath] = UserID,
            [UsernamePath] = Username,
            [ScorePath] = Score,
        };
        if (OtherData is not null)
            map[OtherDataPath] = OtherData;
        return map;
    }

    /// <summary>Rows are equal when their user ids and scores are.</summary>
    public override bool Equals(object? obj) => obj is PlayerElo other && other.UserID == UserID && other.Score == Score;

    public override int GetHashCode() => HashCode.Combine(UserID, Score);

    private static string TextOf(object? value) => value switch
    {
        null => "",
        string s => s,
        bool b => b ? "True" : "False",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
