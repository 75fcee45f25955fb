
namespace LaneSiege.Server.Tests.Clients;

/// <summary>Our real server in-process on a free loopback port with a temporary data folder and a hand-moved clock.</summary>
public sealed class LoopbackServer : IAsyncLifetime
{
    private readonly TempFolder _data = new();
    private RunningServer? _server;

    public ManualClock Clock { get; } = new();

    public Uri BaseAddress => _server?.Url ?? throw new InvalidOperationException("The server has not started");

    public Task InitializeAsync() => StartAsync("http://127.0.0.1:0");

    /// <summary>Stops the server; <see cref="StartAgainAsync"/> brings it back on the same port and data.</summary>
    public async Task StopAsync()
    {
        if (_server is not null)
            await _server.StopAsync();
    }

    public Task StartAgainAsync() => StartAsync($"http://127.0.0.1:{BaseAddress.Port}");

    private async Task StartAsync(string urls)
    {
        _server = await LaneSiegeServer.StartAsync(new ServerOptions
        {
            Urls = urls,
            DataDirectory = _data.Path,
            Time = Clock,
            // Every test signs up from the same loopback address.
            SignUpsPerAddressPerHour = 100_000,
            FailedSignInsPerWindow = 1_000,
        });
    }

    public async Task DisposeAsync()
    {
        if (_server is not null)
            await _server.DisposeAsync();
        _data.Dispose();
    }
}
