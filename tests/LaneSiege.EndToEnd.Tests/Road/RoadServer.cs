using System.Text.Json;
using LaneSiege.Server;
using LaneSiege.Server.Database;
using LaneSiege.Server.Database.Storage;
using LaneSiege.Tests.Shared;
using Microsoft.Extensions.DependencyInjection;

namespace LaneSiege.EndToEnd.Tests.Road;

/// <summary>The loopback server the road tests play on, with sign-up and sign-in limits every test from the one loopback address stays under.</summary>
public static class RoadServer
{
    /// <param name="clockRate">How many times faster than real time the server's <c>/time</c> runs.</param>
    public static Task<LoopbackServer> StartAsync(double clockRate = 1) => LoopbackServer.StartAsync(o =>
    {
        Limits(o);
        o.ClockRate = clockRate;
    });

    /// <summary>A cluster of <paramref name="nodes"/> nodes in this process with the same limits (more may join as processes).</summary>
    public static Task<LoopbackCluster> StartClusterAsync(int nodes) => LoopbackCluster.StartAsync(nodes, Limits);

    /// <summary>
    /// Stores a leaderboard row straight into the store, past the server's checks: rows of any shape, as an older
    /// server may have left them, so the client's own checks are tried too.
    /// </summary>
    public static async Task<string> SeedScoreAsync(this LoopbackServer server, string userId, string json)
    {
        var storage = server.Running.Services.GetRequiredService<StorageProvider>();
        var key = server.Running.Services.GetRequiredService<PushKeys>().Next();
        var path = DbPath.Parse("all_scores").Child(key);
        using var doc = JsonDocument.Parse(json);
        var leaves = new List<Leaf>();
        JsonTree.Flatten(path, doc.RootElement, leaves);
        await storage.Writes.RunAsync((c, tx) =>
        {
            TreeSql.Set(c, tx, path, leaves, storage.InsertChunk);
            return true;
        });
        return key;
    }

    private static void Limits(ServerOptions o)
    {
        o.SignUpsPerAddressPerHour = 100_000;
        o.FailedSignInsPerWindow = 1_000;
    }
}
