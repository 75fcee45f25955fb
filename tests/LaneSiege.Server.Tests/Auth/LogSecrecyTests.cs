/*
 * Takes one account through sign-up, a failed sign-in, refresh and password reset, then a device
 * through its own sign-in, while a sink captures the server's log at Trace level. Each captured
 * line is then searched for the secrets gathered on the way. The search covers what is in the
 * list, so a new step that handles a secret has to add it.
 */
using System.Net;
using LaneSiege.Server.Tests.Support;
using Microsoft.Extensions.Logging;

namespace LaneSiege.Server.Tests.Auth;

public sealed class LogSecrecyTests
{
    [Fact]
    public async Task Logs_never_hold_passwords_tokens_codes_or_the_signing_key()
    {
        var sink = new CapturingLogger();
        // Made here rather than left to the server, because the test must know the key to search
        // for it.
        var key = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
        await using var s = await TestServer.StartAsync(configure: o =>
        {
            o.LogSink = sink;
            o.LogLevel = LogLevel.Trace;
            o.SigningKey = key;
        });
        var secrets = new List<string> { key, "first-secret-pw", "second-secret-pw", "a-device-secret-0123456789" };
        var user = await s.SignUpAsync(password: "first-secret-pw");
        secrets.AddRange([user.IdToken, user.RefreshToken]);
        await s.PostJsonAsync("auth/signIn", new { email = user.Email, password = "wrong-secret-pw" });
        secrets.Add("wrong-secret-pw");
        var refreshed = await s.PostJsonAsync("auth/refresh", new { refreshToken = user.RefreshToken });
        secrets.AddRange([refreshed.Str("idToken"), refreshed.Str("refreshToken")]);
        await s.PostJsonAsync("auth/sendPasswordReset", new { email = user.Email });
        var code = TestServer.CodeOf(await s.NextMailAsync());
        secrets.Add(code);
        Assert.Equal(HttpStatusCode.OK, (await s.PostJsonAsync("auth/resetPassword", new { code, password = "second-secret-pw" })).Status);
        var games = await s.PostJsonAsync("auth/games/code", new { deviceId = "dev-log", deviceSecret = "a-device-secret-0123456789" });
        secrets.Add(games.Str("code"));
        await s.PostJsonAsync("auth/signInWithGamesCode", new { code = games.Str("code") });
        // The reset above ended the account's sessions, so both reads exercise refused tokens;
        // their statuses go unchecked. The tampered token still contains the whole ID token, so a
        // line quoting it would be caught.
        await s.SendAsync(HttpMethod.Get, $"db/PlayerUser/{user.Uid}", null, refreshed.Str("idToken"));
        await s.SendAsync(HttpMethod.Get, $"db/PlayerUser/{user.Uid}", null, user.IdToken + "tampered");

        // An empty log would let the loops below pass without searching anything.
        Assert.NotEmpty(sink.Lines);
        foreach (var line in sink.Lines)
        {
            foreach (var secret in secrets)
            {
                Assert.DoesNotContain(secret, line, StringComparison.Ordinal);
            }
        }
    }
}
