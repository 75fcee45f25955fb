/*
 * Sends malformed, mistyped and oversized writes and checks that each is refused with its own
 * status and code while the stored data stays the same. Further tests cover long strings, quotas,
 * the database file's permissions and an outage of PostgreSQL. The first two theories share the
 * fixture's server and users, so they reset or set apart the data they compare. The tests that use
 * up a quota, look at files or cut the connection start servers of their own. For the outage, a
 * small relay stands between the server and PostgreSQL.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using LaneSiege.Server.Tests.Support;

namespace LaneSiege.Server.Tests.Database;

/// <summary>Writes as a careless or hostile client sends them: refused whole with a 400 before anything changes, the same on both stores.</summary>
public sealed class HostileWriteTests(DatabaseFixture fixture) : IClassFixture<DatabaseFixture>
{
    /// <summary>
    /// Keys are in sorted order without spaces, which is how the server writes them, so a read can
    /// be compared with this text directly.
    /// </summary>
    private const string Seed = "{\"cur\":1,\"username\":\"Guest_1\"}";

    public static TheoryData<string, string, string, string, int, int> Refused
    {
        get
        {
            // ME, OTHER and INVALID-UTF8 are placeholders that the test replaces when it runs.
            // Sizes are chosen to pass a limit: 4294967296 is 2^32, one more than 32 bits can
            // hold, and the last path has three segments of 500 letters, over 1500 characters in
            // all. The oversized body is the one case answered with 413 instead of 400.
            var cases = new (string Method, string Path, string Body, int Status, int Code)[]
            {
                // A repeated key: which one counts would be a guess, and an owner check could read the other.
                ("PUT", "PlayerUser/ME", "{\"cur\": 1, \"cur\": 2}", 400, 203),
                ("PATCH", "PlayerUser/ME", "{\"cur\": 5, \"cur\": 6}", 400, 203),
                ("POST", "all_scores", "{\"user_id\": \"OTHER\", \"user_id\": \"ME\", \"score\": 1}", 400, 203),
                // Text neither store can hold alike.
                ("PUT", "PlayerUser/ME/username", "\"x\\ud800y\"", 400, 203),
                ("PUT", "PlayerUser/ME", "{\"username\": \"\\udc00\"}", 400, 203),
                ("PUT", "PlayerUser/ME/username", "\"a\\u0000b\"", 400, 206),
                ("PUT", "PlayerUser/ME", "INVALID-UTF8", 400, 203),
                // The record's fields keep their types.
                ("PUT", "PlayerUser/ME/cur", "\"lots\"", 400, 206),
                ("PUT", "PlayerUser/ME/cur", "4294967296", 400, 206),
                ("PUT", "PlayerUser/ME/cur", "1.5", 400, 206),
                ("PATCH", "PlayerUser/ME", "{\"cur\": 2, \"chests/chest9\": 1}", 400, 206),
                ("PATCH", "PlayerUser/ME", "{\"atkunits/atkL1\": \"max\"}", 400, 206),
                ("PUT", "PlayerUser/ME/username", "\"" + new string('n', 257) + "\"", 400, 206),
                ("PUT", "PlayerUser/ME/chests", "[1, 2]", 400, 206),
                // Leaderboard rows hold their four children and nothing else.
                ("POST", "all_scores", "{\"user_id\": \"ME\", \"score\": 1, \"blob\": \"x\"}", 400, 206),
                ("POST", "all_scores", "{\"user_id\": \"ME\", \"username\": \"" + new string('n', 300) + "\", \"score\": 1}", 400, 206),
                ("POST", "all_scores", "{\"user_id\": \"ME\", \"score\": \"1\"}", 400, 206),
                ("POST", "all_scores", "{\"user_id\": \"ME\", \"username\": \"a\"}", 400, 206),
                ("POST", "all_scores", "{\"user_id\": \"ME\", \"score\": 1, \"data\": {\"x\": \"" + new string('d', 2000) + "\"}}", 400, 206),
                // Bigger than anything the game writes, many times over.
                ("PUT", "PlayerUser/ME/extra", "\"" + new string('x', 70 * 1024) + "\"", 413, 204),
                // A path longer than an index entry may be.
                ("PUT", "PlayerUser/ME/" + string.Join('/', Enumerable.Range(0, 3).Select(i => new string((char)('a' + i), 500))), "1", 400, 201),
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
    [MemberData(nameof(Refused))]
    public async Task Refused_with_a_clear_error_and_nothing_written(string provider, string method, string path, string body, int status, int code)
    {
        var (s, alice, bob) = fixture.On(provider);
        var me = $"PlayerUser/{alice.Uid}";
        // Alice is shared between cases, so her whole profile is replaced first; a PUT drops
        // whatever an earlier test left under it.
        Assert.Equal(HttpStatusCode.OK, (await s.DbAsync(alice, HttpMethod.Put, me, Seed)).Status);
        // %22 is a quotation mark, so this asks for the rows whose user_id equals Alice's id.
        // Taking the answer beforehand makes the later comparison hold whether or not she already
        // has rows.
        var rowsBefore = (await s.GetDbAsync(alice, $"all_scores?orderBy=%22user_id%22&equalTo=%22{alice.Uid}%22")).Body;
        // Encoding a string always yields valid UTF-8, so the broken body is put together from
        // bytes: 0xC3 opens a two-byte character, 0x28 cannot continue it, and 0xFF never occurs
        // in UTF-8. The replacement is case-sensitive, so ME leaves the "me" in "username" alone.
        var bytes = body == "INVALID-UTF8"
            ? [.. "{\"username\": \""u8, 0xC3, 0x28, 0xFF, .. "\"}"u8]
            : Encoding.UTF8.GetBytes(body.Replace("OTHER", bob.Uid, StringComparison.Ordinal).Replace("ME", alice.Uid, StringComparison.Ordinal));
        using var request = new HttpRequestMessage(new HttpMethod(method), "db/" + path.Replace("ME", alice.Uid, StringComparison.Ordinal)) { Content = new ByteArrayContent(bytes) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", alice.IdToken);
        using var response = await s.Http.SendAsync(request);
        var a = new Answer(response.StatusCode, await response.Content.ReadAsStringAsync(), response);

        Assert.Equal(status, (int)a.Status);
        Assert.Equal(code, a.ErrorCode);
        Assert.Equal(Seed, (await s.GetDbAsync(alice, me)).Body);
        // A POST that was refused but stored all the same would show up here and not in the
        // profile.
        Assert.Equal(rowsBefore, (await s.GetDbAsync(alice, $"all_scores?orderBy=%22user_id%22&equalTo=%22{alice.Uid}%22")).Body);
    }

    [Theory]
    [MemberData(nameof(Providers.All), MemberType = typeof(Providers))]
    public async Task Long_strings_are_kept_ordered_and_found_alike_on_both_stores(string provider)
    {
        var (s, alice, _) = fixture.On(provider);
        // A fresh name for each run keeps other data out of the ordering below.
        var at = $"PlayerUser/{alice.Uid}/long{Guid.NewGuid():N}";
        // The fixed seed gives the same texts on every run and for each provider.
        var random = new Random(7);
        // Draws printable ASCII from 0x21 to 0x7E, the upper bound being exclusive, and turns
        // quotes and backslashes into q, so the length stays n.
        string Text(int n) => new([.. Enumerable.Range(0, n).Select(_ => (char)random.Next(0x21, 0x7F) is var c && c is '"' or '\\' ? 'q' : c)]);
        // Random text does not compress, so these exceed what one index entry of PostgreSQL may hold.
        var values = new[] { "b" + Text(2999), "a" + Text(9999), "c" + Text(40) };
        // The values are 3000, 10000 and 41 characters long and are stored as child s of k0, k1
        // and k2.
        for (var i = 0; i < values.Length; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await s.DbAsync(alice, HttpMethod.Put, $"{at}/k{i}/s", System.Text.Json.JsonSerializer.Serialize(values[i]))).Status);
        }
        Assert.Equal(values[1], System.Text.Json.JsonSerializer.Deserialize<string>((await s.GetDbAsync(alice, $"{at}/k1/s")).Body));
        var ordered = await s.GetDbAsync(alice, $"{at}?orderBy=%22s%22");
        // The first letters b, a and c decide the order, so k1 comes before k0; an answer in plain
        // key order would fail. An ordered query returns an array, since a JSON object would not
        // promise an order.
        Assert.Equal(["k1", "k0", "k2"], ordered.Json.EnumerateArray().Select(e => e.GetProperty("key").GetString()));
        // The random text may hold characters such as & or #, which would cut the query short if
        // they were not escaped.
        var found = await s.GetDbAsync(alice, $"{at}?orderBy=%22s%22&equalTo={Uri.EscapeDataString(System.Text.Json.JsonSerializer.Serialize(values[0]))}");
        Assert.Equal("k0", Assert.Single(found.Json.EnumerateArray()).GetProperty("key").GetString());
    }

    [Theory]
    [MemberData(nameof(Providers.All), MemberType = typeof(Providers))]
    public async Task Each_user_has_a_quota_of_rows_and_of_profile(string provider)
    {
        // A server of its own lets both quotas start from zero and keeps the filled ones away from
        // the shared users.
        await using var s = await TestServer.StartAsync(provider);
        var user = await s.SignUpAsync();
        var other = await s.SignUpAsync();
        var row = $"{{\"user_id\": \"{user.Uid}\", \"username\": \"u\", \"score\": 1}}";
        for (var i = 0; i < 16; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await s.DbAsync(user, HttpMethod.Post, "all_scores", row)).Status);
        }
        // The 17th row is the first one over the limit, and the count below shows that it was not
        // stored.
        var past = await s.DbAsync(user, HttpMethod.Post, "all_scores", row);
        Assert.Equal(HttpStatusCode.Forbidden, past.Status);
        Assert.Equal(207, past.ErrorCode);
        Assert.Equal(16, (await s.GetDbAsync(user, $"all_scores?orderBy=%22user_id%22&equalTo=%22{user.Uid}%22")).Json.GetArrayLength());
        // Another user is not held to the first one's rows.
        Assert.Equal(HttpStatusCode.OK, (await s.DbAsync(other, HttpMethod.Post, "all_scores", row.Replace(user.Uid, other.Uid, StringComparison.Ordinal))).Status);

        var big = System.Text.Json.JsonSerializer.Serialize(new string('z', 16 * 1024));
        var refused = 0;
        // Writes values of 16 KiB until the first refusal. The bound of 20, or 320 KiB, ends the
        // loop if no quota ever applies, and the check on refused then fails.
        for (var i = 0; i < 20 && refused == 0; i++)
        {
            var a = await s.DbAsync(user, HttpMethod.Put, $"PlayerUser/{user.Uid}/extra/p{i}", big);
            refused += a.Status == HttpStatusCode.Forbidden && a.ErrorCode == 207 ? 1 : 0;
            Assert.True(a.Status is HttpStatusCode.OK or HttpStatusCode.Forbidden);
        }
        Assert.Equal(1, refused);
        var kept = (await s.GetDbAsync(user, $"PlayerUser/{user.Uid}/extra")).Json.EnumerateObject().Count();
        // 14 to 16 values are 224 to 256 KiB of text, which leaves some room for what else is
        // counted. Keys start at p0, so with 15 kept the last is p14 and the refused one is p15,
        // the key read next.
        Assert.InRange(kept, 14, 16);
        // The refused write left nothing behind, and a smaller change still fits.
        Assert.Equal("null", (await s.GetDbAsync(user, $"PlayerUser/{user.Uid}/extra/p{kept}")).Body);
        Assert.Equal(HttpStatusCode.OK, (await s.DbAsync(user, HttpMethod.Put, $"PlayerUser/{user.Uid}/cur", "5")).Status);
    }

    [Fact]
    public async Task The_database_file_is_readable_by_its_owner_only()
    {
        // Windows has no Unix file modes, so the test passes there without checking anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        await using (var s = await TestServer.StartAsync())
        {
            var user = await s.SignUpAsync();
            var file = Path.Combine(s.DataDirectory, "lanesiege.db");
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
            // Looked at while the server is running, after a sign-up has written to the database.
            // If no such file exists, the loop checks nothing.
            foreach (var journal in Directory.GetFiles(s.DataDirectory, "lanesiege.db-*"))
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(journal));
            }
        }

        // A file left world-readable by an older server is narrowed at the next start.
        var data = Directory.CreateTempSubdirectory("lanesiege-test-").FullName;
        var old = Path.Combine(data, "lanesiege.db");
        await File.WriteAllBytesAsync(old, []);
        // Set explicitly because the mode a new file gets depends on the process's umask. It must
        // be in place before the server starts, as the start is what narrows it.
        File.SetUnixFileMode(old, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        await using var again = await TestServer.StartAsync(dataDirectory: data);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(old));
    }

    [Fact]
    public async Task While_postgres_is_unreachable_the_answer_is_503_with_retry_after_and_then_it_recovers()
    {
        // Without a PostgreSQL connection the test passes without checking anything.
        if (Providers.PostgresConnection is null)
        {
            return;
        }
        var target = new Npgsql.NpgsqlConnectionStringBuilder(Providers.PostgresConnection);
        // Declared before the server so that it is disposed after it; the server can still reach
        // its database while shutting down.
        using var proxy = new TcpRelay(target.Host!, target.Port);
        // Only the host, port and timeout change; the rest of the connection string the server was
        // given stays. Three seconds for connecting keeps the outage answers quick.
        await using var s = await TestServer.StartAsync(Providers.Postgres, o =>
            o.PostgresConnection = new Npgsql.NpgsqlConnectionStringBuilder(o.PostgresConnection) { Host = "127.0.0.1", Port = proxy.Port, Timeout = 3 }.ToString());
        var user = await s.SignUpAsync();
        var me = $"PlayerUser/{user.Uid}";
        Assert.Equal(HttpStatusCode.OK, (await s.DbAsync(user, HttpMethod.Put, me, Seed)).Status);

        proxy.Down();
        // Both requests, a read and a write, are finished before the loop starts, as the array is
        // filled first.
        foreach (var a in new[] { await s.GetDbAsync(user, me), await s.DbAsync(user, HttpMethod.Put, me + "/cur", "2") })
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, a.Status);
            Assert.NotNull(a.Response.Headers.RetryAfter);
        }

        proxy.Up();
        Answer read;
        // The server may go on answering 503 for a moment after the relay is back, so reads repeat
        // until another status comes.
        do
        {
            read = await s.GetDbAsync(user, me);
        }
        while (read.Status == HttpStatusCode.ServiceUnavailable);
        // The seed still has cur at 1, so the write of 2 refused during the outage was not applied
        // later.
        Assert.Equal(Seed, read.Body);
    }

    /// <summary>A TCP relay on loopback that can be taken down (open connections cut, new ones refused) and up again.</summary>
    private sealed class TcpRelay : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, which Port reports once the listener has
        /// started.
        /// </summary>
        private readonly TcpListener _listener = new(System.Net.IPAddress.Loopback, 0);
        private readonly string _host;
        private readonly int _port;
        /// <summary>
        /// Holds both ends of each relayed connection. The accept loop adds to it while a test may
        /// be calling Down, so it is used only under its own lock.
        /// </summary>
        private readonly List<TcpClient> _open = [];
        /// <summary>
        /// Volatile because the accept loop reads it without taking the lock.
        /// </summary>
        private volatile bool _down;

        public TcpRelay(string host, int port)
        {
            _host = host;
            _port = port;
            _listener.Start();
            // Runs unawaited beside the test until the listener is stopped.
            _ = AcceptAsync();
        }

        public int Port => ((System.Net.IPEndPoint)_listener.LocalEndpoint).Port;

        /// <summary>
        /// The flag is set before the connections are cut, so a client that reconnects at once is
        /// already turned away.
        /// </summary>
        public void Down()
        {
            _down = true;
            lock (_open)
            {
                foreach (var c in _open)
                {
                    // A timeout of zero closes the socket without waiting for queued data to be
                    // sent.
                    c.Client.Close(0);
                }
                _open.Clear();
            }
        }

        /// <summary>
        /// Cut connections stay closed; only new ones get through again.
        /// </summary>
        public void Up() => _down = false;

        public void Dispose()
        {
            Down();
            _listener.Stop();
        }

        private async Task AcceptAsync()
        {
            while (true)
            {
                TcpClient client;
                try
                {
                    // Stopping the listener makes the waiting accept throw, which is how this loop
                    // ends.
                    client = await _listener.AcceptTcpClientAsync();
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException)
                {
                    return;
                }
                // The port keeps listening while the relay is down, so a client does connect and
                // is then cut off at once.
                if (_down)
                {
                    client.Client.Close(0);
                    continue;
                }
                var upstream = new TcpClient();
                try
                {
                    await upstream.ConnectAsync(_host, _port);
                }
                catch (SocketException)
                {
                    // Only this client is dropped when the target cannot be reached; the loop goes
                    // on to the next.
                    client.Dispose();
                    continue;
                }
                lock (_open)
                {
                    _open.Add(client);
                    _open.Add(upstream);
                }
                // One copy for each direction, neither awaited, so that further clients can be
                // accepted meanwhile.
                _ = PipeAsync(client, upstream);
                _ = PipeAsync(upstream, client);
            }
        }

        /// <summary>
        /// Copies until the source ends or either socket is closed. The caught exceptions are the
        /// normal result of Down closing sockets in use. Closing the target afterwards also ends
        /// the copy in the other direction, so one side hanging up takes down the pair.
        /// </summary>
        private static async Task PipeAsync(TcpClient from, TcpClient to)
        {
            try
            {
                await from.GetStream().CopyToAsync(to.GetStream());
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException)
            {
            }
            to.Client.Close(0);
        }
    }
}
