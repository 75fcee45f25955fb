/*
 * Drives two randomised runs one after the other, each against a server it starts itself. The
 * relay phase opens a loopback relay, lets RelayFuzz send frames at it and prints the connection
 * counts before the relay is disposed. The database phase then starts a server on a temporary
 * directory, signs up one account over HTTP and hands its token and uid to DatabaseFuzz. Both
 * phases take the same seed.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using LaneSiege.Server;
using LaneSiege.Tests.Shared;

namespace LaneSiege.Bench;

/// <summary>
/// The long fuzz runs whose short versions are in the tests: relay frames against a relay on loopback, database
/// requests against a server on loopback (SQLite). LANESIEGE_FUZZ_FRAMES (default 200,000), LANESIEGE_FUZZ_REQUESTS
/// (default 50,000) and LANESIEGE_FUZZ_SEED (default 1) set the run.
/// </summary>
internal sealed class FuzzBench : IFigureGroup
{
    public string Name => "fuzz";

    public void Run(FigureWriter output) => RunAsync(output).GetAwaiter().GetResult();

    private static async Task RunAsync(FigureWriter output)
    {
        var frames = Setting("LANESIEGE_FUZZ_FRAMES", 200_000);
        var requests = Setting("LANESIEGE_FUZZ_REQUESTS", 50_000);
        var seed = Setting("LANESIEGE_FUZZ_SEED", 1);

        // The block disposes the relay before the database phase begins, so the hub's connection
        // count has to be read inside it.
        await using (var relay = await LoopbackRelayServer.StartAsync())
        {
            var clock = Stopwatch.StartNew();
            var closed = await RelayFuzz.RunAsync(relay.Endpoint, frames, seed);
            output.Figure("fuzz.relay.frames", frames, "frames");
            output.Figure("fuzz.relay.connections_closed_by_the_relay", closed, "connections");
            output.Figure("fuzz.relay.connections_left_open", relay.Hub.ConnectionCount, "connections");
            output.Figure("fuzz.relay.seconds", clock.Elapsed.TotalSeconds, "s");
        }

        var data = Directory.CreateTempSubdirectory("lanesiege-fuzz-").FullName;
        // Port 0 lets the system pick a free port, so the real address is known only from
        // server.Url.
        var server = await LaneSiegeServer.StartAsync(new ServerOptions { Urls = "http://127.0.0.1:0", DataDirectory = data, LogLevel = Microsoft.Extensions.Logging.LogLevel.Error });
        try
        {
            using var http = new HttpClient { BaseAddress = server.Url };
            using var answer = await http.PostAsync("auth/signUp", new StringContent(JsonSerializer.Serialize(new { email = "fuzz@bench.test", password = "fuzz-password-1" }), Encoding.UTF8, "application/json"));
            // An answer without idToken or uid makes GetProperty throw, and the finally block
            // still cleans up.
            using var doc = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
            var clock = Stopwatch.StartNew();
            var answers = await DatabaseFuzz.RunAsync(http, doc.RootElement.GetProperty("idToken").GetString()!, doc.RootElement.GetProperty("uid").GetString()!, requests, seed);
            output.Figure("fuzz.db.requests", requests, "requests");
            // Sorted by key so the lines come out in a stable order; key 4 prints as
            // fuzz.db.answers_4xx.
            foreach (var (hundred, count) in answers.OrderBy(a => a.Key))
                output.Figure($"fuzz.db.answers_{hundred}xx", count, "answers");
            output.Figure("fuzz.db.seconds", clock.Elapsed.TotalSeconds, "s");
        }
        finally
        {
            // Stop first: the server keeps its data in the directory deleted next.
            await server.StopAsync();
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// An unset variable or one that is not a plain integer gives the fallback; "200,000" with its
    /// comma does not parse, "200000" does.
    /// </summary>
    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out var n) ? n : fallback;
}
