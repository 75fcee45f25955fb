using System.Text.Json;
using LaneSiege.Server.Database;
using LaneSiege.Tests.Shared;
using Microsoft.Extensions.DependencyInjection;

namespace LaneSiege.EndToEnd.Tests.Road;

/// <summary>The loopback server the road tests play on, with sign-up and sign-in limits every test from the one loopback address stays under.</summary>
public static class RoadServer
{
    public static Task<LoopbackServer> StartAsync() => LoopbackServer.StartAsync(o =>
    {
        o.SignUpsPerAddressPerHour = 100_000;
        o.FailedSignInsPerWindow = 1_000;
    });

    /// <summary>Pushes a leaderboard row as its owner would, straight into the store.</summary>
    public static Task<string> SeedScoreAsync(this LoopbackServer server, string userId, string json)
    {
        var tree = server.Running.Services.GetRequiredService<TreeStore>();
        using var doc = JsonDocument.Parse(json);
        return tree.PushAsync(userId, DbPath.Parse("all_scores"), doc.RootElement.Clone());
    }
}
