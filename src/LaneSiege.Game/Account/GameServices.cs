using LaneSiege.Engine.Hosting;
using LaneSiege.Game.Content;
using LaneSiege.Services.Ads;
using LaneSiege.Services.Auth;
using LaneSiege.Services.Availability;
using LaneSiege.Services.Chat;
using LaneSiege.Services.Credentials;
using LaneSiege.Services.Database;
using LaneSiege.Services.Games;

namespace LaneSiege.Game.Account;

/// <summary>
/// The outside services and build settings of one running game, kept per host so that several headless
/// clients in one process each have their own. The program installs them before the first scene loads.
/// </summary>
public sealed class GameServices
{
    public required IAuthService Auth { get; init; }

    public required IRealtimeDatabase Database { get; init; }

    public required IGamesService Games { get; init; }

    public required ICredentialStore Credentials { get; init; }

    public required IServiceAvailability Availability { get; init; }

    /// <summary>Rewarded video ads; none leaves every ad offer waiting.</summary>
    public IRewardedAds? Ads { get; init; }

    /// <summary>Makes a chat client (presence and invitations) for the signed-in user; none: friends stay offline.</summary>
    public Func<IChatService>? Chat { get; init; }

    /// <summary>
    /// Set only when the server runs inside this program and its mail cannot leave the machine: called before a
    /// reset mail is asked for, it gives that mail's link once the server has written it (null when none comes,
    /// as for an address without an account), so the game can open the page itself.
    /// </summary>
    public Func<string, Task<string?>>? ExpectLocalResetLink { get; init; }

    /// <summary>The build's own data (version, platform flag, advertising ids): the content's build settings unless a test gives others.</summary>
    public BuildSettings Build { get; init; } = BattleContent.Shared.Build;

    public AccountSettings Settings { get; init; } = new();

    /// <summary>The services of the current host; null when none were installed.</summary>
    public static GameServices? Current => GameHost.Current is { } host ? HostLocal<GameServices>.Get(host) : null;

    /// <summary>Installs the services for <paramref name="host"/>.</summary>
    public static void Install(GameHost host, GameServices services) => HostLocal<GameServices>.Set(host, services);

    /// <summary>The services of <paramref name="host"/>, or null.</summary>
    public static GameServices? Of(GameHost host) => HostLocal<GameServices>.Get(host);
}
