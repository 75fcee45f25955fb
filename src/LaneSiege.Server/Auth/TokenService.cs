using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace LaneSiege.Server.Auth;

/// <summary>
/// ID tokens: header.payload.signature in base64url, HMAC-SHA256 signed, valid one hour. Only tokens whose header
/// names exactly this algorithm, with a valid signature and an expiry in the future, are accepted.
/// Refresh tokens are 256 random bits, kept by the server only as their SHA-256.
/// </summary>
public sealed class TokenService
{
    public const int IdTokenSeconds = 3600;
    public static readonly TimeSpan RefreshLifetime = TimeSpan.FromDays(90);
    private const string Algorithm = "HS256";
    private static readonly string Header = Base64Url(Encoding.UTF8.GetBytes("{\"alg\":\"HS256\",\"typ\":\"JWT\"}"));

    private readonly byte[] _key;
    private readonly TimeProvider _time;

    public TokenService(byte[] key, TimeProvider time)
    {
        if (key.Length < 32)
        {
            throw new ArgumentException("the signing key must have at least 32 bytes", nameof(key));
        }
        _key = key;
        _time = time;
    }

    /// <summary>The key from the setting, else from the data folder, else a new random one saved there (readable by the owner only).</summary>
    public static byte[] LoadOrCreateKey(string? setting, string dataDirectory)
    {
        if (setting is not null)
        {
            return Decode(setting, "the SigningKey setting");
        }
        var file = Path.Combine(dataDirectory, "signing.key");
        if (File.Exists(file))
        {
            return Decode(File.ReadAllText(file).Trim(), file);
        }
        var key = RandomNumberGenerator.GetBytes(64);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        using (var w = new StreamWriter(file, Encoding.ASCII, options))
        {
            w.Write(Convert.ToBase64String(key));
        }
        return key;
    }

    private static byte[] Decode(string base64, string source)
    {
        try
        {
            var key = Convert.FromBase64String(base64);
            return key.Length >= 32 ? key : throw new InvalidOperationException($"{source} must hold at least 32 bytes");
        }
        catch (FormatException)
        {
            throw new InvalidOperationException($"{source} must be base64");
        }
    }

    /// <summary>
    /// A token for <paramref name="uid"/> of session generation <paramref name="generation"/> (the account's count of
    /// "end every session"), with the time of the sign-in that proved the password (0 when it was a refresh).
    /// </summary>
    public string CreateIdToken(string uid, long generation = 0, long authTime = 0)
    {
        var now = _time.GetUtcNow().ToUnixTimeSeconds();
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("sub", uid);
            w.WriteNumber("iat", now);
            w.WriteNumber("exp", now + IdTokenSeconds);
            w.WriteNumber("gen", generation);
            w.WriteNumber("auth_time", authTime);
            w.WriteEndObject();
        }
        var signed = Header + "." + Base64Url(buffer.ToArray());
        return signed + "." + Base64Url(HMACSHA256.HashData(_key, Encoding.ASCII.GetBytes(signed)));
    }

    /// <summary>The user id of a valid, unexpired token, else null (the signature only: sessions are the caller's to check).</summary>
    public string? Validate(string token) => Read(token)?.Uid;

    /// <summary>The claims of a valid, unexpired token, else null.</summary>
    public IdTokenClaims? Read(string token)
    {
        var parts = token.Split('.');
        if (parts.Length != 3 || parts[0].Length > 256 || parts[1].Length > 2048)
        {
            return null;
        }
        try
        {
            using (var header = JsonDocument.Parse(FromBase64Url(parts[0])))
            {
                if (header.RootElement.ValueKind != JsonValueKind.Object
                    || !header.RootElement.TryGetProperty("alg", out var alg)
                    || alg.ValueKind != JsonValueKind.String
                    || alg.GetString() != Algorithm)
                {
                    return null;
                }
            }
            var expected = HMACSHA256.HashData(_key, Encoding.ASCII.GetBytes(parts[0] + "." + parts[1]));
            if (!CryptographicOperations.FixedTimeEquals(expected, FromBase64Url(parts[2])))
            {
                return null;
            }
            using var payload = JsonDocument.Parse(FromBase64Url(parts[1]));
            var root = payload.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("exp", out var exp) || exp.ValueKind != JsonValueKind.Number
                || !root.TryGetProperty("sub", out var sub) || sub.ValueKind != JsonValueKind.String)
            {
                return null;
            }
            if (exp.GetInt64() <= _time.GetUtcNow().ToUnixTimeSeconds() || sub.GetString() is not { } uid)
            {
                return null;
            }
            // Tokens from before sessions were counted carry neither: generation 0, no recent sign-in.
            return new IdTokenClaims(uid, Number(root, "gen"), Number(root, "auth_time"));
        }
        catch (Exception e) when (e is FormatException or JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    private static long Number(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n) ? n : 0;

    public static string NewSecret() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static string HashSecret(string secret) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    public static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public static byte[] FromBase64Url(string s)
    {
        var b = s.Replace('-', '+').Replace('_', '/');
        return Convert.FromBase64String(b.PadRight(b.Length + ((4 - (b.Length % 4)) % 4), '='));
    }
}
