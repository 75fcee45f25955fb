using System.Globalization;
using System.Reflection;
using LaneSiege.Server.Http;

namespace LaneSiege.Server.Auth;

/// <summary>
/// What a new password must be: at least <see cref="MinLength"/> characters counted as code points (so an emoji is
/// one, as a player counts it), at most <see cref="AuthService.MaxPasswordLength"/> UTF-16 units, and none of the
/// commonest passwords (the shipped list, compared without case).
/// </summary>
public static class PasswordRule
{
    public const int MinLength = 8;

    private static readonly Lazy<HashSet<string>> Common = new(Load);

    /// <summary>How many passwords the shipped list holds.</summary>
    public static int CommonCount => Common.Value.Count;

    /// <summary>Refuses a missing, weak or oversized password with the sign-in forms' codes.</summary>
    public static void Check(string? password)
    {
        if (string.IsNullOrEmpty(password))
        {
            throw ApiException.BadRequest(ErrorCodes.MissingPassword, "password is required");
        }
        if (password.Length > AuthService.MaxPasswordLength)
        {
            throw ApiException.BadRequest(ErrorCodes.BadRequest, "the password is too long");
        }
        if (CodePoints(password) < MinLength)
        {
            throw ApiException.BadRequest(ErrorCodes.WeakPassword, $"the password must have at least {MinLength} characters");
        }
        if (IsCommon(password))
        {
            throw ApiException.BadRequest(ErrorCodes.WeakPassword, "this password is one of the most common ones; choose another");
        }
    }

    public static bool IsCommon(string password) => Common.Value.Contains(password.ToLowerInvariant());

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
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("LaneSiege.Server.common-passwords.txt")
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
