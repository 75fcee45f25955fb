using System.Net.WebSockets;
using LaneSiege.Server.Rooms;
using LaneSiege.Services.Rooms;
using LaneSiege.Tests.Shared;

namespace LaneSiege.Server.Tests.Rooms;

/// <summary>A relay on loopback port 0 whose token check accepts "token:USER" as USER.</summary>
public sealed class RelayFixture : IAsyncDisposable
{
    private readonly LoopbackRelayServer _server;
    private readonly List<RoomClient> _clients = [];

    private RelayFixture(LoopbackRelayServer server) => _server = server;

    public RelayHub Hub => _server.Hub;

    public Uri Endpoint => _server.Endpoint;

    public static async Task<RelayFixture> StartAsync(Action<RelayOptions>? configure = null)
    {
        var options = new RelayOptions();
        configure?.Invoke(options);
        return new RelayFixture(await LoopbackRelayServer.StartAsync(options));
    }

    /// <summary>A client that will connect as <paramref name="user"/> (token null: signed out).</summary>
    public RoomClient Client(string user, string nick = "", string? token = "")
    {
        var id = token == "" ? "token:" + user : token;
        var client = new RoomClient(Endpoint, _ => Task.FromResult(id)) { NickName = nick == "" ? user : nick };
        _clients.Add(client);
        return client;
    }

    /// <summary>Connect and wait for the welcome.</summary>
    public async Task<RoomClient> ConnectedAsync(string user, string version = "v1")
    {
        var client = Client(user);
        client.Connect(version);
        await Pump.UntilAsync(() => client.IsConnected, client);
        return client;
    }

    /// <summary>A raw socket to the relay, for frames the client would never send.</summary>
    public async Task<ClientWebSocket> RawAsync()
    {
        var socket = new ClientWebSocket();
        await socket.ConnectAsync(Endpoint, CancellationToken.None);
        return socket;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var c in _clients)
            c.Dispose();
        await _server.DisposeAsync();
    }
}
