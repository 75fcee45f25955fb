/*
 * Covers the life of ID and refresh tokens, the refusal of forged ones, and the stored signing
 * key. Forged tokens start as text templates, because the test data is built before any server,
 * user or clock exists. Forge and Payload write a template of header, payload and signature mark
 * parted by bars; the test fills in the uid, and Resign fills in the times, encodes the parts and
 * signs them.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using LaneSiege.Server.Auth;
using LaneSiege.Server.Tests.Support;

namespace LaneSiege.Server.Tests.Auth;

public sealed class TokenTests
{
    [Theory]
    [MemberData(nameof(Providers.All), MemberType = typeof(Providers))]
    public async Task An_id_token_expires_after_one_hour_and_a_refresh_gives_a_working_one(string provider)
    {
        await using var s = await TestServer.StartAsync(provider);
        var user = await s.SignUpAsync();
        var path = $"db/PlayerUser/{user.Uid}";
        Assert.Equal(HttpStatusCode.OK, (await s.SendAsync(HttpMethod.Get, path, null, user.IdToken)).Status);

        s.Clock.Advance(TimeSpan.FromMinutes(59));
        Assert.Equal(HttpStatusCode.OK, (await s.SendAsync(HttpMethod.Get, path, null, user.IdToken)).Status);
        // Brings the clock to exactly 60 minutes, where the token is already expired: there is no
        // grace period.
        s.Clock.Advance(TimeSpan.FromMinutes(1));
        var expired = await s.SendAsync(HttpMethod.Get, path, null, user.IdToken);
        Assert.Equal(HttpStatusCode.Unauthorized, expired.Status);
        Assert.Equal(103, expired.ErrorCode);

        var refreshed = await s.PostJsonAsync("auth/refresh", new { refreshToken = user.RefreshToken });
        Assert.Equal(HttpStatusCode.OK, (await s.SendAsync(HttpMethod.Get, path, null, refreshed.Str("idToken"))).Status);
    }

    [Fact]
    public async Task Sign_out_with_an_expired_id_token_still_revokes_the_refresh_token_it_brings()
    {
        await using var s = await TestServer.StartAsync();
        var user = await s.SignUpAsync();
        var other = await s.PostJsonAsync("auth/signIn", new { email = user.Email, password = user.Password });
        s.Clock.Advance(TimeSpan.FromHours(2));
        // The ID token ran out an hour ago, so the refresh token in the body is what identifies
        // the session to end.
        Assert.Equal(HttpStatusCode.OK, (await s.PostJsonAsync("auth/signOut", new { refreshToken = user.RefreshToken }, user.IdToken)).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await s.PostJsonAsync("auth/refresh", new { refreshToken = user.RefreshToken })).Status);
        // Only the session that signed out ends; the other device stays signed in.
        Assert.Equal(HttpStatusCode.OK, (await s.PostJsonAsync("auth/refresh", new { refreshToken = other.Str("refreshToken") })).Status);
        // With an expired ID token, an unknown refresh token proves nothing, and neither does a
        // request with no token at all.
        Assert.Equal(HttpStatusCode.Unauthorized, (await s.PostJsonAsync("auth/signOut", new { refreshToken = "unknown" }, user.IdToken)).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await s.SendAsync(HttpMethod.Post, "auth/signOut")).Status);
    }

    /// <summary>
    /// Each row has one flaw. Resign signs with HMAC-SHA256 whatever the header says, so the rows
    /// with a wrong or missing algorithm carry a correct signature and must be refused for their
    /// header. The rows without bars are sent as they stand.
    /// </summary>
    public static TheoryData<string, string> ForgedTokens => new()
    {
        { "none algorithm", Forge("{\"alg\":\"none\",\"typ\":\"JWT\"}", Payload(exp: true), sign: false) },
        { "none algorithm with signature", Forge("{\"alg\":\"none\"}", Payload(exp: true), sign: true) },
        { "other algorithm", Forge("{\"alg\":\"HS512\",\"typ\":\"JWT\"}", Payload(exp: true), sign: true) },
        { "no algorithm", Forge("{\"typ\":\"JWT\"}", Payload(exp: true), sign: true) },
        { "no expiry", Forge("{\"alg\":\"HS256\",\"typ\":\"JWT\"}", Payload(exp: false), sign: true) },
        { "expired", Forge("{\"alg\":\"HS256\",\"typ\":\"JWT\"}", Payload(exp: true, expOffset: -10), sign: true) },
        { "wrong key", Forge("{\"alg\":\"HS256\",\"typ\":\"JWT\"}", Payload(exp: true), sign: true, key: new byte[64]) },
        { "garbage", "not.a.token" },
        { "two parts", "abc.def" },
        { "empty", "" },
    };

    [Theory]
    [MemberData(nameof(ForgedTokens))]
    public async Task Forged_tokens_are_refused(string name, string template)
    {
        Assert.NotEmpty(name);
        // The test picks the key itself, so that it can sign tokens the server would accept.
        var key = RandomNumberGenerator.GetBytes(48);
        await using var s = await TestServer.StartAsync(configure: o => o.SigningKey = Convert.ToBase64String(key));
        var user = await s.SignUpAsync();
        // Must run before Resign, which encodes the payload and would hide the UID placeholder
        // from a text search.
        var token = template.Replace("UID", user.Uid, StringComparison.Ordinal);
        token = Resign(token, key, s.Clock.GetUtcNow().ToUnixTimeSeconds());
        var a = await s.SendAsync(HttpMethod.Get, $"db/PlayerUser/{user.Uid}", null, token);
        Assert.Equal(HttpStatusCode.Unauthorized, a.Status);

        // The same construction with the right header and key is accepted, so the refusals above are for their flaw.
        var good = Resign(Forge("{\"alg\":\"HS256\",\"typ\":\"JWT\"}", Payload(exp: true), sign: true).Replace("UID", user.Uid, StringComparison.Ordinal), key, s.Clock.GetUtcNow().ToUnixTimeSeconds());
        Assert.Equal(HttpStatusCode.OK, (await s.SendAsync(HttpMethod.Get, $"db/PlayerUser/{user.Uid}", null, good)).Status);
    }

    [Fact]
    public async Task A_generated_signing_key_is_kept_in_the_data_folder_for_the_owner_only()
    {
        await using var s = await TestServer.StartAsync();
        var file = Path.Combine(s.DataDirectory, "signing.key");
        Assert.True(File.Exists(file));
        // File.GetUnixFileMode is not supported on Windows. Elsewhere the comparison is exact, so
        // any right for group or others fails it.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        }
        // The file holds Base64 text, so the length is measured on the decoded bytes: at least 32,
        // or 256 bits.
        Assert.True(Convert.FromBase64String(await File.ReadAllTextAsync(file)).Length >= 32);
    }

    // Templates carry placeholders filled once the key and the clock are known: NOW+N for times, SIGN for an HMAC with KEY.
    private static string Payload(bool exp, int expOffset = 600) =>
        exp ? "{\"sub\":\"UID\",\"iat\":NOW+0,\"exp\":NOW+" + expOffset + "}" : "{\"sub\":\"UID\",\"iat\":NOW+0}";

    /// <summary>
    /// Leaves the last part empty for an unsigned token, writes SIGN for the server's key, or SIGN:
    /// with a Base64 key to sign with that one instead.
    /// </summary>
    private static string Forge(string header, string payload, bool sign, byte[]? key = null) =>
        header + "|" + payload + "|" + (sign ? (key is null ? "SIGN" : "SIGN:" + Convert.ToBase64String(key)) : "");

    /// <summary>
    /// Turns a template into a token in the compact JWT form. Text that does not split into exactly
    /// three parts is returned unchanged, which lets the malformed samples through.
    /// </summary>
    private static string Resign(string template, byte[] key, long now)
    {
        var parts = template.Split('|');
        if (parts.Length != 3)
        {
            return template;
        }
        // With now at 1000, NOW+600 becomes 1600 and NOW+-10 becomes 990; the pattern takes the
        // minus sign so that a time can lie in the past.
        var payload = System.Text.RegularExpressions.Regex.Replace(parts[1], @"NOW\+(-?\d+)", m => (now + long.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The signature covers the encoded header and payload with the dot between them, so the
        // times must be filled in before this line.
        var signed = TokenService.Base64Url(Encoding.UTF8.GetBytes(parts[0])) + "." + TokenService.Base64Url(Encoding.UTF8.GetBytes(payload));
        var signature = parts[2] switch
        {
            "" => "",
            "SIGN" => TokenService.Base64Url(HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(signed))),
            var other => TokenService.Base64Url(HMACSHA256.HashData(Convert.FromBase64String(other["SIGN:".Length..]), Encoding.ASCII.GetBytes(signed))),
        };
        // An unsigned token keeps its trailing dot and so still has three parts.
        return signed + "." + signature;
    }
}
