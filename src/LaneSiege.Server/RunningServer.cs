namespace LaneSiege.Server;

/// <summary>A started server: the address it answers on and the means to stop it.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private int _stopped;

    internal RunningServer(WebApplication app, Uri url)
    {
        _app = app;
        Url = url;
    }

    /// <summary>The first bound address, with the real port when port 0 was asked for (e.g. http://127.0.0.1:41234/).</summary>
    public Uri Url { get; }

    /// <summary>Every bound address.</summary>
    public IReadOnlyList<string> Addresses { get; internal init; } = [];

    /// <summary>The application's services, for tests and tools in the same process.</summary>
    public IServiceProvider Services => _app.Services;

    /// <summary>Ends when the server has been stopped (by <see cref="StopAsync"/> or a shutdown signal).</summary>
    public Task Completion => _app.WaitForShutdownAsync();

    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) == 0)
        {
            await _app.StopAsync();
            await _app.DisposeAsync();
        }
    }

    public async ValueTask DisposeAsync() => await StopAsync();
}
