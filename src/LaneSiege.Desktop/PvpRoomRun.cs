using System.Diagnostics;
using System.Globalization;
using LaneSiege.Contract.Rooms;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Game.Account;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Modes;
using LaneSiege.Game.Profile;
using LaneSiege.Game.Scenes;
using LaneSiege.Game.Social;
using LaneSiege.Networking;
using LaneSiege.Server;
using LaneSiege.Services;
using LaneSiege.Services.Auth;
using LaneSiege.Services.Database;
using LaneSiege.Services.Rooms;

namespace LaneSiege.Desktop;

/// <summary>
/// <c>--play pvp --room NAME</c>: signs in on the server (the profile's remembered account, else a new guest
/// account), joins or creates the named room through the relay and plays the PvP match in it. Headless, the
/// run ends once the match is over and prints its outcome.
/// </summary>
internal sealed class PvpRoomRun : IDisposable
{
    // After the end the peer keeps running this long, so that its last calls leave before it disconnects.
    private static readonly TimeSpan EndGrace = TimeSpan.FromSeconds(1);

    private readonly GameHost _host;
    private readonly ServerServices _services;
    private readonly RunningServer? _embedded;
    private readonly TalliedRoomService _rooms;
    private readonly NetworkMatch _match;
    private bool _reportedPhase;
    private bool _reportedStart;
    private Stopwatch? _overFor;
    private string? _matchLine;

    private PvpRoomRun(GameHost host, ServerServices services, RunningServer? embedded, TalliedRoomService rooms, NetworkMatch match)
    {
        _host = host;
        _services = services;
        _embedded = embedded;
        _rooms = rooms;
        _match = match;
    }

    /// <summary>Signs in and queues the room; null (after a message on stderr) when the server refuses.</summary>
    public static PvpRoomRun? Open(GameHost host, DesktopOptions options)
    {
        var server = GameStart.FindServer(options, out var embedded);
        var services = ServerServices.ForProfile(server, options.Profile);
        try
        {
            SignIn(services.Auth);
            NameAccount(services, options.Profile);
        }
        catch (Exception e) when (e is AuthException or HttpRequestException or TaskCanceledException)
        {
            Console.Error.WriteLine($"LaneSiege: could not sign in on {server}: {e.Message}");
            services.Dispose();
            embedded?.StopAsync().GetAwaiter().GetResult();
            return null;
        }

        var rooms = new TalliedRoomService(new RoomClient(RoomClient.EndpointFor(server), RoomServiceSetup.IdTokenOf(services.Auth)));
        var match = NetworkMatch.Start(host, rooms, options.Room!, options.Profile, options.Autopilot);
        return new PvpRoomRun(host, services, embedded, rooms, match);
    }

    /// <summary>Runs without a window until the match is over, then prints the outcome lines.</summary>
    public int RunHeadless(DesktopOptions options)
    {
        var code = HeadlessRun.Run(_host, options, Finished);
        if (_match.Failure != RoomError.None && !_match.Loading)
        {
            Console.Error.WriteLine($"LaneSiege: could not enter room '{options.Room}': {_match.Failure}");
            return 1;
        }

        if (_matchLine is null)
        {
            return code;
        }

        Console.WriteLine(BotMatch.ResultLine(_host.Prefs));
        // And after the end grace, once the master's last calls (units still reaching the lane end) have arrived.
        Console.WriteLine(_matchLine + string.Create(CultureInfo.InvariantCulture, $" final-clock={GameManager.instance?.SecI ?? -1} final-lives={DefenderStats.Lives}"));
        Console.WriteLine(_rooms.Line());
        return code;
    }

    /// <summary>For the window: the match has ended here and its last calls have left.</summary>
    public bool Finished()
    {
        _host.MakeCurrent();
        if (_match.Failure != RoomError.None && !_match.Loading)
        {
            return true;
        }

        if (!_reportedPhase && _match.Loading)
        {
            _reportedPhase = true;
            Console.WriteLine($"room: {_match.RoomName} side={(CrossString.IsAttack ? "attack" : "defend")} master={(Net.IsMasterClient ? 1 : 0)}");
        }

        if (!_reportedStart && GameManager.instance is { GameStarted: true } started)
        {
            _reportedStart = true;
            Console.WriteLine($"started: clock={started.SecI}");
        }

        if (GameManager.instance is not { GameIsOverBool: true } manager)
        {
            return false;
        }

        if (_overFor is null)
        {
            _overFor = Stopwatch.StartNew();
            _matchLine = MatchLine(manager);
        }

        return _overFor.Elapsed >= EndGrace;
    }

    public void Dispose()
    {
        _host.MakeCurrent();
        Net.Disconnect();
        _rooms.Dispose();
        _services.Dispose();
        _embedded?.StopAsync().GetAwaiter().GetResult();
    }

    // What decided the result here: the clock and the lives as this peer saw them at the end.
    private string MatchLine(GameManager manager)
    {
        var lostConnection = manager.LostCon is { Active: true };
        var won = _host.Prefs.HasKey("PlayedLastGame") ? _host.Prefs.GetInt("PlayedLastGame").ToString(CultureInfo.InvariantCulture) : "none";
        var attacker = Find<AutopilotAttacker>();
        var defender = Find<AutopilotDefender>();
        return string.Create(CultureInfo.InvariantCulture,
            $"match: side={(CrossString.IsAttack ? "attack" : "defend")} won={won} clock={manager.SecI} lives={DefenderStats.Lives} " +
            $"lost-connection={(lostConnection ? 1 : 0)} opponent={manager.EnemyName} " +
            $"spawns={attacker?.Spawns ?? 0} unit-upgrades={attacker?.Upgrades ?? 0} builds={defender?.Builds ?? 0} tower-upgrades={defender?.Upgrades ?? 0}");
    }

    private T? Find<T>() where T : Component
    {
        foreach (var root in _host.Scenes.ActiveScene.Roots)
        {
            if (root.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// The relay shows each player under its account's own name. A run that skips the menu gives a new account
    /// the profile's name once, as the menu gives a new player a record.
    /// </summary>
    private static void NameAccount(ServerServices services, string? profile)
    {
        if (string.IsNullOrEmpty(profile) || services.Auth.CurrentUser is not { } user)
        {
            return;
        }

        var record = services.Database.Child(DatabasePaths.Profile(user.UserId));
        try
        {
            if (!record.ReadAsync().GetAwaiter().GetResult().Exists)
            {
                record.SetJsonAsync(ProfileJson.ToJson(new PlayerUser { username = profile })).GetAwaiter().GetResult();
            }
        }
        catch (DatabaseException e)
        {
            // The match is played all the same, only without a name.
            Console.Error.WriteLine($"LaneSiege: the account could not be named: {e.Message}");
        }
    }

    private static void SignIn(IAuthService auth)
    {
        auth.Restored.GetAwaiter().GetResult();
        if (auth.CurrentUser is not null)
        {
            return;
        }

        var domain = new AccountSettings().GuestEmailDomain;
        auth.SignUpAsync(GuestAccount.Address(domain), GuestAccount.Password()).GetAwaiter().GetResult();
    }
}
