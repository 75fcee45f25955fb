/*
 * Floods a test server with sign-ins, sign-ups, device codes and reset mails, and counts the
 * answers by status and error code. Separate loopback addresses stand for separate callers, so
 * each flood spends its own allowance and a later check can come from an address that has spent
 * nothing. Two tests also read the server's HashGate, whose Started and Peak counters show whether
 * hashing began and how much of it ran at once.
 */
using System.Net;
using LaneSiege.Server.Auth;
using LaneSiege.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace LaneSiege.Server.Tests.Auth;

/// <summary>Limits hold when the requests come all at once, and nothing that can be refused costs a password hash.</summary>
public sealed class ParallelLimitTests
{
    [Fact]
    public async Task Parallel_guesses_sign_ups_and_devices_stay_within_their_limits()
    {
        await using var s = await TestServer.StartAsync(configure: o => o.SignUpsPerAddressPerHour = 10);
        var owner = await s.SignUpAsync(password: "owners-secret", email: $"o{Guid.NewGuid():N}@example.com");

        // Guesses, sign-ups and devices each come from their own address, so that one flood does
        // not use up the allowance another is measured against.
        var guesser = s.Client("127.0.0.6");
        var guesses = await Task.WhenAll(Enumerable.Range(0, 50).Select(i =>
            s.PostJsonAsync("auth/signIn", new { email = owner.Email, password = $"guess-{i:D4}" }, http: guesser)));
        // Exact counts catch a check that reads and updates its counter in separate steps:
        // parallel requests could then slip through together and give more than 10. The 10
        // wrong-password answers and 40 refusals account for all 50 guesses.
        Assert.Equal(10, guesses.Count(a => a.ErrorCode == 12));
        Assert.Equal(40, guesses.Count(a => a.Status == (HttpStatusCode)429));

        var creator = s.Client("127.0.0.7");
        var signUps = await Task.WhenAll(Enumerable.Range(0, 20).Select(i =>
            s.PostJsonAsync("auth/signUp", new { email = $"p{i}-{Guid.NewGuid():N}@example.com", password = "parallel-pw" }, http: creator)));
        Assert.Equal(10, signUps.Count(a => a.Status == HttpStatusCode.OK));

        var devices = s.Client("127.0.0.8");
        var codes = await Task.WhenAll(Enumerable.Range(0, 20).Select(i =>
            s.PostJsonAsync("auth/games/code", new { deviceId = $"par-{i}", deviceSecret = "a-long-device-secret-0123456789" }, http: devices)));
        // Each request names a new device, so the cap falls on how many devices one address may
        // introduce.
        Assert.Equal(10, codes.Count(a => a.Status == HttpStatusCode.OK));
        // A known device takes no new place: its owner gets codes past the cap.
        var known = Array.FindIndex(codes, a => a.Status == HttpStatusCode.OK);
        // Task.WhenAll returns answers in request order, so the index found is also the number in
        // the device id. The count of 10 above rules out a FindIndex result of -1.
        Assert.Equal(HttpStatusCode.OK, (await s.PostJsonAsync("auth/games/code", new { deviceId = $"par-{known}", deviceSecret = "a-long-device-secret-0123456789" }, http: devices)).Status);
    }

    [Fact]
    public async Task Taken_addresses_and_made_up_reset_codes_are_refused_before_hashing_and_limited()
    {
        await using var s = await TestServer.StartAsync();
        var taken = await s.SignUpAsync(password: "owners-secret");
        var gate = s.Running.Services.GetRequiredService<HashGate>();
        // Read after the sign-up, whose own hash must not count against the flood.
        var before = gate.Started;
        var flood = s.Client("127.0.0.9");
        var answers = new List<Answer>();
        for (var i = 0; i < 8; i++)
        {
            answers.Add(await s.PostJsonAsync("auth/signUp", new { email = taken.Email, password = "any-password-" + i }, http: flood));
            answers.Add(await s.PostJsonAsync("auth/resetPassword", new { code = "made-up-code-" + i, password = "any-password-" + i }, http: flood));
        }
        // Must come before the closing sign-in, which needs a hash to check the right password.
        Assert.Equal(before, gate.Started);
        // The three counts add up to the 16 requests sent. Because the two kinds alternate, the
        // first ten requests are five of each, so these numbers alone do not tell one shared
        // allowance of ten from two of five.
        Assert.Equal(5, answers.Count(a => a.ErrorCode == 8));
        Assert.Equal(5, answers.Count(a => a.ErrorCode == 107));
        Assert.Equal(6, answers.Count(a => a.Status == (HttpStatusCode)429));
        // Another address is not held up by the flood.
        Assert.Equal(HttpStatusCode.OK, (await s.PostJsonAsync("auth/signIn", new { email = taken.Email, password = "owners-secret" }, http: s.Client("127.0.0.10"))).Status);
    }

    [Fact]
    public async Task Concurrent_hashes_are_capped_and_past_the_queue_refused_as_busy()
    {
        await using var s = await TestServer.StartAsync(configure: o => o.ConcurrentPasswordHashes = 1);
        var user = await s.SignUpAsync(password: "owners-secret");
        var answers = await Task.WhenAll(Enumerable.Range(0, 40).Select(i =>
            s.PostJsonAsync("auth/signIn", new { email = user.Email, password = "owners-secret" }, http: s.Client($"127.0.1.{i + 1}"))));
        var gate = s.Running.Services.GetRequiredService<HashGate>();
        Assert.Equal(1, gate.Peak);
        Assert.All(answers, a => Assert.True(a.Status is HttpStatusCode.OK or HttpStatusCode.ServiceUnavailable, a.Body));
        // How many get through depends on timing, hence a range: the upper end allows for a
        // machine quick enough to refuse none, the lower end fails a gate that turns nearly
        // everyone away.
        Assert.InRange(answers.Count(a => a.Status == HttpStatusCode.OK), 9, 40);
        Assert.All(answers.Where(a => a.Status == HttpStatusCode.ServiceUnavailable), a => Assert.NotNull(a.Response.Headers.RetryAfter));
    }

    [Fact]
    public async Task Reset_mails_are_limited_per_address_mailed_and_answer_alike_for_unknown_addresses()
    {
        await using var s = await TestServer.StartAsync();
        var user = await s.SignUpAsync(password: "owners-secret");
        var answers = new List<Answer>();
        for (var i = 0; i < 6; i++)
        {
            // The asking address changes each time while the mailed one stays, so the three
            // refusals can only come from a limit on the mailed address.
            answers.Add(await s.PostJsonAsync("auth/sendPasswordReset", new { email = user.Email }, http: s.Client($"127.0.2.{i + 1}")));
        }
        Assert.Equal(3, answers.Count(a => a.Status == HttpStatusCode.OK));
        Assert.Equal(3, answers.Count(a => a.Status == (HttpStatusCode)429));

        // One asker cannot mail many addresses either.
        var asker = s.Client("127.0.0.11");
        var spread = new List<Answer>();
        for (var i = 0; i < 22; i++)
        {
            spread.Add(await s.PostJsonAsync("auth/sendPasswordReset", new { email = $"nobody{i}@example.com" }, http: asker));
        }
        // Here the asker stays and the mailed address changes, so the last two of the 22 requests
        // meet the limit on the asker.
        Assert.Equal(20, spread.Count(a => a.Status == HttpStatusCode.OK));
        // An address without an account gets the very same answer as one with.
        Assert.Equal(answers[0].Body, spread[0].Body);

        // The three mails went out; the 20 unknown addresses got none (the next mail is the marker's).
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(user.Email, (await s.NextMailAsync()).To);
        }
        var marker = await s.SignUpAsync(password: "marker-secret");
        // Asked from a new address, since the previous asker has no allowance left and the marker
        // mail would not be sent.
        await s.PostJsonAsync("auth/sendPasswordReset", new { email = marker.Email }, http: s.Client("127.0.0.12"));
        Assert.Equal(marker.Email, (await s.NextMailAsync()).To);
    }
}
