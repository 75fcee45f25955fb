using LaneSiege.Engine.Hosting;
using LaneSiege.Networking;
using LaneSiege.Services.Rooms;
using LaneSiege.Tests.Shared;

namespace LaneSiege.Game.Tests.Networking;

/// <summary>The room relay on loopback port 0 (tokens "token:USER"), and headless hosts that play through it.</summary>
internal sealed class LoopbackRelay : IAsyncDisposable
{
    private readonly LoopbackRelayServer _server;
    private readonly List<(GameHost Host, RoomClient Client)> _peers = [];

    private LoopbackRelay(LoopbackRelayServer server) => _server = server;

    public Uri Endpoint => _server.Endpoint;

    /// <summary>The relay's rooms, for tests that look at them.</summary>
    public LaneSiege.Server.Rooms.RelayHub Hub => _server.Hub;

    public static async Task<LoopbackRelay> StartAsync() => new(await LoopbackRelayServer.StartAsync());

    /// <summary>A host with the test templates and a network client installed, connected and in the lobby.</summary>
    public async Task<GameHost> PeerAsync(string user)
    {
        var host = NetHost.Create();
        var client = new RoomClient(Endpoint, _ => Task.FromResult<string?>("token:" + user)) { NickName = user };
        _peers.Add((host, client));
        Net.UseNetwork(client);
        Net.SendRate = 120;
        Net.SerializationRate = 10;
        Net.Connect("v1");
        await UntilAsync(() => client.IsConnected);
        return host;
    }

    /// <summary>Step every host (and give the sockets time) until the condition holds.</summary>
    public Task UntilAsync(Func<bool> condition) =>
        Poll.UntilAsync(condition, "the peers", () => _peers.ForEach(p => p.Host.Step()));

    public async ValueTask DisposeAsync()
    {
        foreach (var (_, client) in _peers)
            client.Dispose();
        await _server.DisposeAsync();
    }
}
