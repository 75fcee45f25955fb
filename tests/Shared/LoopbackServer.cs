using LaneSiege.Server;
using Microsoft.Extensions.Logging;

namespace LaneSiege.Tests.Shared;

/// <summary>
/// Our whole server in-process on a free loopback port (port 0) with a temporary data folder that goes with
/// it. Start one with <see cref="StartAsync"/>, or use it (or a class that fixes its options) as an xunit
/// class fixture. Compiled into each test project that uses it.
/// </summary>
public class LoopbackServer(Action<ServerOptions>? configure) : IAsyncLifetime, IAsyncDisposable
{
    private RunningServer? _running;

    public LoopbackServer()
        : this(null)
    {
    }

    public ServerOptions Options { get; } = new()
    {
        Urls = "http://127.0.0.1:0",
        DataDirectory = Directory.CreateTempSubdirectory("lanesiege-test-").FullName,
        LogLevel = LogLevel.Warning,
    };

    public RunningServer Running => _running ?? throw new InvalidOperationException("The server has not started");

    /// <summary>The server's base address, with the port it was given.</summary>
    public Uri Url => Running.Url;

    public string DataDirectory => Options.DataDirectory;

    /// <summary>The hand-moved clock, when the options were given one.</summary>
    public ManualClock Clock => Options.Time as ManualClock ?? throw new InvalidOperationException("This server runs on real time");

    public static async Task<LoopbackServer> StartAsync(Action<ServerOptions>? configure = null)
    {
        var server = new LoopbackServer(configure);
        await server.InitializeAsync();
        return server;
    }

    public async Task InitializeAsync()
    {
        var temporary = Options.DataDirectory;
        configure?.Invoke(Options);
        if (Options.DataDirectory != temporary)
            Directory.Delete(temporary);
        _running = await LaneSiegeServer.StartAsync(Options);
    }

    /// <summary>Stops the server; <see cref="StartAgainAsync"/> brings it back on the same port and data.</summary>
    public Task StopAsync() => _running?.StopAsync() ?? Task.CompletedTask;

    public async Task StartAgainAsync()
    {
        Options.Urls = $"http://127.0.0.1:{Url.Port}";
        _running = await LaneSiegeServer.StartAsync(Options);
    }

    async Task IAsyncLifetime.DisposeAsync() => await DisposeAsync();

    public async ValueTask DisposeAsync()
    {
        if (_running is not null)
            await _running.DisposeAsync();
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
