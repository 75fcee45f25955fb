/*
 * Starts the real server inside the bench process, once per storage provider, and drives it as
 * signed-up players would. Run reads the settings and calls RunProviderAsync for each store in
 * turn, which sets up a throwaway data directory or schema, measures, prints and cleans up.
 * LatencyAsync times calls one at a time on a single client, while ThroughputAsync lets the
 * clients loop side by side until a deadline. Both take the work as a delegate, and nearly all of
 * it ends in Send, which throws on a refused request. The order matters: accounts and profiles
 * come first, then single-client latencies, then the leaderboard fill that the later figures run
 * against.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using LaneSiege.Server;
using LaneSiege.Server.Database;
using LaneSiege.Server.Database.Storage;
using Microsoft.Extensions.DependencyInjection;

namespace LaneSiege.Bench;

/// <summary>
/// Figures of the database over loopback HTTP, per storage provider: profile read and single-child update
/// (median, p99), the leaderboard's top-10 query among 1,000,000 rows, reads, row replacements and updates per second from 16
/// concurrent clients. PostgreSQL runs too when LANESIEGE_TEST_POSTGRES holds a connection string (LANESIEGE_BENCH_PG_WRITERS its writers);
/// LANESIEGE_BENCH_ROWS, LANESIEGE_BENCH_SECONDS and LANESIEGE_BENCH_CLIENTS change the leaderboard size, the throughput runs and their clients.
/// </summary>
internal sealed class DatabaseBench : IFigureGroup
{
    // 16 unless LANESIEGE_BENCH_CLIENTS says otherwise: each player waits for its answer before it sends again, so more clients load the store harder.
    private static readonly int Clients = int.TryParse(Environment.GetEnvironmentVariable("LANESIEGE_BENCH_CLIENTS"), out var n) && n > 0 ? n : 16;
    /// <summary>
    /// The tag #0042 is also the text that RunProviderAsync replaces for each client, so the two
    /// must change together. The updates write to cur and chests/chest0, which exist here.
    /// </summary>
    private const string Profile = """
        {"username":"Guest_512","usernameID":"#0042","friendList":"","cur":100,"rcur":5,"elo":1000,"exp":0,"lvl":1,"code":0,"cards":0,
         "chests":{"chest0":-1,"chest1":-1,"chest2":-1,"chest3":-1,"chest4":-1,"chest5":-1,"chest6":-1},
         "atkunits":{"atk1":0,"atkL1":1,"atk2":0,"atkL2":1,"atk3":0,"atkL3":1,"atk4":0,"atkL4":1,"atk5":0,"atkL5":1,"atk6":0,"atkL6":1},
         "defunits":{"def1":0,"defL1":1,"def2":0,"defL2":1,"def3":0,"defL3":1,"def4":0,"defL4":1,"def5":0,"defL5":1,"def6":0,"defL6":1}}
        """;

    public string Name => "db";

    public void Run(FigureWriter output)
    {
        var postgres = Environment.GetEnvironmentVariable("LANESIEGE_TEST_POSTGRES");
        // The defaults apply only when a variable is unset; text that is not a number throws here,
        // before a server is started. Seconds may be a fraction, with a point whatever the
        // machine's culture.
        var rows = int.Parse(Environment.GetEnvironmentVariable("LANESIEGE_BENCH_ROWS") ?? "1000000", System.Globalization.CultureInfo.InvariantCulture);
        var seconds = double.Parse(Environment.GetEnvironmentVariable("LANESIEGE_BENCH_SECONDS") ?? "3", System.Globalization.CultureInfo.InvariantCulture);
        // A null connection leaves the server on its own store in the data directory. The runs
        // follow one another, so the two stores never compete for the machine.
        RunProviderAsync(output, null, rows, seconds).GetAwaiter().GetResult();
        if (!string.IsNullOrEmpty(postgres))
        {
            RunProviderAsync(output, postgres, rows, seconds).GetAwaiter().GetResult();
        }
    }

    /// <summary>
    /// Measures one provider from an empty store to the printed figures; postgres is null for the
    /// store that needs no connection string.
    /// </summary>
    private static async Task RunProviderAsync(FigureWriter output, string? postgres, int rowCount, double seconds)
    {
        var data = Directory.CreateTempSubdirectory("lanesiege-bench-").FullName;
        string? schema = null;
        // Kept as it was given, because postgres is rewritten below to point into the bench
        // schema, and that schema is created and dropped from outside it.
        var baseConnection = postgres;
        if (postgres is not null)
        {
            // A fresh name per run keeps the bench's tables apart from whatever the database
            // already holds. It consists of letters, digits and an underscore, so it can stand
            // inside the quoted identifier.
            schema = "bench_" + Guid.NewGuid().ToString("N");
            await ExecPostgresAsync(postgres, $"CREATE SCHEMA \"{schema}\"");
            // With the search path set, table names without a schema resolve to the bench schema,
            // including those in the leaderboard fill.
            postgres = new Npgsql.NpgsqlConnectionStringBuilder(postgres) { SearchPath = schema }.ToString();
        }
        // Port 0 lets the system pick a free port, so the clients must take their address from
        // server.Url. The sign-up limit is raised because all the clients come from the same
        // loopback address.
        var options = new ServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DataDirectory = data,
            PostgresConnection = postgres,
            PostgresWriters = int.TryParse(Environment.GetEnvironmentVariable("LANESIEGE_BENCH_PG_WRITERS"), out var w) ? w : PostgresStorage.DefaultWriters,
            SignUpsPerAddressPerHour = 10_000,
            LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        };
        await using var server = await LaneSiegeServer.StartAsync(options);
        var provider = server.Services.GetRequiredService<StorageProvider>().Name;
        var clients = Enumerable.Range(0, Clients).Select(_ => new HttpClient { BaseAddress = server.Url }).ToArray();
        try
        {
            // One after the other: the server answers a crowd of sign-ups (each a slow password hash) with "busy".
            var users = new (string Uid, string Token)[Clients];
            for (var i = 0; i < Clients; i++)
            {
                users[i] = await SignUpAsync(clients[i]);
            }
            for (var i = 0; i < Clients; i++)
            {
                // From here on, each client's requests carry its own player's token, so client i
                // has to stay paired with users[i] in all the calls below.
                clients[i].DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", users[i].Token);
                // A full name belongs to one account: each bench player gets its own tag.
                await Send(clients[i], HttpMethod.Put, $"db/PlayerUser/{users[i].Uid}", Profile.Replace("#0042", $"#{1000 + i}", StringComparison.Ordinal));
            }
            var http = clients[0];
            var me = $"db/PlayerUser/{users[0].Uid}";

            // Read and update latencies are taken before the fill, while the store holds little
            // more than the bench profiles.
            var read = await LatencyAsync(2000, _ => Send(http, HttpMethod.Get, me, null));
            var update = await LatencyAsync(2000, i => Send(http, HttpMethod.Patch, me, $"{{\"cur\": {i}}}"));

            var seedWatch = Stopwatch.StartNew();
            await LeaderboardFill.FillAsync(server.Services.GetRequiredService<StorageProvider>(), server.Services.GetRequiredService<PushKeys>(), rowCount);
            seedWatch.Stop();
            // The end bound is the largest 64-bit integer, so it cuts off no score, and
            // limitToLast keeps the ten highest. %22 is an encoded quote, as orderBy takes a JSON
            // string.
            const string top10 = "db/all_scores?orderBy=%22score%22&endAt=9223372036854775807&limitToLast=10";
            var topCount = JsonDocument.Parse(await Send(http, HttpMethod.Get, top10, null)).RootElement.GetArrayLength();
            var top = await LatencyAsync(2000, _ => Send(http, HttpMethod.Get, top10, null));
            var equal = await LatencyAsync(500, _ => Send(http, HttpMethod.Get, $"db/all_scores?orderBy=%22user_id%22&equalTo=%22{users[0].Uid}%22", null));

            // A player holds a few leaderboard rows at most, so each push is followed by the removal of that row,
            // as the game replaces its row: two writes per count.
            var pushes = await ThroughputAsync(clients, seconds, async (c, i, n) =>
            {
                var answer = await Send(c, HttpMethod.Post, "db/all_scores", $"{{\"user_id\": \"{users[i].Uid}\", \"username\": \"bench\", \"score\": {n}}}");
                // The answer to a push names the key the server generated, which the delete needs
                // for its path.
                var key = JsonDocument.Parse(answer).RootElement.GetProperty("name").GetString();
                return await Send(c, HttpMethod.Delete, "db/all_scores/" + key, null);
            });
            var reads = await ThroughputAsync(clients, seconds, (c, i, _) => Send(c, HttpMethod.Get, $"db/PlayerUser/{users[i].Uid}", null));
            // The second key is a path, so one request changes a field at the top and one inside
            // chests: n = 9 writes cur 9 and chest0 2.
            var updates = await ThroughputAsync(clients, seconds, (c, i, n) => Send(c, HttpMethod.Patch, $"db/PlayerUser/{users[i].Uid}", $"{{\"cur\": {n}, \"chests/chest0\": {n % 7}}}"));

            var tree = server.Services.GetRequiredService<TreeStore>();
            var direct = await ThroughputAsync(clients, seconds, async (c, i, n) =>
            {
                // The values handed to WriteAsync are views into this document, so it must stay
                // open until the write has been awaited.
                using var doc = JsonDocument.Parse($"{{\"cur\": {n}, \"chests/chest0\": {n % 7}}}");
                var at = DbPath.Parse($"PlayerUser/{users[i].Uid}");
                // Each property becomes one write at the profile's path plus its own name, so
                // "chests/chest0" goes two levels down.
                await tree.WriteAsync(users[i].Uid, doc.RootElement.EnumerateObject().Select(o => WriteOp.For(users[i].Uid, at.Append(DbPath.Parse(o.Name)), o.Value)).ToList());
                // Only the delegate's signature asks for a string; ThroughputAsync ignores it.
                return "";
            });

            var p = "db." + provider;
            output.Figure($"{p}.profile_read_median (whole record, loopback HTTP; aim on sqlite <= 1)", read.Median, "ms");
            output.Figure($"{p}.profile_read_p99", read.P99, "ms");
            output.Figure($"{p}.single_child_update_median", update.Median, "ms");
            output.Figure($"{p}.single_child_update_p99", update.P99, "ms");
            output.Figure($"{p}.top10_query_median ({rowCount} rows, {topCount} answered; aim on sqlite <= 5)", top.Median, "ms");
            output.Figure($"{p}.top10_query_p99 (aim on both <= 2)", top.P99, "ms");
            output.Figure($"{p}.rows_of_one_user_id_median (equalTo)", equal.Median, "ms");
            output.Figure($"{p}.profile_reads_per_second ({Clients} clients)", reads, "/s");
            output.Figure($"{p}.row_replacements_per_second (push then delete; {Clients} clients)", pushes, "/s");
            output.Figure($"{p}.updates_per_second ({Clients} clients; aim on sqlite >= 3000)", updates, "/s");
            output.Figure($"{p}.store_updates_per_second (same updates without HTTP, {Clients} writers)", direct, "/s");
            output.Figure($"{p}.leaderboard_fill_time ({rowCount} rows, bulk, past the server)", seedWatch.Elapsed.TotalSeconds, "s");
        }
        finally
        {
            foreach (var c in clients)
            {
                c.Dispose();
            }
            // The server has to let go of its files before the data directory is deleted.
            await server.StopAsync();
            Directory.Delete(data, recursive: true);
            if (schema is not null)
            {
                // Disposed connections linger open in the pool; this closes the idle ones that
                // still point into the schema before it is dropped.
                Npgsql.NpgsqlConnection.ClearAllPools();
                await ExecPostgresAsync(baseConnection!, $"DROP SCHEMA IF EXISTS \"{schema}\" CASCADE");
            }
        }
    }

    /// <summary>
    /// Calls run strictly one after another, so a time never includes waiting behind another call
    /// of the same run. The count must be above zero.
    /// </summary>
    private static async Task<(double Median, double P99)> LatencyAsync(int count, Func<int, Task<string>> call)
    {
        for (var i = 0; i < 200; i++)
        {
            // These 200 untimed calls let code be compiled and connections open first. They pass 0
            // down to -199, so a call must accept numbers that are not positive.
            await call(-i);
        }
        var times = new double[count];
        for (var i = 0; i < count; i++)
        {
            var t = Stopwatch.GetTimestamp();
            await call(i);
            times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        Array.Sort(times);
        // Taken by position in the sorted times, without interpolation: 2000 calls give entries
        // 1000 and 1980, 500 calls give 250 and 495.
        return (times[count / 2], times[(int)(count * 0.99)]);
    }

    /// <summary>
    /// Gives completed calls per second over all clients. Each client has one call outstanding at a
    /// time, and the delegate receives the client, its index and its own running number from 0. A
    /// call that throws ends its client's loop, and the exception surfaces once the others have
    /// finished.
    /// </summary>
    private static async Task<double> ThroughputAsync(HttpClient[] clients, double seconds, Func<HttpClient, int, int, Task<string>> call)
    {
        var done = 0;
        var watch = Stopwatch.StartNew();
        var end = TimeSpan.FromSeconds(seconds);
        await Task.WhenAll(clients.Select((c, i) => Task.Run(async () =>
        {
            for (var n = 0; watch.Elapsed < end; n++)
            {
                await call(c, i, n);
                // The loops run on several threads at once, so a plain increment would lose
                // counts.
                Interlocked.Increment(ref done);
            }
        })));
        // A call begun just before the deadline still finishes and counts, so the real elapsed
        // time is the divisor: 9,300 calls in 3.1 s are 3,000 per second.
        return done / watch.Elapsed.TotalSeconds;
    }

    private static async Task<string> Send(HttpClient http, HttpMethod method, string path, string? body)
    {
        using var request = new HttpRequestMessage(method, path);
        if (body is not null)
        {
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        }
        using var response = await http.SendAsync(request);
        // The body is read to the end even where the caller drops it, so the timings cover the
        // whole answer.
        var text = await response.Content.ReadAsStringAsync();
        if (!response.IsSuccessStatusCode)
        {
            // Without this, quickly refused requests would count as fast successes and flatter the
            // figures.
            throw new InvalidOperationException($"{method} {path}: {(int)response.StatusCode} {text}");
        }
        return text;
    }

    private static async Task<(string Uid, string Token)> SignUpAsync(HttpClient http)
    {
        // The random part gives each client an account of its own.
        var body = JsonSerializer.Serialize(new Dictionary<string, string> { ["email"] = $"bench{Guid.NewGuid():N}@example.com", ["password"] = "bench-password" });
        using var doc = JsonDocument.Parse(await Send(http, HttpMethod.Post, "auth/signUp", body));
        return (doc.RootElement.GetProperty("uid").GetString()!, doc.RootElement.GetProperty("idToken").GetString()!);
    }

    private static async Task ExecPostgresAsync(string connection, string sql)
    {
        await using var c = new Npgsql.NpgsqlConnection(connection);
        await c.OpenAsync();
        await using var cmd = new Npgsql.NpgsqlCommand(sql, c);
        await cmd.ExecuteNonQueryAsync();
    }
}
