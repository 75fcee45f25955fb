using System.Globalization;

namespace LaneSiege.Game.Social;

/// <summary>
/// Full names ("username" followed by the five-character tag "#" and four digits) as the friend list keeps
/// them: the stored ";"-separated list, the display name, and the checks of a name typed into the add form.
/// </summary>
public static class FriendNames
{
    /// <summary>Length of the tag at the end of a full name.</summary>
    public const int TagLength = 5;

    public const string NoValidUsername = "No valid username";
    public const string FriendAlreadyAdded = "Friend already added";

    /// <summary>The full name without its tag.</summary>
    public static string DisplayName(string fullName) =>
        fullName.Length > TagLength ? fullName[..^TagLength] : "";

    /// <summary>The stored list split on ";" (empty pieces kept, as readers see them).</summary>
    public static List<string> Split(string stored) => [.. (stored ?? "").Split(';')];

    /// <summary>The entries the chat connection follows: longer than 4 characters, so empty pieces vanish.</summary>
    public static List<string> ChatEntries(IEnumerable<string> entries) => [.. entries.Where(e => e.Length > 4)];

    /// <summary>Whether <paramref name="name"/> is one of the stored entries.</summary>
    public static bool Contains(string stored, string name) => Split(stored).Contains(name);

    /// <summary>The stored list with <paramref name="name"/> appended after a ";" (alone when the list is empty).</summary>
    public static string Append(string stored, string name) => string.IsNullOrEmpty(stored) ? name : stored + ";" + name;

    /// <summary>The list as a sort rebuilds it: every full name followed by ";".</summary>
    public static string Rebuild(IEnumerable<string> names) => string.Concat(names.Select(n => n + ";"));

    /// <summary>Why <paramref name="candidate"/> cannot be added, or null when it can.</summary>
    public static string? CheckCandidate(string candidate, string ownFullName, string stored)
    {
        if (candidate == ownFullName || candidate.Length < 8 || candidate[^TagLength] != '#'
            || !int.TryParse(candidate[^4..], NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
            return NoValidUsername;
        if (Contains(stored, candidate))
            return FriendAlreadyAdded;
        if (candidate.Count(c => c == '#') > 1)
            return NoValidUsername;
        return null;
    }

    /// <summary>An invitation's remaining time t as minutes and seconds of t + 1: 300 seconds show "5:00".</summary>
    public static string Countdown(float timeRemaining)
    {
        var t = timeRemaining + 1f;
        return string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}", MathF.Floor(t / 60f), MathF.Floor(t % 60f));
    }
}
