using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace LaneSiege.Server.Auth;

/// <summary>
/// Salted PBKDF2 password hashes, stored as "pbkdf2-sha256$iterations$salt$hash". A hash made with fewer
/// iterations than today's is reported for upgrade, and the caller rehashes it after a successful check.
/// </summary>
public static class PasswordHasher
{
    public const int Iterations = 600_000;
    private const int Sha512Iterations = 210_000;
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    // Checked against when the account does not exist, so that both answers take the same time.
    private static readonly Lazy<string> Dummy = new(() => Hash("no such account"));

    public static string Hash(string password) => Hash(password, HashAlgorithmName.SHA256, Iterations);

    public static string Hash(string password, HashAlgorithmName algorithm, int iterations)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, algorithm, HashBytes);
        var name = algorithm == HashAlgorithmName.SHA512 ? "pbkdf2-sha512" : "pbkdf2-sha256";
        return string.Join('$', name, iterations.ToString(CultureInfo.InvariantCulture), Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    /// <summary>Checks a password in fixed time; <paramref name="needsUpgrade"/> tells that the stored hash is weaker than today's.</summary>
    public static bool Verify(string password, string? stored, out bool needsUpgrade)
    {
        needsUpgrade = false;
        var parts = (stored ?? Dummy.Value).Split('$');
        if (parts.Length != 4 || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var iterations) || iterations < 1)
        {
            return false;
        }
        var algorithm = parts[0] switch
        {
            "pbkdf2-sha256" => HashAlgorithmName.SHA256,
            "pbkdf2-sha512" => HashAlgorithmName.SHA512,
            _ => default,
        };
        if (algorithm == default)
        {
            return false;
        }
        byte[] salt, expected;
        try
        {
            salt = Convert.FromBase64String(parts[2]);
            expected = Convert.FromBase64String(parts[3]);
        }
        catch (FormatException)
        {
            return false;
        }
        var actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, algorithm, expected.Length);
        var ok = CryptographicOperations.FixedTimeEquals(actual, expected) && stored is not null;
        needsUpgrade = ok && (algorithm == HashAlgorithmName.SHA256 ? iterations < Iterations : iterations < Sha512Iterations);
        return ok;
    }
}
