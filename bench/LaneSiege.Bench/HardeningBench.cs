/*
 * Measures how heavy or hostile use affects memory and response times, in four scenarios that run
 * strictly one after another so they do not disturb each other. The first fills a relay of its
 * own; the other three send HTTP requests to one server, either started here or named by the
 * environment. Each HTTP scenario signs up fresh accounts, sends through clients bound to chosen
 * loopback addresses, collects latencies in milliseconds and reduces them with Percentile.
 * RunAsync owns the server and the temporary directory and releases both even when a scenario
 * throws.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using LaneSiege.Server;

namespace LaneSiege.Bench;

/// <summary>
/// What attacks cost the players beside them, over loopback HTTP on SQLite: another user's small write while one
/// user writes at the size cap from eight connections (median, p99); a real sign-in while two addresses flood
/// the server with taken-address sign-ups and made-up reset codes; the reset answer for a known and an unknown
/// address. LANESIEGE_BENCH_SECONDS sets each run's length (default 5); LANESIEGE_BENCH_URL measures a server
/// already running there instead of one started here.
/// </summary>
internal sealed class HardeningBench : IFigureGroup
{
    public string Name => "hardening";

    public void Run(FigureWriter output) => RunAsync(output).GetAwaiter().GetResult();

    private static async Task RunAsync(FigureWriter output)
    {
        // Parsed with the invariant culture, so "2.5" means two and a half seconds on any machine;
        // text that is not a number throws before anything is started.
        var seconds = double.Parse(Environment.GetEnvironmentVariable("LANESIEGE_BENCH_SECONDS") ?? "5", System.Globalization.CultureInfo.InvariantCulture);
        var given = Environment.GetEnvironmentVariable("LANESIEGE_BENCH_URL");
        RunningServer? running = null;
        var data = Directory.CreateTempSubdirectory("lanesiege-bench-").FullName;
        Uri url;
        if (given is { Length: > 0 })
        {
            // The trailing slash matters because request paths are relative: with a base ending in
            // "/api", "auth/signIn" would replace "api", while with "/api/" it is appended.
            url = new Uri(given.TrimEnd('/') + "/");
        }
        else
        {
            // The high limits leave room for the bench's own sign-ups and its hundreds of reset
            // requests. A server given by URL keeps whatever limits it has.
            running = await LaneSiegeServer.StartAsync(new ServerOptions
            {
                Urls = "http://127.0.0.1:0",
                DataDirectory = data,
                SignUpsPerAddressPerHour = 100_000,
                ResetMailsPerTargetPerHour = 100_000,
                ResetMailsPerAddressPerHour = 100_000,
                LogLevel = Microsoft.Extensions.Logging.LogLevel.Error,
            });
            url = running.Url;
        }

        try
        {
            await RelayMemoryAsync(output, seconds);
            await WriterContentionAsync(output, url, seconds);
            await SignInUnderFloodAsync(output, url, seconds);
            await ResetAnswersAsync(output, url);
        }
        finally
        {
            // Null when a URL was given: that server is left running, and only the temporary
            // directory, created in both cases, is removed.
            if (running is not null)
                await running.StopAsync();
            Directory.Delete(data, recursive: true);
        }
    }

    // One account's four connections fill what rooms they may with 8 KiB buffered calls; the relay's heap at the
    // peak and once the rooms have closed (after a full collection each time).
    private static async Task RelayMemoryAsync(FigureWriter output, double seconds)
    {
        // The relay runs inside this process, which is why GC.GetTotalMemory can see its heap. The
        // figures therefore also include what the four clients hold.
        await using var relay = await LaneSiege.Tests.Shared.LoopbackRelayServer.StartAsync();
        var before = GC.GetTotalMemory(forceFullCollection: true);
        var clients = Enumerable.Range(0, 4)
            .Select(_ => new LaneSiege.Services.Rooms.RoomClient(relay.Endpoint, _ => Task.FromResult<string?>("token:hoarder")))
            .ToList();
        foreach (var c in clients)
            c.Connect("v1");
        var payload = new string('p', 8000);
        // One clock bounds the whole scenario: up to 10 s to connect, sending until the run
        // length, closing until 10 s after that. Connecting uses up sending time, so a 5 s run
        // that takes 1 s to connect sends for about 4 s.
        var stopAt = Stopwatch.StartNew();
        while (clients.Any(c => !c.IsConnected) && stopAt.Elapsed.TotalSeconds < 10)
        {
            foreach (var c in clients)
                c.Service(stopAt.Elapsed.TotalSeconds);
            await Task.Delay(5);
        }

        for (var i = 0; i < clients.Count; i++)
            clients[i].CreateRoom("Hoard" + i, new LaneSiege.Contract.Rooms.RoomOptions { MaxPlayers = 2 });
        var sent = 0L;
        while (stopAt.Elapsed.TotalSeconds < seconds)
        {
            // Only clients that are in a room send. With all four in, one pass issues 80 calls, or
            // 640,000 payload characters.
            foreach (var c in clients)
            {
                c.Service(stopAt.Elapsed.TotalSeconds);
                if (c.InRoom)
                {
                    for (var k = 0; k < 20; k++, sent++)
                        c.SendRemoteCall(5, "Hoard", LaneSiege.Contract.Rooms.RemoteReceivers.Others, buffered: true, [payload]);
                }
            }

            await Task.Delay(5);
        }

        // Taken while the clients are still connected and their rooms open. The forced collection
        // leaves out garbage, so the difference from the starting value is memory still
        // referenced.
        var peak = GC.GetTotalMemory(forceFullCollection: true);
        var rooms = relay.Hub.RoomCount;
        foreach (var c in clients)
            c.Dispose();
        // Disposing a client does not mean the relay has dropped its connection yet, so wait for
        // the hub to reach zero before measuring again, but not for ever.
        while (relay.Hub.ConnectionCount > 0 && stopAt.Elapsed.TotalSeconds < seconds + 10)
            await Task.Delay(20);
        var after = GC.GetTotalMemory(forceFullCollection: true);
        output.Figure("relay.hoard.rooms_open", rooms, "rooms");
        output.Figure("relay.hoard.buffered_calls_sent", sent, "calls");
        output.Figure("relay.hoard.heap_growth_at_peak", (peak - before) / 1048576.0, "MiB");
        output.Figure("relay.hoard.heap_growth_after_close", (after - before) / 1048576.0, "MiB");
    }

    private static async Task WriterContentionAsync(FigureWriter output, Uri url, double seconds)
    {
        using var http = Client(url, "127.0.0.1");
        var heavy = await SignUpAsync(http);
        var light = await SignUpAsync(http);
        // The largest write the server takes (the cap, less the JSON around it); refused ones are as cheap as they get.
        var blob = await LargestAcceptedAsync(http, heavy);
        // The time starts before the writers do, and the token is only checked between requests,
        // so each loop finishes the request it is on.
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        // Eight loops, each with its own client and one request at a time, all write as the heavy
        // user. They rotate over three keys from different starting points: writer 1 goes p1, p2,
        // p0.
        var writers = Enumerable.Range(0, 8).Select(i => Task.Run(async () =>
        {
            using var own = Client(url, "127.0.0.1");
            var n = 0;
            while (!stop.IsCancellationRequested)
                await Send(own, HttpMethod.Put, $"db/PlayerUser/{heavy.Uid}/extra/p{(i + n++) % 3}", blob, heavy.Token);
        })).ToList();
        var latencies = new List<double>();
        // One request at a time, so each sample is the full wait of a single small write. The
        // value written is the sample count so far (0, 1, 2...), so it changes with each write.
        while (!stop.IsCancellationRequested)
        {
            var clock = Stopwatch.StartNew();
            await Send(http, HttpMethod.Put, $"db/PlayerUser/{light.Uid}/cur", latencies.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), light.Token);
            latencies.Add(clock.Elapsed.TotalMilliseconds);
        }

        await Task.WhenAll(writers);
        // Shows how heavy the load really was: 1 byte here means that neither large body was
        // accepted.
        output.Figure("db.heavy_writer_body", Encoding.UTF8.GetByteCount(blob), "bytes");
        output.Figure("db.other_user_write_under_8_cap_writers.median", Percentile(latencies, 0.5), "ms");
        output.Figure("db.other_user_write_under_8_cap_writers.p99", Percentile(latencies, 0.99), "ms");
    }

    private static async Task SignInUnderFloodAsync(FigureWriter output, Uri url, double seconds)
    {
        using var http = Client(url, "127.0.0.20");
        var user = await SignUpAsync(http);
        // Ten sign-ins before the flood give the baseline that the busy figures are compared with.
        var idle = new List<double>();
        for (var i = 0; i < 10; i++)
            idle.Add(await SignInMsAsync(http, user.Email));

        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        var flooded = 0;
        // Two addresses with 16 loops each make 32 concurrent senders, on other addresses than the
        // measured sign-ins.
        var flood = new[] { "127.0.0.21", "127.0.0.22" }.SelectMany(address => Enumerable.Range(0, 16).Select(i => Task.Run(async () =>
        {
            using var own = Client(url, address);
            var n = 0;
            while (!stop.IsCancellationRequested)
            {
                // Alternates the two requests. The increment comes before the code is built, so a
                // loop sends a sign-up, then "made-up-2", a sign-up, then "made-up-4".
                if (n++ % 2 == 0)
                    await Send(own, HttpMethod.Post, "auth/signUp", JsonSerializer.Serialize(new { email = user.Email, password = "any-long-password" }), null);
                else
                    await Send(own, HttpMethod.Post, "auth/resetPassword", JsonSerializer.Serialize(new { code = "made-up-" + n, password = "any-long-password" }), null);
                // Atomic because 32 loops share the counter. It counts attempts, including those
                // that Send reports as 0.
                Interlocked.Increment(ref flooded);
            }
        }))).ToList();
        var busy = new List<double>();
        while (!stop.IsCancellationRequested)
            busy.Add(await SignInMsAsync(http, user.Email));
        // The counter is final only once the loops have ended, so wait before printing it.
        await Task.WhenAll(flood);
        output.Figure("auth.sign_in.idle.median", Percentile(idle, 0.5), "ms");
        output.Figure("auth.flood_requests", flooded, $"in {seconds:0} s from 2 addresses");
        output.Figure("auth.sign_in.under_flood.median", Percentile(busy, 0.5), "ms");
        output.Figure("auth.sign_in.under_flood.p99", Percentile(busy, 0.99), "ms");
    }

    private static async Task ResetAnswersAsync(FigureWriter output, Uri url)
    {
        using var http = Client(url, "127.0.0.30");
        var user = await SignUpAsync(http);
        var known = new List<double>();
        var unknown = new List<double>();
        for (var i = 0; i < 200; i++)
        {
            // Known and unknown addresses take turns within each round, so a drift in machine
            // speed touches both lists alike. The unknown address is new in each round.
            foreach (var (email, into) in new[] { (user.Email, known), ($"nobody{i}@bench.test", unknown) })
            {
                var clock = Stopwatch.StartNew();
                await Send(http, HttpMethod.Post, "auth/sendPasswordReset", JsonSerializer.Serialize(new { email }), null);
                into.Add(clock.Elapsed.TotalMilliseconds);
            }
        }

        output.Figure("auth.reset_answer.known.median", Percentile(known, 0.5), "ms");
        output.Figure("auth.reset_answer.unknown.median", Percentile(unknown, 0.5), "ms");
    }

    // The largest body the server stores: one long string where strings may be long, else several.
    private static async Task<string> LargestAcceptedAsync(HttpClient http, (string Uid, string Token, string Email) user)
    {
        // Tried from largest to smallest: the first is 1,048,514 bytes with its quotes, the second
        // 64,033 bytes of JSON.
        string[] bodies =
        [
            JsonSerializer.Serialize(new string('x', (1024 * 1024) - 64)),
            JsonSerializer.Serialize(Enumerable.Range(0, 4).ToDictionary(i => "s" + i, _ => new string('x', 16_000))),
        ];
        foreach (var body in bodies)
        {
            // A refused large body may end its connection; the next try goes on a new one.
            for (var attempt = 0; attempt < 2; attempt++)
            {
                var status = await Send(http, HttpMethod.Put, $"db/PlayerUser/{user.Uid}/extra/p0", body, user.Token);
                if (status == HttpStatusCode.OK)
                    return body;
                // Any real status other than OK is a refusal, so move on to the smaller body; 0
                // means no answer came, which earns one more attempt.
                if (status != 0)
                    break;
            }
        }

        // Still valid JSON, so the writers can run even when both bodies were refused.
        return "0";
    }

    /// <summary>
    /// The password must match the one in SignUpAsync. The status is not looked at, so a refused
    /// sign-in is timed like an accepted one.
    /// </summary>
    private static async Task<double> SignInMsAsync(HttpClient http, string email)
    {
        var clock = Stopwatch.StartNew();
        await Send(http, HttpMethod.Post, "auth/signIn", JsonSerializer.Serialize(new { email, password = "bench-password-1" }), null);
        return clock.Elapsed.TotalMilliseconds;
    }

    private static async Task<(string Uid, string Token, string Email)> SignUpAsync(HttpClient http)
    {
        // A random address keeps repeated runs against the same server from colliding with earlier
        // accounts.
        var email = $"b{Guid.NewGuid():N}@bench.test";
        using var answer = await http.PostAsync("auth/signUp", new StringContent(JsonSerializer.Serialize(new { email, password = "bench-password-1" }), Encoding.UTF8, "application/json"));
        using var doc = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        return (doc.RootElement.GetProperty("uid").GetString()!, doc.RootElement.GetProperty("idToken").GetString()!, email);
    }

    /// <summary>
    /// Gives the status, or 0, which no HTTP answer carries, when the request fails with
    /// HttpRequestException. A timeout raises a different exception, which passes to the caller.
    /// SendAsync returns after reading the whole body, so callers time complete answers.
    /// </summary>
    private static async Task<HttpStatusCode> Send(HttpClient http, HttpMethod method, string path, string? body, string? token)
    {
        using var request = new HttpRequestMessage(method, path);
        if (body is not null)
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        try
        {
            using var response = await http.SendAsync(request);
            return response.StatusCode;
        }
        catch (HttpRequestException)
        {
            return 0;
        }
    }

    // Connections from a given loopback address, so the server's per-address limits see distinct clients.
    private static HttpClient Client(Uri url, string localAddress) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, ct) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            // Binding before connecting fixes the source address the server sees; port 0 leaves
            // the source port to the system.
            socket.Bind(new IPEndPoint(IPAddress.Parse(localAddress), 0));
            await socket.ConnectAsync(context.DnsEndPoint, ct);
            // The stream owns the socket, so the handler closes the socket when it disposes the
            // connection.
            return new NetworkStream(socket, ownsSocket: true);
        },
    })
    { BaseAddress = url, Timeout = TimeSpan.FromSeconds(60) };

    /// <summary>
    /// Picks an actual sample by rank, without interpolating: of 200 values, q 0.99 takes sorted
    /// index 198; of 10, q 0.5 takes index 5, the upper middle one. The Min keeps q = 1 inside the
    /// list, and an empty list gives NaN.
    /// </summary>
    private static double Percentile(List<double> values, double q)
    {
        if (values.Count == 0)
            return double.NaN;
        var sorted = values.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)Math.Floor(q * sorted.Count))];
    }
}
