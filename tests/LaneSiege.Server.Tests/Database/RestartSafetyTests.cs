/*
 * Kills a server process in the middle of many concurrent updates, starts another on the same data
 * and checks what survived. Each writer patches its own part of one user's profile with a rising
 * number and records the last number the server acknowledged. After the restart the stored number
 * must not be below the recorded one, and the four places written by one update must agree. Both
 * processes share the data directory and, for PostgreSQL, the schema, which are removed at the
 * end.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text.Json;
using LaneSiege.Server.Tests.Support;
using LaneSiege.Tests.Shared;

namespace LaneSiege.Server.Tests.Database;

public sealed class RestartSafetyTests
{
    /// <summary>
    /// Divided evenly, each of the 8 writers sends 125 updates, and the kill follows the 500th
    /// acknowledgement.
    /// </summary>
    private const int Updates = 1000;
    private const int Writers = 8;

    [Theory]
    [MemberData(nameof(Providers.All), MemberType = typeof(Providers))]
    public async Task A_killed_server_keeps_every_acknowledged_update_and_no_half_applied_one(string provider)
    {
        var data = Directory.CreateTempSubdirectory("lanesiege-restart-").FullName;
        var schema = "t_" + Guid.NewGuid().ToString("N");
        var postgres = provider == Providers.Postgres ? await Providers.CreateSchemaAsync(schema) : null;
        try
        {
            // Maps a writer to the last number acknowledged to it; a writer with none has no entry
            // and reads as 0 later.
            var acked = new ConcurrentDictionary<int, int>();
            TestUser user;
            await using (var first = await ServerProcess.StartAsync(data, postgres))
            {
                using var http = new HttpClient { BaseAddress = first.Url };
                user = await SignUpAsync(http);
                var profile = $"db/PlayerUser/{user.Uid}";
                Assert.Equal(HttpStatusCode.OK, (await TestServer.SendAsync(http, HttpMethod.Put, profile, "{\"username\": \"Guest_7\"}", user.IdToken)).Status);

                // Writers run through their share of the updates; the server is killed once about half are acknowledged.
                var total = 0;
                var halfway = new TaskCompletionSource();
                var writers = Enumerable.Range(0, Writers).Select(w => Task.Run(async () =>
                {
                    for (var i = 1; i <= Updates / Writers; i++)
                    {
                        // One patch writes the same number to four places by path. Writer 2 at
                        // step 5 sets w2/cur, w2/chests/chest0 and the two children of w2/atkunits
                        // to 5, so a half-applied update would show as differing numbers.
                        var body = $"{{\"w{w}/cur\": {i}, \"w{w}/chests/chest0\": {i}, \"w{w}/atkunits\": {{\"atk1\": {i}, \"atkL1\": {i}}}}}";
                        try
                        {
                            var a = await TestServer.SendAsync(http, HttpMethod.Patch, profile, body, user.IdToken);
                            // Once the server is being killed, an error answer or a broken
                            // connection is expected, so the writer just stops.
                            if (a.Status != HttpStatusCode.OK)
                            {
                                return;
                            }
                        }
                        catch (HttpRequestException)
                        {
                            return;
                        }
                        // Recorded only after an OK answer, which makes it a promise the restarted
                        // server must honour.
                        acked[w] = i;
                        // The atomic increment gives each acknowledgement its own count, so
                        // exactly one writer sees 500 and gives the signal.
                        if (Interlocked.Increment(ref total) == Updates / 2)
                        {
                            halfway.TrySetResult();
                        }
                    }
                })).ToArray();
                // If the writers all stop early the signal never comes, and the timeout fails the
                // test instead of leaving it hanging.
                await halfway.Task.WaitAsync(TimeSpan.FromMinutes(2));
                await first.KillAsync();
                // The writers must be done before the acknowledgements are summed and the HTTP
                // client is disposed.
                await Task.WhenAll(writers);
            }
            Assert.True(acked.Values.Sum() >= Updates / 2);
            // With all 1000 acknowledged, the kill would have interrupted nothing and the test
            // would prove nothing.
            Assert.True(acked.Values.Sum() < Updates, "the kill came after every update had finished");

            await using var second = await ServerProcess.StartAsync(data, postgres);
            using var again = new HttpClient { BaseAddress = second.Url };
            // The token issued by the first process is used again, so the sign-in must outlive the
            // kill too.
            var read = await TestServer.SendAsync(again, HttpMethod.Get, $"db/PlayerUser/{user.Uid}", null, user.IdToken);
            Assert.Equal(HttpStatusCode.OK, read.Status);
            var stored = read.Json;
            Assert.Equal("Guest_7", stored.GetProperty("username").GetString());
            for (var w = 0; w < Writers; w++)
            {
                var part = stored.GetProperty($"w{w}");
                var cur = part.GetProperty("cur").GetInt32();
                // The stored number may be one ahead: an update can commit and lose its answer to
                // the kill. It cannot be further ahead, since a writer sends the next update only
                // after an OK.
                Assert.True(cur >= acked.GetValueOrDefault(w), $"writer {w}: stored {cur}, acknowledged {acked.GetValueOrDefault(w)}");
                // The four children of one update are all there or none is.
                Assert.Equal(cur, part.GetProperty("chests").GetProperty("chest0").GetInt32());
                Assert.Equal(cur, part.GetProperty("atkunits").GetProperty("atk1").GetInt32());
                Assert.Equal(cur, part.GetProperty("atkunits").GetProperty("atkL1").GetInt32());
            }
        }
        finally
        {
            // The schema exists only for PostgreSQL, while the directory is made for every
            // provider.
            if (postgres is not null)
            {
                await Providers.DropSchemaAsync(schema);
            }
            Directory.Delete(data, recursive: true);
        }
    }

    private static async Task<TestUser> SignUpAsync(HttpClient http)
    {
        var email = $"r{Guid.NewGuid():N}@example.com";
        var a = await TestServer.SendAsync(http, HttpMethod.Post, "auth/signUp", JsonSerializer.Serialize(new { email, password = "restart-pw" }));
        Assert.Equal(HttpStatusCode.OK, a.Status);
        return new TestUser(a.Str("uid"), email, "restart-pw", a.Str("idToken"), a.Str("refreshToken"));
    }
}
