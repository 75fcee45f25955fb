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

    public static async Task<RoadServer> StartAsync()
    {
        var data = Directory.CreateTempSubdirectory("lanesiege-road-").FullName;
        var running = await LaneSiegeServer.StartAsync(new ServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DataDirectory = data,
            LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
            SignUpsPerAddressPerHour = 100_000,
            FailedSignInsPerWindow = 1_000,
        });
        return new RoadServer(running, data);
    }

    /// <summary>Pushes a leaderboard row as its owner would, straight into the store.</summary>
    public Task<string> SeedScoreAsync(string userId, string json)
    {
        var tree = Running.Services.GetRequiredService<TreeStore>();
        using var doc = JsonDocument.Parse(json);
        return tree.PushAsync(userId, DbPath.Parse("all_scores"), doc.RootElement.Clone());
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
