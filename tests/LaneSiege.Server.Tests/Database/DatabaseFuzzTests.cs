/*
 * Runs a repeatable random load as Alice against a fresh server, then checks that the server still
 * works and that Bob's record is untouched.
 */
using System.Net;
using LaneSiege.Server.Tests.Support;
using LaneSiege.Tests.Shared;

namespace LaneSiege.Server.Tests.Database;

public sealed class DatabaseFuzzTests
{
    [Theory]
    [MemberData(nameof(Providers.All), MemberType = typeof(Providers))]
    public async Task A_fixed_seed_fuzz_of_two_thousand_requests_gets_no_server_error_and_touches_no_one_else(string provider)
    {
        await using var s = await TestServer.StartAsync(provider);
        var alice = await s.SignUpAsync();
        var bob = await s.SignUpAsync();
        // Written in key order without spaces, so the text read back can be compared as it is.
        const string BobsRecord = "{\"cur\":7,\"username\":\"Bob\"}";
        Assert.Equal(HttpStatusCode.OK, (await s.DbAsync(bob, HttpMethod.Put, $"PlayerUser/{bob.Uid}", BobsRecord)).Status);

        var answers = await DatabaseFuzz.RunAsync(s.Http, alice.IdToken, alice.Uid, inputs: 2000, seed: 20261224);

        // Answers are counted by the first digit of their status, so 5 holds server errors.
        Assert.False(answers.ContainsKey(5), $"server errors: {answers.GetValueOrDefault(5)}");
        Assert.Equal(2000, answers.Values.Sum());
        // Guards against a fuzz that is almost wholly refused or wholly accepted and so tests
        // little.
        Assert.InRange(answers.GetValueOrDefault(2), 100, 1900);
        Assert.Equal(BobsRecord, (await s.GetDbAsync(bob, $"PlayerUser/{bob.Uid}")).Body);
        Assert.Equal(HttpStatusCode.OK, (await s.DbAsync(alice, HttpMethod.Put, $"PlayerUser/{alice.Uid}/cur", "3")).Status);
    }
}
