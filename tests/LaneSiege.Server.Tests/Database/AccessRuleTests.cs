/*
 * Checks over HTTP who may read and write which paths, on each store that Providers names. The
 * class fixture hands every test a server with two users, Alice and Bob, who are shared between
 * cases. One theory sends requests that must be refused and then reads Bob's data to see it
 * unchanged, another walks through what an owner may do, and the last sends bad tokens. Because
 * the users are shared, the tests set up the data they compare and remove the leaderboard rows
 * they add.
 */
using System.Net;
using LaneSiege.Server.Tests.Support;

namespace LaneSiege.Server.Tests.Database;

public sealed class AccessRuleTests(DatabaseFixture fixture) : IClassFixture<DatabaseFixture>
{
    /// <summary>
    /// Crosses the 21 cases with each provider. The data is built before any user exists, so paths
    /// and bodies carry placeholders that the test fills in. Claiming a row does not help: the PUT
    /// on BOBROW names Alice as user_id and must still be refused, as the row already belongs to
    /// Bob.
    /// </summary>
    public static TheoryData<string, string, string, string?> Refused
    {
        get
        {
            // {provider, method, path (ALICE/BOB are user ids), body}; Alice sends every request.
            var cases = new (string, string, string?)[]
            {
                ("GET", "PlayerUser/BOB", null),
                ("GET", "PlayerUser/BOB/cur", null),
                ("GET", "PlayerUser", null),
                ("GET", "", null),
                ("GET", "elsewhere", null),
                ("PUT", "PlayerUser/BOB/cur", "5"),
                ("PATCH", "PlayerUser/BOB", "{\"cur\": 5}"),
                ("DELETE", "PlayerUser/BOB", null),
                ("POST", "PlayerUser/BOB/things", "{\"a\": 1}"),
                ("PUT", "PlayerUser", "{\"ALICE\": {\"cur\": 1}}"),
                ("PATCH", "", "{\"PlayerUser/BOB/cur\": 1}"),
                ("PUT", "elsewhere", "1"),
                ("POST", "all_scores", "{\"user_id\": \"BOB\", \"score\": 1}"),
                ("POST", "all_scores", "{\"score\": 1}"),
                ("POST", "all_scores", "7"),
                ("PUT", "all_scores", "{}"),
                ("DELETE", "all_scores", null),
                ("PUT", "all_scores/BOBROW", "{\"user_id\": \"ALICE\", \"score\": 1}"),
                ("DELETE", "all_scores/BOBROW", null),
                ("PUT", "all_scores/BOBROW/score", "5"),
                ("PATCH", "all_scores", "{\"BOBROW\": null}"),
            };
            var data = new TheoryData<string, string, string, string?>();
            foreach (var provider in Providers.Names)
            {
                foreach (var (method, path, body) in cases)
                {
                    data.Add(provider, method, path, body);
                }
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task Writes_and_reads_outside_the_rules_are_refused_and_change_nothing(string provider, string method, string path, string? body)
    {
        var (s, alice, bob) = fixture.On(provider);
        // The answer to a POST carries the new row's key in "name"; the cases need it to aim at a
        // row that exists.
        var bobRow = (await s.DbAsync(bob, HttpMethod.Post, "all_scores", $"{{\"user_id\": \"{bob.Uid}\", \"username\": \"bob\", \"score\": 10}}")).Str("name");
        Assert.Equal(HttpStatusCode.OK, (await s.DbAsync(bob, HttpMethod.Put, $"PlayerUser/{bob.Uid}", "{\"cur\": 3}")).Status);
        // BOBROW must be replaced before BOB, or it would turn into Bob's id followed by "ROW".
        string Fill(string t) => t.Replace("ALICE", alice.Uid, StringComparison.Ordinal).Replace("BOBROW", bobRow, StringComparison.Ordinal).Replace("BOB", bob.Uid, StringComparison.Ordinal);

        var a = await s.DbAsync(alice, new HttpMethod(method), Fill(path), body is null ? null : Fill(body));
        Assert.Equal(HttpStatusCode.Forbidden, a.Status);
        // This is the code inside the error body; the HTTP status was checked as 403 just above.
        Assert.Equal(200, a.ErrorCode);

        Assert.Equal("{\"cur\":3}", (await s.GetDbAsync(bob, $"PlayerUser/{bob.Uid}")).Body);
        // Children come back in key order, not as sent: user_id, username, score went in and
        // score, user_id, username is read. The exact text comparison relies on that.
        Assert.Equal($"{{\"score\":10,\"user_id\":\"{bob.Uid}\",\"username\":\"bob\"}}", (await s.GetDbAsync(alice, $"all_scores/{bobRow}")).Body);

        // Bob keeps within his few rows for the next case.
        Assert.Equal(HttpStatusCode.OK, (await s.DbAsync(bob, HttpMethod.Delete, $"all_scores/{bobRow}")).Status);
    }

    [Theory]
    [MemberData(nameof(Providers.All), MemberType = typeof(Providers))]
    public async Task A_user_owns_its_profile_and_its_leaderboard_rows(string provider)
    {
        var (s, alice, bob) = fixture.On(provider);
        var me = $"PlayerUser/{alice.Uid}";
        Assert.Equal(HttpStatusCode.OK, (await s.DbAsync(alice, HttpMethod.Put, me, "{\"username\": \"Alice\", \"cur\": 1}")).Status);
        // A key in a PATCH body may be a path. Sent to the root, this one changes only cur and is
        // allowed because the path it reaches is Alice's own; the username survives, as the next
        // read shows.
        Assert.Equal(HttpStatusCode.OK, (await s.DbAsync(alice, HttpMethod.Patch, "", $"{{\"{me}/cur\": 2}}")).Status);
        Assert.Equal("{\"cur\":2,\"username\":\"Alice\"}", (await s.GetDbAsync(alice, me)).Body);
        Assert.Equal("2", (await s.GetDbAsync(alice, me + "/cur")).Body);

        var row = (await s.DbAsync(alice, HttpMethod.Post, "all_scores", $"{{\"user_id\": \"{alice.Uid}\", \"username\": \"Alice\", \"score\": 1200}}")).Str("name");
        Assert.Equal(HttpStatusCode.OK, (await s.GetDbAsync(bob, $"all_scores/{row}")).Status);
        Assert.Equal(HttpStatusCode.OK, (await s.DbAsync(alice, HttpMethod.Put, $"all_scores/{row}", $"{{\"user_id\": \"{alice.Uid}\", \"score\": 1300}}")).Status);
        Assert.Equal(HttpStatusCode.OK, (await s.DbAsync(alice, HttpMethod.Delete, $"all_scores/{row}")).Status);
        // A deleted or absent path reads as the JSON text null, not as an error.
        Assert.Equal("null", (await s.GetDbAsync(bob, $"all_scores/{row}")).Body);
        Assert.Equal(HttpStatusCode.OK, (await s.DbAsync(alice, HttpMethod.Delete, me)).Status);
        Assert.Equal("null", (await s.GetDbAsync(alice, me)).Body);
    }

    [Theory]
    [MemberData(nameof(Providers.All), MemberType = typeof(Providers))]
    public async Task Requests_without_a_valid_token_are_refused(string provider)
    {
        var (s, alice, _) = fixture.On(provider);
        // No token, an empty one, a real one spoilt by an extra letter, and a genuine refresh
        // token, which must not pass where an id token is due. All four get the same answer.
        foreach (var token in new[] { null, "", alice.IdToken + "x", alice.RefreshToken })
        {
            var a = await s.SendAsync(HttpMethod.Get, $"db/PlayerUser/{alice.Uid}", null, token);
            Assert.Equal(HttpStatusCode.Unauthorized, a.Status);
            Assert.Equal(103, a.ErrorCode);
        }
    }
}
