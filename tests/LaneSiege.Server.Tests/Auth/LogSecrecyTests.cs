/*
 * Runs the account flows against a server logging at its most verbose level and searches every
 * captured line for the secrets used on the way. One test captures lines in-process through a log
 * sink; the other starts a separate server process and reads its JSON console output, which must
 * also parse. Both collect the secrets as they are sent or issued and search only at the end, so a
 * line written early is also checked against a secret that came later.
 */
using System.Net;
using System.Text.Json;
using LaneSiege.Server.Tests.Support;
using LaneSiege.Tests.Shared;
using Microsoft.Extensions.Logging;

namespace LaneSiege.Server.Tests.Auth;

public sealed class LogSecrecyTests
{
    [Fact]
    public async Task Logs_never_hold_passwords_tokens_codes_or_the_signing_key()
    {
        var sink = new CapturingLogger();
        // The test makes the signing key itself, since it can only search the log for a key it
        // knows.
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
        // A rejected sign-in takes another path than an accepted one, so it gets a password of its
        // own to look for.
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
        await s.SendAsync(HttpMethod.Get, $"db/PlayerUser/{user.Uid}", null, refreshed.Str("idToken"));
        // The altered token still contains the whole real one, so a line that quoted the refused
        // token would be caught by the search for the original.
        await s.SendAsync(HttpMethod.Get, $"db/PlayerUser/{user.Uid}", null, user.IdToken + "tampered");

        // Without this, a sink that received nothing would let the loops below pass without
        // checking a thing.
        Assert.NotEmpty(sink.Lines);
        foreach (var line in sink.Lines)
        {
            foreach (var secret in secrets)
            {
                Assert.DoesNotContain(secret, line, StringComparison.Ordinal);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Providers.All), MemberType = typeof(Providers))]
    public async Task Json_console_logs_are_an_object_a_line_with_its_time_and_no_password_token_or_connection_password(string provider)
    {
        var data = Directory.CreateTempSubdirectory("lanesiege-jsonlog-").FullName;
        // The "N" format has no hyphens, so the name is made of letters, digits and an underscore
        // only.
        var schema = "t_" + Guid.NewGuid().ToString("N");
        // The test database lets anyone in: the password is only there to be kept out of the log.
        var postgres = provider == Providers.Postgres ? await Providers.CreateSchemaAsync(schema) + ";Password=conn-secret-pw" : null;
        try
        {
            // Declared inside the try, so the server is disposed before the finally block drops
            // its schema and deletes its data folder.
            await using var server = await ServerProcess.StartAsync(data, postgres, "--log-format", "json", "--log-level", "Trace");
            using var http = new HttpClient { BaseAddress = server.Url };
            var email = $"u{Guid.NewGuid():N}@example.com";
            var up = await TestServer.SendAsync(http, HttpMethod.Post, "auth/signUp", JsonSerializer.Serialize(new { email, password = "first-secret-pw" }));
            await TestServer.SendAsync(http, HttpMethod.Post, "auth/signIn", JsonSerializer.Serialize(new { email, password = "wrong-secret-pw" }));
            var signIn = await TestServer.SendAsync(http, HttpMethod.Post, "auth/signIn", JsonSerializer.Serialize(new { email, password = "first-secret-pw" }));
            Assert.Equal(HttpStatusCode.OK, signIn.Status);
            var uid = signIn.Str("uid");
            // The line comes from another process and may arrive after the HTTP answer, so it is
            // polled for. It also shows that information-bearing lines really are captured.
            var line = await Poll.FindAsync(() => server.Output.FirstOrDefault(l => l.Contains($"Account {uid} signed in", StringComparison.Ordinal)),
                "the sign-in's log line");

            using (var entry = JsonDocument.Parse(line))
            {
                Assert.True(DateTimeOffset.TryParse(entry.RootElement.GetProperty("Timestamp").GetString(), out _));
                // The uid must be a field of its own under State, not just part of the message
                // text, so that logs can be filtered by account.
                Assert.Equal(uid, entry.RootElement.GetProperty("State").GetProperty("Uid").GetString());
            }
            var secrets = new[] { "first-secret-pw", "wrong-secret-pw", "conn-secret-pw", up.Str("idToken"), up.Str("refreshToken"), signIn.Str("idToken"), signIn.Str("refreshToken") };
            // Every line but the one that tells where the server listens is a JSON object.
            foreach (var l in server.Output.Where(l => !l.StartsWith("LaneSiege server listening on ", StringComparison.Ordinal)))
            {
                // Parse throws on a line that is not JSON, so the call is itself the check and its
                // result is not needed.
                using var _ = JsonDocument.Parse(l);
                foreach (var secret in secrets)
                {
                    Assert.DoesNotContain(secret, l, StringComparison.Ordinal);
                }
            }
        }
        finally
        {
            // Only the Postgres case made a schema; for the other providers the connection string
            // is null and the data folder is all there is to remove.
            if (postgres is not null)
            {
                await Providers.DropSchemaAsync(schema);
            }
            Directory.Delete(data, recursive: true);
        }
    }
}
