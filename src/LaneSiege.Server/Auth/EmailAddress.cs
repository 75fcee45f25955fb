namespace LaneSiege.Server.Auth;

/// <summary>E-mail address checks; addresses are compared case-insensitively through their normal form.</summary>
public static class EmailAddress
{
    public const int MaxLength = 254;

    public static string Normalize(string email) => email.Trim().ToLowerInvariant();

    /// <summary>One "@" with a non-empty local part and a dotted domain, no spaces or control characters.</summary>
    public static bool IsValid(string email)
    {
        var e = email.Trim();
        if (e.Length is 0 or > MaxLength || e.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)))
        {
            return false;
        }
        var at = e.IndexOf('@');
        if (at <= 0 || at != e.LastIndexOf('@') || at == e.Length - 1)
        {
            return false;
        }
        var domain = e[(at + 1)..];
        var dot = domain.IndexOf('.');
        return dot > 0 && dot < domain.Length - 1 && !domain.Contains("..", StringComparison.Ordinal);
    }
}
