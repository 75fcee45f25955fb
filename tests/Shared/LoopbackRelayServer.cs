using LaneSiege.Server.Http;
using LaneSiege.Server.Rooms;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace LaneSiege.Tests.Shared;

/// <summary>
/// The room relay alone on loopback port 0, for tests and benchmarks. Its token check takes "token:USER" as
/// USER and refuses anything else, so no accounts are needed. Compiled into each project that uses it.
/// </summary>
internal sealed class LoopbackRelayServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private LoopbackRelayServer(WebApplication app, RelayHub hub, Uri address)
    {
        _app = app;
        Hub = hub;
        Address = address;
    }

    public RelayHub Hub { get; }

    /// <summary>The server's base address (http).</summary>
    public Uri Address { get; }

    /// <summary>The relay's WebSocket URL.</summary>
    public Uri Endpoint => new(Address.AbsoluteUri.Replace("http://", "ws://", StringComparison.Ordinal) + "realtime");

    public static async Task<LoopbackRelayServer> StartAsync(RelayOptions? options = null)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        builder.WebHost.UseInlineSocketScheduling();
        var hub = new RelayHub(options ?? new RelayOptions(), (token, _) =>
            ValueTask.FromResult(token.StartsWith("token:", StringComparison.Ordinal) ? token["token:".Length..] : null));
        builder.Services.AddSingleton(hub);
        var app = builder.Build();
        app.MapRoomsApi();
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new LoopbackRelayServer(app, hub, new Uri(address + "/"));
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        Hub.Dispose();
        await _app.DisposeAsync();
    }
}
