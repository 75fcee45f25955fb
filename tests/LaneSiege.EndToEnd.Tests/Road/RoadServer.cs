using System.Text.Json;
using LaneSiege.Server;
using LaneSiege.Server.Database;
using Microsoft.Extensions.DependencyInjection;

namespace LaneSiege.EndToEnd.Tests.Road;

/// <summary>Our real server in-process on a free loopback port with a temporary data folder.</summary>
public sealed class RoadServer : IAsyncDisposable
{
    private readonly string _data;

    private RoadServer(RunningServer running, string data)
    {
        Running = running;
        _data = data;
    }

    public RunningServer Running { get; }

    public Uri Url => Running.Url;

    public static async Task<RoadServer> StartAsync(double clockRate = 1)
    {
        var data = Directory.CreateTempSubdirectory("lanesiege-road-").FullName;
        var running = await LaneSiegeServer.StartAsync(new ServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DataDirectory = data,
            LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
            SignUpsPerAddressPerHour = 100_000,
            FailedSignInsPerWindow = 1_000,
            ClockRate = clockRate,
        });
        return new RoadServer(running, data);
    }

    /// <summary>Pushes a leaderboard row as its owner would, straight into the store.</summary>
    /// <summary>
    /// Stores a leaderboard row straight into the store, past the server's checks: rows of any shape, as an older
    /// server may have left them, so the client's own checks are tried too.
    /// </summary>
    public async Task<string> SeedScoreAsync(string userId, string json)
    {
        var storage = Running.Services.GetRequiredService<LaneSiege.Server.Database.Storage.StorageProvider>();
        var key = Running.Services.GetRequiredService<PushKeys>().Next();
        var path = DbPath.Parse("all_scores").Child(key);
        using var doc = JsonDocument.Parse(json);
        var leaves = new List<Leaf>();
        JsonTree.Flatten(path, doc.RootElement, leaves);
        await storage.Writes.RunAsync((c, tx) =>
        {
            LaneSiege.Server.Database.Storage.TreeSql.Set(c, tx, path, leaves);
            return true;
        });
        return key;
    }

    public async ValueTask DisposeAsync()
    {
        await Running.DisposeAsync();
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
