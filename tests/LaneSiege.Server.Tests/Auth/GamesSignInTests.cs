/*
 * Drives device sign-in over HTTP against a test server: a device id and secret are traded at
 * auth/games/code for a code, which auth/signInWithGamesCode trades for an account. One test
 * follows a single device through code reuse, expiry and account deletion; the other sends
 * malformed or mismatched device data. The steps of the first build on each other, since later
 * ones compare uids and use tokens from earlier ones.
 */
using System.Net;
using LaneSiege.Server.Tests.Support;

namespace LaneSiege.Server.Tests.Auth;

public sealed class GamesSignInTests
{
    [Theory]
    [MemberData(nameof(Providers.All), MemberType = typeof(Providers))]
    public async Task A_device_code_signs_in_the_same_platform_account_once_per_code(string provider)
    {
        await using var s = await TestServer.StartAsync(provider);
        var device = new { deviceId = "desk-" + Guid.NewGuid().ToString("N"), deviceSecret = "a-long-device-secret-0123456789" };
        var code = (await s.PostJsonAsync("auth/games/code", device)).Str("code");
        var first = await s.PostJsonAsync("auth/signInWithGamesCode", new { code });
        Assert.Equal(HttpStatusCode.OK, first.Status);
        // The property has to be present and null, because GetProperty throws when it is missing.
        Assert.Equal(System.Text.Json.JsonValueKind.Null, first.Json.GetProperty("email").ValueKind);
        Assert.Equal(105, (await s.PostJsonAsync("auth/signInWithGamesCode", new { code })).ErrorCode);

        var second = await s.PostJsonAsync("auth/signInWithGamesCode", new { code = (await s.PostJsonAsync("auth/games/code", device)).Str("code") });
        Assert.Equal(first.Str("uid"), second.Str("uid"));

        var late = (await s.PostJsonAsync("auth/games/code", device)).Str("code");
        // Exactly five minutes is already too late, and the answer is the same 105 as for a used
        // code.
        s.Clock.Advance(TimeSpan.FromMinutes(5));
        Assert.Equal(105, (await s.PostJsonAsync("auth/signInWithGamesCode", new { code = late })).ErrorCode);

        // After the platform account is deleted the device gets a fresh one.
        Assert.Equal(HttpStatusCode.OK, (await s.SendAsync(HttpMethod.Delete, "auth/user", null, second.Str("idToken"))).Status);
        var fresh = await s.PostJsonAsync("auth/signInWithGamesCode", new { code = (await s.PostJsonAsync("auth/games/code", device)).Str("code") });
        Assert.NotEqual(first.Str("uid"), fresh.Str("uid"));
    }

    [Theory]
    [InlineData("dev-1", "wrong-secret-but-long-enough", 401, 106)]
    [InlineData("dev-1", "short", 400, 106)]
    [InlineData("", "a-long-device-secret-0123456789", 400, 106)]
    [InlineData("dev 1/..", "a-long-device-secret-0123456789", 400, 106)]
    public async Task Bad_device_requests_are_refused(string deviceId, string deviceSecret, int status, int code)
    {
        await using var s = await TestServer.StartAsync();
        // Registers dev-1 first, so that the first row meets a known device with another secret
        // and gets 401. The other rows fail on form with 400, even the short secret sent for this
        // known id.
        Assert.Equal(HttpStatusCode.OK, (await s.PostJsonAsync("auth/games/code", new { deviceId = "dev-1", deviceSecret = "a-long-device-secret-0123456789" })).Status);
        var a = await s.PostJsonAsync("auth/games/code", new { deviceId, deviceSecret });
        Assert.Equal(status, (int)a.Status);
        Assert.Equal(code, a.ErrorCode);
    }
}
