using System.Security.Cryptography;

namespace LaneSiege.Game.Account;

/// <summary>The random e-mail address and password of a guest account.</summary>
public static class GuestAccount
{
    /// <summary>The characters of the local part and of the password.</summary>
    public const string Alphabet = "abcdefghijklmnopqrstuvwxyz0123456789";

    /// <summary>
    /// A length from 7 to 9 and that many characters, each uniform over <see cref="Alphabet"/>.
    /// <paramref name="next"/> gives a whole number in [min, max); by default a cryptographic source, as the
    /// same draw makes the password.
    /// </summary>
    public static string Draw(Func<int, int, int>? next = null) => Draw(7, next);

    /// <summary>
    /// A guest password: drawn like the address, from 8 characters on, since the server takes no password shorter
    /// than the login form's 8.
    /// </summary>
    public static string Password(Func<int, int, int>? next = null) => Draw(8, next);

    private static string Draw(int minLength, Func<int, int, int>? next)
    {
        next ??= RandomNumberGenerator.GetInt32;
        var n = next(minLength, 10);
        var chars = new char[n];
        for (var i = 0; i < n; i++)
            chars[i] = Alphabet[next(0, Alphabet.Length)];
        return new string(chars);
    }

    /// <summary>A guest address: a drawn local part, the at sign and the guest domain.</summary>
    public static string Address(string domain, Func<int, int, int>? next = null) => Draw(next) + "@" + domain;
}
