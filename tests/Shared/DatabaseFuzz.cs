/*
 * Sends randomly built requests to the database endpoints, one at a time, and counts the answers
 * by status class. For each input RunAsync draws a method, has Target build the path and, where
 * the method carries one, Body the payload. They share one seeded Random, so adding, removing or
 * moving a draw changes the inputs that follow for the same seed. Nothing is asserted here: the
 * caller judges the counts, and a request that fails without an answer ends the run with its
 * exception.
 */
using System.Net.Http.Headers;
using System.Text;

namespace LaneSiege.Tests.Shared;

/// <summary>
/// Fuzzes the database endpoints' path and body parsing over loopback: one signed-in user sends requests with
/// random and broken paths, queries and bodies (mutated records, repeated keys, bad UTF-8, escapes, depth, size).
/// Deterministic for a seed. Answers how many answers of each hundred (2 for 2xx, 4, 5) came back.
/// </summary>
internal static class DatabaseFuzz
{
    /// <summary>
    /// Body edits this text by searching for "Guest_1" and "cur":1. If either is reworded here, the
    /// matching Replace silently changes nothing.
    /// </summary>
    private const string Record = """{"username":"Guest_1","usernameID":"#0001","friendList":"a#0001;","cur":1,"elo":1000,"chests":{"chest0":-1,"chest1":2},"atkunits":{"atk1":3,"atkL1":1},"extra":{"list":[1,2,{"x":"y"}],"n":null,"t":true}}""";

    public static async Task<Dictionary<int, int>> RunAsync(HttpClient http, string idToken, string uid, int inputs, int seed)
    {
        var random = new Random(seed);
        var answers = new Dictionary<int, int>();
        HttpMethod[] methods = [HttpMethod.Get, HttpMethod.Put, HttpMethod.Patch, HttpMethod.Post, HttpMethod.Delete];
        for (var i = 0; i < inputs; i++)
        {
            var method = methods[random.Next(methods.Length)];
            // The target is relative, so the client passed in needs a BaseAddress.
            using var request = new HttpRequestMessage(method, Target(random, uid, method == HttpMethod.Get));
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", idToken);
            if (method != HttpMethod.Get && method != HttpMethod.Delete)
            {
                request.Content = new ByteArrayContent(Body(random, uid));
                request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            }

            using var response = await http.SendAsync(request);
            // Integer division keeps the first digit: 204 counts under 2, 404 under 4.
            var hundred = (int)response.StatusCode / 100;
            answers[hundred] = answers.GetValueOrDefault(hundred) + 1;
        }

        return answers;
    }

    private static string Target(Random random, string uid, bool read)
    {
        var path = new StringBuilder("db");
        // The user's own record, places inside it, whole collections and an empty root, which
        // gives "db/" or, with a segment added, "db//cur".
        var roots = new[] { "PlayerUser/" + uid, "PlayerUser/" + uid + "/chests", "all_scores", "PlayerUser", "", "PlayerUser/" + uid + "/extra" };
        path.Append('/').Append(roots[random.Next(roots.Length)]);
        for (var n = random.Next(0, 4); n > 0; n--)
            path.Append('/').Append(Segment(random));
        if (read && random.Next(2) == 0)
        {
            string[] values = ["%22score%22", "%22user_id%22", "5", "-1e400", "%22%5Cud800%22", "%22%5Cu0000%22", "null", "%7B%7D", "%22" + new string('a', 3000) + "%22", "abc"];
            // Only the first two values serve as orderBy, while equalTo and endAt below draw from
            // the whole list, so a plausible ordering meets mismatched or broken bounds.
            path.Append("?orderBy=").Append(values[random.Next(2)]);
            if (random.Next(2) == 0)
                path.Append(random.Next(2) == 0 ? "&equalTo=" : "&endAt=").Append(values[random.Next(values.Length)]);
            if (random.Next(2) == 0)
                path.Append("&limitToLast=").Append(random.Next(-5, 2000));
        }

        return path.ToString();
    }

    private static string Segment(Random random)
    {
        // One or two pieces are joined into a segment, such as "a.b%2F". Uri handling acts on some
        // before sending: a segment that is just ".." removes the one before it, and "#" starts a
        // fragment, which is not sent, so the rest of the target is cut off.
        string[] pieces = ["cur", "chest0", "a.b", "%2F", "%00", "%FF", "%E2%82%AC", "%ED%A0%80", "..", "$x", "[", "#", "%25", "k", "💥", new string('k', 800), "0", "-1"];
        var s = new StringBuilder();
        for (var n = random.Next(1, 3); n > 0; n--)
            s.Append(pieces[random.Next(pieces.Length)]);
        return s.ToString();
    }

    private static byte[] Body(Random random, string uid)
    {
        // One time in three the username is the user's own uid.
        var text = Record.Replace("Guest_1", random.Next(3) == 0 ? uid : "Guest_1", StringComparison.Ordinal);
        switch (random.Next(8))
        {
            case 0:
            {
                // From 0 to 299 bytes, so an empty body occurs too.
                var bytes = new byte[random.Next(0, 300)];
                random.NextBytes(bytes);
                return bytes;
            }

            case 1:
            {
                var bytes = Encoding.UTF8.GetBytes(text);
                // Overwrites one to five bytes after encoding, so it can break the UTF-8 as well
                // as the JSON.
                for (var flips = random.Next(1, 6); flips > 0; flips--)
                    bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                return bytes;
            }

            case 2:
                // The cut is shorter than the whole text, so at least the closing brace is
                // missing.
                return Encoding.UTF8.GetBytes(text[..random.Next(text.Length)]);
            case 3:
                return Encoding.UTF8.GetBytes(text.Replace("\"cur\":1", "\"cur\":1,\"cur\":2", StringComparison.Ordinal));
            case 4:
            {
                // The doubled backslashes put the escape itself into the body, leaving the
                // server's parser to meet a lone surrogate or a null character. The D83D/DE00 pair
                // is a valid one.
                string[] strings = ["\\ud800", "\\udc00x", "\\u0000", "\\uD83D\\uDE00", "é", new string('z', random.Next(1000, 20000))];
                return Encoding.UTF8.GetBytes("{\"username\":\"" + strings[random.Next(strings.Length)] + "\",\"extra\":\"" + strings[random.Next(strings.Length)] + "\"}");
            }

            case 5:
            {
                // Nests 20 to 59 objects; a depth of 2 would give {"d":{"d":1}}.
                var depth = random.Next(20, 60);
                return Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("{\"d\":", depth)) + "1" + new string('}', depth));
            }

            case 6:
            {
                // Valid JSON that is mostly not an object, with numbers past the usual limits:
                // -2147483649 is one below the smallest int, and 1e999 is beyond a double.
                string[] scalars = ["1", "-2147483649", "1e308", "1e999", "0.5", "\"x\"", "true", "null", "[]", "{}", "[1,[2,[3]]]"];
                return Encoding.UTF8.GetBytes(scalars[random.Next(scalars.Length)]);
            }

            default:
                // The remaining draw, 7: a score entry that half the time names a user other than
                // the one signed in.
                return Encoding.UTF8.GetBytes("{\"user_id\":\"" + (random.Next(2) == 0 ? uid : "someone-else") + "\",\"username\":\"u\",\"score\":" + random.Next() + "}");
        }
    }
}
