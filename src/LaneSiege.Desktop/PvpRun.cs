using LaneSiege.Engine;
using LaneSiege.Game.Scenes;
using LaneSiege.Server;
using LaneSiege.Services;
using LaneSiege.Services.Rooms;

namespace LaneSiege.Desktop;

/// <summary>
/// <c>--play pvp --room NAME</c>: sign in on the server (a remembered session, or a new account for this
/// profile), then join or create the room through the relay. Without <c>--server</c> it uses the
/// default local server, starting one in this process when none answers, so two windows on one machine
/// meet on the first one's server.
/// </summary>
internal sealed class PvpRun : IAsyncDisposable
{
    private readonly ServerServices _services;
    private readonly RoomClient _rooms;
    private readonly RunningServer? _embedded;

    private PvpRun(ServerServices services, RoomClient rooms, RunningServer? embedded)
    {
        _services = services;
        _rooms = rooms;
        _embedded = embedded;
    }

    public static async Task<PvpRun> StartAsync(GameHost host, DesktopOptions options)
    {
        var embedded = options.Server is null && !await AnswersAsync(new Uri(ServerOptions.DefaultUrl))
            ? await LaneSiegeServer.StartAsync(new ServerOptions())
            : null;
        var server = options.Server ?? embedded?.Url ?? new Uri(ServerOptions.DefaultUrl);
        var services = ServerServices.ForProfile(server, options.Profile);
        await services.Auth.Restored;
        if (services.Auth.CurrentUser is null)
        {
            // A profile without an account gets one of its own; the session is remembered for next time.
            await services.Auth.SignUpAsync($"pvp-{Guid.NewGuid():N}@players.lanesiege.local", Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16)));
        }

        var rooms = new RoomClient(RoomClient.EndpointFor(server), async _ =>
        {
            try
            {
                return await services.Auth.GetIdTokenAsync();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                return null;
            }
        });
        NetworkMatch.Start(host, rooms, options.Room!, options.Profile, options.Autopilot);
        Console.WriteLine($"pvp: room '{options.Room}' on {server}");
        return new PvpRun(services, rooms, embedded);
    }

    public async ValueTask DisposeAsync()
    {
        _rooms.Dispose();
        _services.Dispose();
        if (_embedded is not null)
        {
            await _embedded.StopAsync();
        }
    }

    private static async Task<bool> AnswersAsync(Uri server)
    {
        using var http = new HttpClient { BaseAddress = server, Timeout = TimeSpan.FromSeconds(2) };
        try
        {
            return (await http.GetAsync("health")).IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return false;
        }
    }
}
