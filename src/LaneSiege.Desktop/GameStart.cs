using LaneSiege.Engine.Hosting;
using LaneSiege.Game.Account;
using LaneSiege.Game.Content;
using LaneSiege.Game.Scenes;
using LaneSiege.Game.Social;
using LaneSiege.Server;
using LaneSiege.Services;

namespace LaneSiege.Desktop;

/// <summary>
/// The road into the game: finds the server (the one given, else one answering at the default address,
/// else an embedded one started in this process), wires the services for the host and queues the login scene.
/// </summary>
internal sealed class GameStart : IDisposable
{
    private readonly RunningServer? _embedded;

    private GameStart(ServerServices services, RunningServer? embedded)
    {
        Services = services;
        _embedded = embedded;
    }

    public ServerServices Services { get; }

    /// <summary>Whether this process runs its own server.</summary>
    public bool IsEmbedded => _embedded is not null;

    /// <summary>Finds or starts the server, installs the services and queues the login scene.</summary>
    public static GameStart Open(GameHost host, DesktopOptions options)
    {
        var server = FindServer(options, out var embedded);
        var services = ServerServices.ForProfile(server, options.Profile);
        Install(host, services, LocalResetLinks.For(embedded));
        GameScenes.RegisterAll(host);
        host.Scenes.LoadScene(LoginScene.BuildIndex);
        return new GameStart(services, embedded);
    }

    /// <summary>The server given, else one answering at the default address, else one started in this process (<paramref name="embedded"/>).</summary>
    public static Uri FindServer(DesktopOptions options, out RunningServer? embedded)
    {
        embedded = null;
        if (options.Server is { } given)
        {
            return given;
        }

        var fallback = new Uri(ServerOptions.DefaultUrl + "/");
        if (Answers(fallback))
        {
            return fallback;
        }

        embedded = StartEmbedded();
        return embedded.Url;
    }

    /// <summary>
    /// Installs <paramref name="services"/> and the network room client for <paramref name="host"/>;
    /// <paramref name="resetLinks"/> when the server runs inside this program and keeps its mail on the machine.
    /// </summary>
    public static void Install(GameHost host, ServerServices services, LocalResetLinks? resetLinks = null)
    {
        var build = BattleContent.Shared.Build;
        GameServices.Install(host, new GameServices
        {
            Auth = services.Auth,
            Database = services.Database,
            Games = services.Games,
            Credentials = services.Credentials,
            Availability = services.Availability,
            Ads = services.Ads,
            Chat = ChatServiceSetup.ForServer(services.Server, services.Auth),
            ExpectLocalResetLink = resetLinks is null ? null : resetLinks.Expect,
            Build = build,
            Settings = new AccountSettings { VersionUrl = new Uri(services.Server, "curver.php").AbsoluteUri },
        });
        host.MakeCurrent();
        RoomServiceSetup.UseServer(host, services.Server, services.Auth);
    }

    public void Dispose()
    {
        Services.Dispose();
        _embedded?.StopAsync().GetAwaiter().GetResult();
    }

    private static bool Answers(Uri server)
    {
        using var http = new HttpClient { BaseAddress = server, Timeout = TimeSpan.FromSeconds(2) };
        try
        {
            using var answer = http.GetAsync("health").GetAwaiter().GetResult();
            return answer.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return false;
        }
    }

    // The default address first, so that a second game on this machine finds this server; any free port when it is taken.
    // It announces this build's version as the current one.
    private static RunningServer StartEmbedded()
    {
        try
        {
            return LaneSiegeServer.StartAsync(new ServerOptions { LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning, CurrentVersion = BattleContent.Shared.Build.Build_Version }).GetAwaiter().GetResult();
        }
        catch (IOException)
        {
            return LaneSiegeServer.StartAsync(new ServerOptions { Urls = "http://127.0.0.1:0", LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning, CurrentVersion = BattleContent.Shared.Build.Build_Version }).GetAwaiter().GetResult();
        }
    }
}
