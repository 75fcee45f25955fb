using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.UI;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Profile;
using LaneSiege.Game.Social;
using LaneSiege.Services;
using LaneSiege.Services.Credentials;
using LaneSiege.Services.Rooms;
using LaneSiege.Tests.Shared;

namespace LaneSiege.EndToEnd.Tests.Road;

/// <summary>
/// One headless player signed up on the loopback server: its services, a host whose room service is the
/// network client, and a menu object with matchmaking and a loader that notes the loads it is asked for.
/// </summary>
public sealed class RoadPlayer : IDisposable
{
    private readonly string _credentials;

    private RoadPlayer(LoopbackServer server, string credentials, int seed)
    {
        _credentials = credentials;
        Services = new ServerServices(server.Url, new FileCredentialStore(credentials));
        Host = new GameHost(new HostOptions { FixedDeltaTime = 1f / 30f, Seed = seed });
        Host.Error += e => Errors.Add(e);
    }

    public ServerServices Services { get; }

    public GameHost Host { get; }

    public List<Exception> Errors { get; } = [];

    public string UserId => Services.Auth.CurrentUser!.UserId;

    public PlayerUser Profile { get; } = new();

    /// <summary>The menu's matchmaking, with this player's host made current for the calls that read it.</summary>
    public Matchmaking Match
    {
        get
        {
            Host.MakeCurrent();
            return _match;
        }
    }

    private Matchmaking _match = null!;

    public NotingLoader Loader { get; private set; } = null!;

    public RoomClient Rooms { get; private set; } = null!;

    public static async Task<RoadPlayer> SignUpAsync(LoopbackServer server, string name, int seed = 1)
    {
        var folder = Directory.CreateTempSubdirectory("lanesiege-road-cred-").FullName;
        var player = new RoadPlayer(server, folder, seed);
        await player.Services.Auth.SignUpAsync(name.ToLowerInvariant() + Guid.NewGuid().ToString("N")[..8] + "@example.test", "secret-" + Guid.NewGuid().ToString("N"));
        player.Profile.username = name;
        player.Profile.usernameID = "#" + (seed % 10000).ToString("D4", System.Globalization.CultureInfo.InvariantCulture);
        player.Host.MakeCurrent();
        player.Rooms = RoomServiceSetup.UseServer(player.Host, server.Url, player.Services.Auth);
        var menu = new SceneObject("Menu");
        player.Loader = menu.AddComponent<NotingLoader>();
        player._match = menu.AddComponent<Matchmaking>();
        player.Match.WaitSecT = new Text();
        player.Match.Player = () => player.Profile;
        player.Match.UserId = () => player.UserId;
        player.Host.Add(menu);
        player.Host.Step();
        return player;
    }

    /// <summary>Steps every player's frame in turn, pausing between rounds so the network keeps up, until the condition holds.</summary>
    public static Task PumpUntilAsync(Func<bool> condition, string what, double timeoutSeconds, params RoadPlayer[] players) =>
        Poll.UntilAsync(condition, what, () => Array.ForEach(players, p => p.Host.Step()), timeoutSeconds, pauseMs: 5);

    /// <summary>Runs <paramref name="seconds"/> of game time on every player.</summary>
    public static async Task RunForAsync(double seconds, params RoadPlayer[] players)
    {
        for (var frame = 0; frame < seconds * 30; frame++)
            await StepAsync(players);
    }

    public bool IsAttack
    {
        get
        {
            Host.MakeCurrent();
            return CrossString.IsAttack;
        }
    }

    public void Dispose()
    {
        Rooms.Dispose();
        Services.Dispose();
        try
        {
            Directory.Delete(_credentials, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static async Task StepAsync(RoadPlayer[] players)
    {
        foreach (var p in players)
            p.Host.Step();
        await Task.Delay(5);
    }
}
