using System.Globalization;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Storage;
using LaneSiege.Game.Account;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Content;
using LaneSiege.Game.Scenes;
using LaneSiege.Game.Social;
using LaneSiege.Networking;
using LaneSiege.Services;
using LaneSiege.Services.Credentials;
using LaneSiege.Services.Rooms;
using LaneSiege.Tests.Shared;

namespace LaneSiege.EndToEnd.Tests.Road;

/// <summary>
/// One headless game as the desktop program starts it, on the loopback server: its own preference file and
/// credential folder (kept when the game is killed, so a restart finds them), the login scene first, and the
/// road autopilot playing.
/// </summary>
public sealed class RoadClient : IDisposable
{
    /// <summary>Game seconds a frame of these games lasts.</summary>
    private const float FrameSeconds = 1f / 30f;

    private RoadClient(Uri server, string folder, int seed, int matches, bool withAds = false, Action<PreferenceStore>? prefs = null)
    {
        Folder = folder;
        Services = new ServerServices(server, new FileCredentialStore(Path.Combine(folder, "credentials")));
        Host = new GameHost(new HostOptions { FixedDeltaTime = FrameSeconds, Seed = seed, PreferencesPath = Path.Combine(folder, "preferences.json") });
        Host.Error += e => Errors.Add(e);
        Host.MakeCurrent();
        GameServices.Install(Host, new GameServices
        {
            Auth = Services.Auth,
            Database = Services.Database,
            Games = Services.Games,
            Credentials = Services.Credentials,
            Availability = Services.Availability,
            Chat = ChatServiceSetup.ForServer(server, Services.Auth),
            Ads = withAds ? Services.Ads : null,
            Build = BattleContent.Shared.Build,
            Settings = new AccountSettings { VersionUrl = new Uri(server, "curver.php").AbsoluteUri },
        });
        Rooms = RoomServiceSetup.UseServer(Host, server, Services.Auth);
        prefs?.Invoke(Host.Prefs);
        GameScenes.RegisterAll(Host);
        Host.Scenes.LoadScene(LoginScene.BuildIndex);
        Pilot = RoadAutopilot.Attach(Host, matches);
        Pilot.Line += line => Lines.Add(line);
    }

    public string Folder { get; }

    public ServerServices Services { get; }

    public GameHost Host { get; }

    public RoadAutopilot Pilot { get; }

    /// <summary>The network room client; an open one would hold the server's shutdown.</summary>
    public LaneSiege.Services.Rooms.RoomClient Rooms { get; }

    public List<string> Lines { get; } = [];

    public List<Exception> Errors { get; } = [];

    public int Scene => Host.Scenes.ActiveScene.BuildIndex;

    /// <summary>A fresh game in a new folder.</summary>
    public static RoadClient Start(LoopbackServer server, int seed, int matches = 1) => Start(server.Url, seed, matches);

    /// <summary>A fresh game in a new folder whose server is at <paramref name="server"/> (a node run as a process, say).</summary>
    public static RoadClient Start(Uri server, int seed, int matches = 1) =>
        new(server, Directory.CreateTempSubdirectory("lanesiege-road-client-").FullName, seed, matches);

    /// <summary>A fresh game in a new folder with local ads and preferences set before the first scene.</summary>
    public static RoadClient StartWith(LoopbackServer server, int seed, int matches, Action<PreferenceStore> prefs) =>
        new(server.Url, Directory.CreateTempSubdirectory("lanesiege-road-client-").FullName, seed, matches, withAds: true, prefs);

    /// <summary>The same machine and profile started again after <paramref name="killed"/> stopped.</summary>
    public static RoadClient Restart(LoopbackServer server, RoadClient killed, int seed) => new(server.Url, killed.Folder, seed, 1);

    /// <summary>Reads a state of this game's host.</summary>
    public T Read<T>(Func<T> read)
    {
        Host.MakeCurrent();
        return read();
    }

    /// <summary>Steps every client a frame at a time until the condition holds, yielding now and then so the network keeps up.</summary>
    public static Task RunUntilAsync(Func<bool> condition, string what, double timeoutSeconds, int pauseMs, params RoadClient[] clients) =>
        Poll.UntilAsync(condition, what, () => Array.ForEach(clients, c => c.Host.Step()), timeoutSeconds, pauseMs, () => Describe(clients));

    // Where each game stands when a wait runs out: its scene, its room connection (a match against the scripted
    // attacker only starts on the room's master), and every line it printed.
    private static string Describe(RoadClient[] clients) =>
        $"scenes {string.Join(",", clients.Select(c => c.Scene))}; rooms {string.Join(",", clients.Select(c => c.RoomState))}; "
        + $"lines {string.Join(" | ", clients.SelectMany(c => c.Lines))}";

    private string RoomState => Rooms.State + (Rooms.IsMasterClient ? " master" : "") + (Rooms.CurrentRoom is { } r ? " " + r.Name + "/" + r.PlayerCount : "");

    /// <summary>
    /// Two new players search until they meet in one random match and both have its result applied (see
    /// <see cref="SearchInTurn"/>). Answers who attacked.
    /// </summary>
    public static async Task<Dictionary<RoadClient, bool>> MeetAndPlayAsync(RoadClient ann, RoadClient bob)
    {
        SearchInTurn(ann, bob);
        var sides = new Dictionary<RoadClient, bool>();
        var clients = new[] { ann, bob };
        var pace = new RealTimePace(FrameSeconds);
        await Poll.UntilAsync(() =>
        {
            foreach (var c in clients)
            {
                if (c.Scene == 2 && !sides.ContainsKey(c))
                    sides[c] = c.Read(() => CrossString.IsAttack);
            }

            return ann.Pilot.Done && bob.Pilot.Done;
        }, "both results applied", () =>
        {
            // The frames run many times faster than real time, but a room request takes real time: while one is on
            // its way (a redirect to the other node and the join there, slow on a loaded machine), the games keep a
            // player's pace, so that each countdown to the scripted attacker lasts its 12 to 17 real seconds.
            if (pace.Due(clients.Any(c => c.AwaitsRoom)))
                Array.ForEach(clients, c => c.Host.Step());
        }, 240, 2, () => Describe(clients));
        return sides;
    }

    /// <summary>Whether a room request of this game is on its way (a search, a join or a room being created).</summary>
    public bool AwaitsRoom => Rooms.State == RoomConnectionState.Joining;

    /// <summary>
    /// Two new players' searches in turn, so that they meet: Ann searches once Bob is past his tutorial (played, or
    /// not offered), and Bob once Ann's search has its room (after her tutorial, whose room does not count), so that
    /// neither search runs out alone. Ann's room holds the match, and she attacks.
    /// </summary>
    public static void SearchInTurn(RoadClient ann, RoadClient bob)
    {
        ann.Pilot.SearchWhen = () => bob.Lines.Any(l => l.StartsWith("tutorial:", StringComparison.Ordinal));
        bob.Pilot.SearchWhen = ann.HasSearchRoom;
    }

    /// <summary>Whether this game's search is waiting in a room of its own, for another search to find.</summary>
    public bool HasSearchRoom() => Read(() => Net.InRoom && Matchmaking.instance is { Searching: true });

    /// <summary>Each match's end-screen line ("result: Key=N …") as numbers, in the order played.</summary>
    public IReadOnlyList<Dictionary<string, int>> Results =>
        Lines.Where(l => l.StartsWith("result:", StringComparison.Ordinal))
            .Select(l => l["result:".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)
                .Select(kv => kv.Split('='))
                .ToDictionary(kv => kv[0], kv => int.Parse(kv[1], CultureInfo.InvariantCulture)))
            .ToList();

    /// <summary>The "match: …" lines, one a match: the side taken and against whom.</summary>
    public IReadOnlyList<string> MatchLines => Lines.Where(l => l.StartsWith("match:", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Checks that the profile on the server holds what the last PvP result gave a new player: its money, and its
    /// Elo moved from 1000 by the Elo won or lost.
    /// </summary>
    public async Task AssertLastResultStoredAsync()
    {
        var r = Results[^1];
        var stored = await Services.Database.Child("PlayerUser/" + Services.Auth.CurrentUser!.UserId).ReadAsync();
        Assert.Equal((r["GainMoney"], Math.Max(0, 1000 + (r["PlayedLastGame"] == 1 ? 1 : -1) * r["GainElo"])),
            ((int)(long)stored.Child("cur").Value!, (int)(long)stored.Child("elo").Value!));
    }

    /// <summary>Stops the game as a crash would: no more frames, connections dropped; the files stay.</summary>
    public void Kill()
    {
        Rooms.Dispose();
        Services.Dispose();
    }

    public void Dispose()
    {
        Rooms.Dispose();
        Services.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
