/*
 * Covers writes to the JSON tree over HTTP: what is refused, how values replace, merge and vanish,
 * and what holds when many requests run at once. The refusal tests take their cases from tables
 * crossed with the providers and expect a status plus an error code in the body. Other tests write
 * to a fresh child path and compare the exact text or values read back. Most share the fixture's
 * users, so the bad-write test first resets the node it compares; the name-taking test starts a
 * server of its own.
 */
using System.Net;
using LaneSiege.Server.Tests.Support;

namespace LaneSiege.Server.Tests.Database;

public sealed class WriteTests(DatabaseFixture fixture) : IClassFixture<DatabaseFixture>
{
    /// <summary>
    /// Compact and with its names in sorted order, the form in which the server answers, so a read
    /// can be compared as plain text.
    /// </summary>
    private const string Seed = "{\"chests\":{\"chest0\":-1,\"chest1\":-1},\"cur\":1,\"username\":\"Guest_1\"}";

    /// <summary>
    /// Rows of provider, method, path, body, HTTP status and error code. In a path, ME and OTHER
    /// are filled in with the users' ids when the test runs.
    /// </summary>
    public static TheoryData<string, string, string, string, int, int> BadWrites
    {
        get
        {
            // Holds 2 + 31 = 33 segments; the case that uses it adds one more and is refused at
            // 34.
            var deep = "PlayerUser/ME/" + string.Join('/', Enumerable.Range(0, 31).Select(i => "k" + i));
            // Nests 31 objects. Written at PlayerUser/ME, two levels down, the innermost value
            // sits at level 33, so depth inside a body counts as well as depth in a path.
            var deepBody = string.Concat(Enumerable.Repeat("{\"k\":", 31)) + "1" + new string('}', 31);
            // The codes group the reasons: 203 for a body that can't be parsed or has the wrong
            // kind of value, 201 for a bad key or too much depth, 205 for paths that overlap
            // within one update. Several PATCH cases put a good "cur": 2 beside the bad part, so
            // an update applied in part would show up as a changed cur.
            var cases = new (string Method, string Path, string Body, int Status, int Code)[]
            {
                ("PUT", "PlayerUser/ME", "{\"cur\": ", 400, 203),
                ("PUT", "PlayerUser/ME", "{\"cur\": 1,}", 400, 203),
                ("PATCH", "PlayerUser/ME", "not json", 400, 203),
                ("PUT", "PlayerUser/ME", "{\"a.b\": 1}", 400, 201),
                ("PUT", "PlayerUser/ME", "{\"a#b\": 1}", 400, 201),
                ("PUT", "PlayerUser/ME", "{\"a$b\": 1}", 400, 201),
                ("PUT", "PlayerUser/ME", "{\"a[b\": 1}", 400, 201),
                ("PUT", "PlayerUser/ME", "{\"a]b\": 1}", 400, 201),
                ("PUT", "PlayerUser/ME", "{\"a/b\": 1}", 400, 201),
                ("PUT", "PlayerUser/ME", "{\"a\\u0001b\": 1}", 400, 201),
                ("PUT", "PlayerUser/ME", "{\"\": 1}", 400, 201),
                ("PUT", "PlayerUser/ME/a.b", "1", 400, 201),
                ("PUT", "PlayerUser/ME/a%2Fb", "1", 400, 201),
                ("PUT", "PlayerUser/ME/a%01b", "1", 400, 201),
                ("PUT", "PlayerUser/ME/a%5Bb", "1", 400, 201),
                ("PUT", deep + "/k31", "1", 400, 201),
                ("PUT", "PlayerUser/ME", deepBody, 400, 201),
                ("PUT", "PlayerUser/ME", "{\"cur\": 1e999}", 400, 203),
                ("PATCH", "PlayerUser/ME", "[1]", 400, 203),
                ("PATCH", "PlayerUser/ME", "{\"cur\": 2, \"bad.key\": 3}", 400, 201),
                ("PATCH", "PlayerUser/ME", "{\"cur\": 2, \"//\": 3}", 400, 201),
                ("PATCH", "PlayerUser/ME", "{\"cur\": 2, \"chests\": {\"chest0\": 1}, \"chests/chest1\": 4}", 400, 205),
                ("PATCH", "PlayerUser/ME", "{\"cur\": 2, \"x\": {\"y\": {\"bad$\": 1}}}", 400, 201),
                ("PATCH", "", "{\"PlayerUser/ME/cur\": 2, \"PlayerUser/OTHER/cur\": 3}", 403, 200),
                ("POST", "PlayerUser/ME/list", "null", 400, 203),
                ("PUT", "PlayerUser/ME?print=pretty", "{}", 400, 202),
                ("PUT", "PlayerUser/ME", "BIG", 413, 204),
            };
            var data = new TheoryData<string, string, string, string, int, int>();
            foreach (var provider in Providers.Names)
            {
                foreach (var c in cases)
                {
                    data.Add(provider, c.Method, c.Path, c.Body, c.Status, c.Code);
                }
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(BadWrites))]
    public async Task Bad_writes_are_refused_and_change_nothing(string provider, string method, string path, string body, int status, int code)
    {
        var (s, alice, bob) = fixture.On(provider);
        var me = $"PlayerUser/{alice.Uid}";
        // The PUT replaces the user's whole node, which clears what earlier cases left and gives
        // the final comparison a known start.
        Assert.Equal(HttpStatusCode.OK, (await s.DbAsync(alice, HttpMethod.Put, me, Seed)).Status);
        // The big body is built here, not in the table. MaxBytes letters plus the 12 bytes of JSON
        // around them go over the cap by 12.
        if (body == "BIG")
        {
            // Just over the cap, so the server reads it whole and answers; a far larger body can be cut off
            // before the client has finished sending it, which the client sees as a broken connection.
            body = "{\"blob\": \"" + new string('x', LaneSiege.Server.Http.RequestBody.MaxBytes) + "\"}";
        }
        var a = await s.DbAsync(alice, new HttpMethod(method), path.Replace("ME", alice.Uid, StringComparison.Ordinal).Replace("OTHER", bob.Uid, StringComparison.Ordinal), body);
        Assert.Equal(status, (int)a.Status);
        Assert.Equal(code, a.ErrorCode);
        // Comparing the whole node, not just the target of the write, also catches a stray change
        // elsewhere under the user.
        Assert.Equal(Seed, (await s.GetDbAsync(alice, me)).Body);
    }

    public static TheoryData<string, string, int> BadReads
    {
        get
        {
            // The cases cover an unknown parameter, an orderBy that is not a quoted string or not
            // a legal key, a limit that is not a positive whole number, a bound that is empty,
            // null or an object, two bounds together, a repeated parameter, and a limit or bound
            // without orderBy.
            var cases = new (string Query, int Code)[]
            {
                ("foo=1", 202),
                ("orderBy=score", 202),
                ("orderBy=%22a/b%22", 202),
                ("orderBy=%22score%22&limitToLast=0", 202),
                ("orderBy=%22score%22&limitToLast=abc", 202),
                ("orderBy=%22score%22&limitToLast=-3", 202),
                ("orderBy=%22score%22&endAt=%7B%7D", 202),
                ("orderBy=%22score%22&endAt=null", 202),
                ("orderBy=%22score%22&equalTo=", 202),
                ("orderBy=%22score%22&endAt=1&equalTo=1", 202),
                ("orderBy=%22score%22&orderBy=%22cur%22", 202),
                ("limitToLast=5", 202),
                ("endAt=5", 202),
            };
            var data = new TheoryData<string, string, int>();
            foreach (var provider in Providers.Names)
            {
                foreach (var (query, code) in cases)
                {
                    data.Add(provider, query, code);
                }
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(BadReads))]
    public async Task Bad_queries_are_refused(string provider, string query, int code)
    {
        var (s, alice, _) = fixture.On(provider);
        // The user reads their own node, so the refusal comes from the query and not from the
        // access rules.
        var a = await s.GetDbAsync(alice, $"PlayerUser/{alice.Uid}?{query}");
        Assert.Equal(HttpStatusCode.BadRequest, a.Status);
        Assert.Equal(code, a.ErrorCode);
    }

    [Theory]
    [MemberData(nameof(Providers.All), MemberType = typeof(Providers))]
    public async Task Writes_replace_merge_and_remove_like_a_json_tree(string provider)
    {
        var (s, alice, _) = fixture.On(provider);
        var p = $"PlayerUser/{alice.Uid}/t{Guid.NewGuid():N}";
        // A path with nothing stored reads as the JSON text null, not as an error.
        Assert.Equal("null", (await s.GetDbAsync(alice, p)).Body);
        // The empty object and the null leave nothing behind. The children 0, 1 and 2 of b have no
        // gap, so b is read back as an array.
        await s.DbAsync(alice, HttpMethod.Put, p, "{\"a\": {\"x\": 1, \"y\": \"two\"}, \"b\": [true, false, 3], \"c\": {}, \"d\": null}");
        Assert.Equal("{\"a\":{\"x\":1,\"y\":\"two\"},\"b\":[true,false,3]}", (await s.GetDbAsync(alice, p)).Body);

        // A scalar may replace an object and an object a scalar; null removes.
        await s.DbAsync(alice, HttpMethod.Put, p + "/a", "5");
        // Writing below b/0 turns the stored true into an object.
        await s.DbAsync(alice, HttpMethod.Put, p + "/b/0/deep", "\"v\\u00e9\\\"q\"");
        // The name "e/f" is a path within the update and creates e with a child f, while g holds
        // only a null and so never appears. The other children of p stay, unlike with a PUT.
        await s.DbAsync(alice, HttpMethod.Patch, p, "{\"e/f\": 1, \"b/1\": null, \"g\": {\"h\": null}}");
        // With b/1 gone the indexes 0 and 2 have a gap, so b now reads as an object with those
        // names.
        Assert.Equal("{\"a\":5,\"b\":{\"0\":{\"deep\":\"v\\u00e9\\\"q\"},\"2\":3},\"e\":{\"f\":1}}", (await s.GetDbAsync(alice, p)).Body);
        Assert.Equal("\"v\\u00e9\\\"q\"", (await s.GetDbAsync(alice, p + "/b/0/deep")).Body);
        // Siblings that share a prefix are untouched by a removal.
        await s.DbAsync(alice, HttpMethod.Put, p + "/e x", "7");
        await s.DbAsync(alice, HttpMethod.Delete, p + "/e");
        Assert.Equal("{\"a\":5,\"b\":{\"0\":{\"deep\":\"v\\u00e9\\\"q\"},\"2\":3},\"e x\":7}", (await s.GetDbAsync(alice, p)).Body);
        Assert.Equal("7", (await s.GetDbAsync(alice, p + "/e%20x")).Body);
        await s.DbAsync(alice, HttpMethod.Put, p, "null");
        Assert.Equal("null", (await s.GetDbAsync(alice, p)).Body);
    }

    [Theory]
    [MemberData(nameof(Providers.All), MemberType = typeof(Providers))]
    public async Task Concurrent_multi_path_updates_are_never_seen_half_applied(string provider)
    {
        var (s, alice, _) = fixture.On(provider);
        var p = $"PlayerUser/{alice.Uid}/pair{Guid.NewGuid():N}";
        await s.DbAsync(alice, HttpMethod.Put, p, "{\"x\": 0, \"y\": {\"z\": 0}}");
        // ToList starts all 200 requests at once. Left lazy, the query would send them again on
        // each pass over writers.
        var writers = Enumerable.Range(1, 200).Select(i => s.DbAsync(alice, HttpMethod.Patch, p, $"{{\"x\": {i}, \"y/z\": {i}}}")).ToList();
        // Only the reading task changes the count, and the test looks at it after awaiting that
        // task, so it needs no lock.
        var torn = 0;
        var reads = Task.Run(async () =>
        {
            while (!writers.All(w => w.IsCompleted))
            {
                var v = (await s.GetDbAsync(alice, p)).Json;
                // Both fields start at 0 and each update sets them to the same number, so a
                // differing pair means a read saw half an update.
                if (v.GetProperty("x").GetInt32() != v.GetProperty("y").GetProperty("z").GetInt32())
                {
                    torn++;
                }
            }
        });
        var answers = await Task.WhenAll(writers);
        await reads;
        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.Status));
        Assert.Equal(0, torn);
        // Which update lands last is not fixed, so only the match between the two fields is
        // checked.
        var end = (await s.GetDbAsync(alice, p)).Json;
        Assert.Equal(end.GetProperty("x").GetInt32(), end.GetProperty("y").GetProperty("z").GetInt32());
    }

    [Theory]
    [MemberData(nameof(Providers.All), MemberType = typeof(Providers))]
    public async Task Refused_writes_among_concurrent_good_ones_change_nothing_and_stop_nothing(string provider)
    {
        var (s, alice, bob) = fixture.On(provider);
        // Bob owns this row. The bad writes below name alice as the owner in their bodies, so the
        // body alone gives no ground for refusal.
        var bobRow = (await s.DbAsync(bob, HttpMethod.Post, "all_scores", $"{{\"user_id\": \"{bob.Uid}\", \"score\": 5}}")).Str("name");
        var p = $"PlayerUser/{alice.Uid}/mix{Guid.NewGuid():N}";
        // Not awaited yet, so these overlap with the refused writes started next.
        var good = Enumerable.Range(0, 60).Select(i => s.DbAsync(alice, HttpMethod.Patch, p, $"{{\"n{i}\": {i}, \"m{i}/x\": {i}}}")).ToList();
        // The owner of an existing row is only known inside the write, so these are refused there.
        var bad = Enumerable.Range(0, 60).Select(i => s.DbAsync(alice, HttpMethod.Put, $"all_scores/{bobRow}", $"{{\"user_id\": \"{alice.Uid}\", \"score\": {i}}}")).ToList();
        Assert.All(await Task.WhenAll(good), a => Assert.Equal(HttpStatusCode.OK, a.Status));
        Assert.All(await Task.WhenAll(bad), a => Assert.Equal(HttpStatusCode.Forbidden, a.Status));

        var stored = (await s.GetDbAsync(alice, p)).Json;
        // Each good update adds names of its own, so a lost one shows as a missing property.
        for (var i = 0; i < 60; i++)
        {
            Assert.Equal(i, stored.GetProperty($"n{i}").GetInt32());
            Assert.Equal(i, stored.GetProperty($"m{i}").GetProperty("x").GetInt32());
        }
        // The score is still 5 and the owner still bob, so none of the 60 refused writes got
        // through.
        Assert.Equal($"{{\"score\":5,\"user_id\":\"{bob.Uid}\"}}", (await s.GetDbAsync(alice, $"all_scores/{bobRow}")).Body);
    }

    [Theory]
    [MemberData(nameof(Providers.All), MemberType = typeof(Providers))]
    public async Task Of_many_accounts_taking_one_free_full_name_at_once_exactly_one_gets_it(string provider)
    {
        // Writes of different users may commit side by side; taking a name must still be one at a time.
        await using var s = await TestServer.StartAsync(provider);
        // All twelve accounts exist before the race starts, so only the writes of the name
        // compete.
        var users = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => s.SignUpAsync()));
        var answers = await Task.WhenAll(users.Select(u =>
            s.DbAsync(u, HttpMethod.Put, $"PlayerUser/{u.Uid}", """{"username":"Racer","usernameID":"#0777","cur":1}""")));

        // 1 + 11 accounts for all twelve answers, which leaves no room for a server error or a
        // second winner.
        Assert.Equal(1, answers.Count(a => a.Status == System.Net.HttpStatusCode.OK));
        Assert.Equal(11, answers.Count(a => a.Status == System.Net.HttpStatusCode.Conflict));
    }
}
