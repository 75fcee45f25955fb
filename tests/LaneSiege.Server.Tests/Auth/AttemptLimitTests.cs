/*
 * Checks the server's limits on failed sign-ins and on new accounts, both counted per client
 * address. Clients bound to different loopback addresses stand for different callers, so one can
 * be blocked while another continues. Blocks end by advancing the test server's clock, which keeps
 * the tests from waiting in real time. The order of requests matters, because each one may count
 * towards a limit.
 */
using System.Net;
using LaneSiege.Server.Tests.Support;

namespace LaneSiege.Server.Tests.Auth;

public sealed class AttemptLimitTests
{
    [Fact]
    public async Task Ten_failures_block_that_address_but_not_the_owner_elsewhere_and_the_block_ends()
    {
        await using var s = await TestServer.StartAsync();
        var owner = await s.SignUpAsync(password: "owners-pw");
        var attacker = s.Client("127.0.0.2");
        for (var i = 0; i < 10; i++)
        {
            // All ten failures still get the ordinary wrong-credentials code 12; the refusal
            // begins with the eleventh request.
            Assert.Equal(12, (await s.PostJsonAsync("auth/signIn", new { email = owner.Email, password = "guess" + i }, http: attacker)).ErrorCode);
        }

        // Even the right password is refused from the attacker's address now.
        var blocked = await s.PostJsonAsync("auth/signIn", new { email = owner.Email, password = "owners-pw" }, http: attacker);
        Assert.Equal((HttpStatusCode)429, blocked.Status);
        Assert.Equal(102, blocked.ErrorCode);
        var retry = blocked.Response.Headers.RetryAfter?.Delta;
        Assert.NotNull(retry);
        // The wait is announced in seconds and cannot exceed the five minutes that the clock is
        // moved below.
        Assert.InRange(retry.Value.TotalSeconds, 1, 300);

        // Other accounts from that address are refused as well.
        var other = await s.SignUpAsync(password: "other-pw");
        Assert.Equal((HttpStatusCode)429, (await s.PostJsonAsync("auth/signIn", new { email = other.Email, password = "other-pw" }, http: attacker)).Status);

        // The owner, from another address, is not locked out.
        Assert.Equal(HttpStatusCode.OK, (await s.PostJsonAsync("auth/signIn", new { email = owner.Email, password = "owners-pw" }, http: s.Client("127.0.0.3"))).Status);

        // Exactly the length of the block, after which the same address and password succeed.
        s.Clock.Advance(TimeSpan.FromMinutes(5));
        Assert.Equal(HttpStatusCode.OK, (await s.PostJsonAsync("auth/signIn", new { email = owner.Email, password = "owners-pw" }, http: attacker)).Status);
    }

    [Fact]
    public async Task Account_creation_is_limited_per_address()
    {
        // Lowers the limit to three so that the fourth sign-up is the first one refused.
        await using var s = await TestServer.StartAsync(configure: o => o.SignUpsPerAddressPerHour = 3);
        var first = s.Client("127.0.0.4");
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await s.PostJsonAsync("auth/signUp", new { email = $"n{i}@example.com", password = "secret-12" }, http: first)).Status);
        }
        var refused = await s.PostJsonAsync("auth/signUp", new { email = "n3@example.com", password = "secret-12" }, http: first);
        Assert.Equal((HttpStatusCode)429, refused.Status);
        Assert.NotNull(refused.Response.Headers.RetryAfter);
        // The same email succeeds from another address, which also shows that the refused attempt
        // created no account.
        Assert.Equal(HttpStatusCode.OK, (await s.PostJsonAsync("auth/signUp", new { email = "n3@example.com", password = "secret-12" }, http: s.Client("127.0.0.5"))).Status);
        // New games-service devices create accounts too, and count against the same limit.
        var device = new { deviceId = "dev-limit", deviceSecret = "a-long-device-secret-0123456789" };
        Assert.Equal((HttpStatusCode)429, (await s.PostJsonAsync("auth/games/code", device, http: first)).Status);

        // After the hour the address may create accounts again, by email and by the device that
        // was refused before.
        s.Clock.Advance(TimeSpan.FromHours(1));
        Assert.Equal(HttpStatusCode.OK, (await s.PostJsonAsync("auth/signUp", new { email = "n4@example.com", password = "secret-12" }, http: first)).Status);
        Assert.Equal(HttpStatusCode.OK, (await s.PostJsonAsync("auth/games/code", device, http: first)).Status);
    }
}
