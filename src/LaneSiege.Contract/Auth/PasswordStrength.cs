using System.Globalization;
using System.Reflection;

namespace LaneSiege.Contract.Auth;

/// <summary>
/// What a new password must be to count as strong: at least <see cref="MinLength"/> characters counted as code
/// points (so an emoji is one, as a player counts it) and none of the commonest passwords (the shipped list,
/// compared without case). The server refuses anything else as weak; the sign-up form says what is missing.
/// </summary>
public static class PasswordStrength
{
    public const int MinLength = 8;

    private static readonly Lazy<HashSet<string>> Common = new(Load);

    /// <summary>How many passwords the shipped list holds.</summary>
    public static int CommonCount => Common.Value.Count;

    /// <summary>What keeps a password from being strong; <see cref="PasswordWeakness.None"/> when nothing does.</summary>
    public static PasswordWeakness Check(string password) =>
        CodePoints(password) < MinLength ? PasswordWeakness.TooShort
        : IsCommon(password) ? PasswordWeakness.Common
        : PasswordWeakness.None;

    /// <summary>How many more characters a password needs to be long enough (0 once it is).</summary>
    public static int Missing(string password) => Math.Max(0, MinLength - CodePoints(password));

    public static bool IsCommon(string password) => Common.Value.Contains(password.ToLowerInvariant());

    /// <summary>Characters as a player counts them: a surrogate pair is one.</summary>
    public static int CodePoints(string s)
    {
        var n = 0;
        for (var i = 0; i < s.Length; i++)
        {
            n++;
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                i++;
            }
        }
        return n;
    }

    private static HashSet<string> Load()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("LaneSiege.Contract.common-passwords.txt")
            ?? throw new InvalidOperationException("the list of common passwords is missing from the build");
        using var reader = new StreamReader(stream);
        var set = new HashSet<string>(StringComparer.Ordinal);
        while (reader.ReadLine() is { } line)
        {
            if (line.Length > 0)
            {
                set.Add(line.ToLower(CultureInfo.InvariantCulture));
            }
        }
        return set;
    }
}
