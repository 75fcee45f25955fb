using LaneSiege.Engine;
using LaneSiege.Game.Networking;
using LaneSiege.Server.Rooms;
using LaneSiege.Services.Rooms;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace LaneSiege.Game.Tests.Networking;

/// <summary>The room relay on loopback port 0 (tokens "token:USER"), and headless hosts that play through it.</summary>
internal sealed class LoopbackRelay : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly RelayHub _hub;
    private readonly List<(GameHost Host, RoomClient Client)> _peers = [];

    private LoopbackRelay(WebApplication app, RelayHub hub, Uri endpoint)
    {
        _app = app;
        _hub = hub;
        Endpoint = endpoint;
    }

    public Uri Endpoint { get; }

    public static async Task<LoopbackRelay> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        var hub = new RelayHub(new RelayOptions(), (token, _) => ValueTask.FromResult<string?>(token["token:".Length..]));
        builder.Services.AddSingleton(hub);
        var app = builder.Build();
        app.MapRoomsApi();
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new LoopbackRelay(app, hub, new Uri(address.Replace("http://", "ws://", StringComparison.Ordinal) + "/realtime"));
    }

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
    public async Task UntilAsync(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("The condition did not hold within 20 seconds.");
            foreach (var (host, _) in _peers)
                host.Step();
            await Task.Delay(2);
        }
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var (_, client) in _peers)
            client.Dispose();
        await _app.StopAsync();
        _hub.Dispose();
        await _app.DisposeAsync();
    }
}
