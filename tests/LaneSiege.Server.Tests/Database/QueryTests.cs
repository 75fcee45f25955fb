/*
 * Sends ordered queries and pushes through the server's database endpoint and checks which
 * children come back and in what order. Cases pairs every provider with a table of query strings
 * and expected keys; each run stores the same Rows under a new path, queries it and compares both
 * keys and values. A second test checks that the names given to pushed children sort in the order
 * they were pushed. The server comes from a shared fixture, so each run keeps to its own random
 * path.
 */
using System.Net;
using System.Text.Json;
using LaneSiege.Server.Tests.Support;

namespace LaneSiege.Server.Tests.Database;

public sealed class QueryTests(DatabaseFixture fixture) : IClassFixture<DatabaseFixture>
{
    // Ascending order of "score": booleans, numbers (exact beyond 2^53), strings; "g" has no score and takes no part,
    // nor does "a-1", whose paths sort inside the range of "a"'s and must not show up in its value.
    private const string Rows = """
        {
          "a": {"score": 10, "uid": "u1"}, "b": {"score": 30, "uid": "u2"}, "c": {"score": 30, "uid": "u1"},
          "d": {"score": 50}, "e": {"score": 70}, "f": {"score": "x"}, "g": {"other": 1}, "h": {"score": true},
          "i": {"score": 30.5}, "j": {"score": -5}, "k": {"score": 9007199254740993}, "l": {"score": 9007199254740992},
          "a-1": {"other": 2}
        }
        """;

    public static TheoryData<string, string, string> Cases
    {
        get
        {
            // Keys are listed in the expected order, and equal scores fall back to key order, so b
            // comes before c at 30. A limit keeps the end of the range: endAt=50 selects h j a b c
            // i d, and limitToLast=3 leaves c i d. With endAt=9007199254740992, k is one above the
            // bound and must stay out, though as a double it would round to the same number as l.
            // endAt=false is empty because h is true, which sorts above false.
            var cases = new (string Query, string Keys)[]
            {
                ("orderBy=\"score\"", "h j a b c i d e l k f"),
                ("orderBy=\"score\"&limitToLast=3", "l k f"),
                ("orderBy=\"score\"&endAt=50", "h j a b c i d"),
                ("orderBy=\"score\"&endAt=50&limitToLast=3", "c i d"),
                ("orderBy=\"score\"&endAt=30&limitToLast=2", "b c"),
                ("orderBy=\"score\"&endAt=29&limitToLast=10", "h j a"),
                ("orderBy=\"score\"&endAt=9007199254740992&limitToLast=2", "e l"),
                ("orderBy=\"score\"&endAt=9223372036854775807&limitToLast=3", "e l k"),
                ("orderBy=\"score\"&endAt=\"x\"&limitToLast=2", "k f"),
                ("orderBy=\"score\"&endAt=true", "h"),
                ("orderBy=\"score\"&endAt=false", ""),
                ("orderBy=\"score\"&equalTo=30", "b c"),
                ("orderBy=\"score\"&equalTo=30&limitToLast=1", "c"),
                ("orderBy=\"score\"&equalTo=30.5", "i"),
                ("orderBy=\"score\"&equalTo=\"x\"", "f"),
                ("orderBy=\"score\"&equalTo=true", "h"),
                ("orderBy=\"score\"&equalTo=31", ""),
                ("orderBy=\"uid\"&equalTo=\"u1\"", "a c"),
                ("orderBy=\"uid\"", "a c b"),
                ("orderBy=\"missing\"", ""),
            };
            var data = new TheoryData<string, string, string>();
            foreach (var provider in Providers.Names)
            {
                foreach (var (query, keys) in cases)
                {
                    data.Add(provider, query, keys);
                }
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Ordered_queries_select_and_order_children(string provider, string query, string keys)
    {
        var (s, alice, _) = fixture.On(provider);
        // The random part keeps the cases apart, as they write for the same user on one server.
        var path = $"PlayerUser/{alice.Uid}/q{Guid.NewGuid():N}";
        Assert.Equal(HttpStatusCode.OK, (await s.DbAsync(alice, HttpMethod.Put, path, Rows)).Status);

        // Only the quotes are escaped; the rest of the query goes out as written in the table.
        var a = await s.GetDbAsync(alice, path + "?" + query.Replace("\"", "%22", StringComparison.Ordinal));
        Assert.Equal(HttpStatusCode.OK, a.Status);
        // The answer is an array of key and value pairs, which carries the order.
        var got = a.Json.EnumerateArray().ToList();
        Assert.Equal(keys, string.Join(' ', got.Select(e => e.GetProperty("key").GetString())));

        // Each entry carries the child's whole value.
        using var stored = JsonDocument.Parse(Rows);
        foreach (var entry in got)
        {
            var expected = stored.RootElement.GetProperty(entry.GetProperty("key").GetString()!);
            Assert.Equal(Normalize(expected), Normalize(entry.GetProperty("value")));
        }
    }

    [Theory]
    [MemberData(nameof(Providers.All), MemberType = typeof(Providers))]
    public async Task Pushed_keys_sort_in_push_order(string provider)
    {
        var (s, alice, _) = fixture.On(provider);
        var path = $"PlayerUser/{alice.Uid}/pushed{Guid.NewGuid():N}";
        var names = new List<string>();
        // Each push is awaited before the next, so the loop counter is the true push order.
        for (var i = 0; i < 40; i++)
        {
            names.Add((await s.DbAsync(alice, HttpMethod.Post, path, $"{{\"n\": {i}}}")).Str("name"));
        }
        // Ordinal comparison goes by character code, so the result does not depend on the culture
        // of the machine.
        Assert.Equal(names.Order(StringComparer.Ordinal), names);
        // The children are taken as the server lists them, without sorting here, so the checks
        // below also cover the order of a plain read.
        var stored = (await s.GetDbAsync(alice, path)).Json.EnumerateObject().Select(p => (p.Name, p.Value.GetProperty("n").GetInt32())).ToList();
        Assert.Equal(Enumerable.Range(0, 40), stored.Select(p => p.Item2));
        Assert.Equal(names, stored.Select(p => p.Name));
    }

    /// <summary>
    /// Removes differences in spacing only: {"score": 10, "uid": "u1"} becomes
    /// {"score":10,"uid":"u1"}. Property order and the digits of numbers still count.
    /// </summary>
    private static string Normalize(JsonElement e) => JsonSerializer.Serialize(e);
}
