using System.Net.WebSockets;
using LaneSiege.Server.Rooms;
using LaneSiege.Services.Rooms;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace LaneSiege.Server.Tests.Rooms;

/// <summary>A relay on loopback port 0 whose token check accepts "token:USER" as USER.</summary>
public sealed class RelayFixture : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly List<RoomClient> _clients = [];

    private RelayFixture(WebApplication app, RelayHub hub, Uri endpoint)
    {
        _app = app;
        Hub = hub;
        Endpoint = endpoint;
    }

    public RelayHub Hub { get; }

    public Uri Endpoint { get; }

    public static async Task<RelayFixture> StartAsync(Action<RelayOptions>? configure = null)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        var options = new RelayOptions();
        configure?.Invoke(options);
        var hub = new RelayHub(options, (token, _) =>
            ValueTask.FromResult(token.StartsWith("token:", StringComparison.Ordinal) ? token["token:".Length..] : null));
        builder.Services.AddSingleton(hub);
        var app = builder.Build();
        app.MapRoomsApi();
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var endpoint = new Uri(address.Replace("http://", "ws://", StringComparison.Ordinal) + "/realtime");
        return new RelayFixture(app, hub, endpoint);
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
        await _app.StopAsync();
        Hub.Dispose();
        await _app.DisposeAsync();
    }
}
