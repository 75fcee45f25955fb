/*
 * Starts a loopback server, signs up two clients over its HTTP interface and puts both into one
 * named room, so that a test can run a two-player match inside one process. StartAsync builds
 * these in a fixed order, then the test calls UntilAsync to step both hosts and reads state
 * through Match, MatchOrNull and Lives. Those readers make a host current first, because the game
 * state they return sits behind static members. DisposeAsync closes the room clients before the
 * server.
 */
using System.Net.Http.Json;
using System.Text.Json;
using LaneSiege.Engine.Hosting;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Scenes;
using LaneSiege.Services.Rooms;
using LaneSiege.Tests.Shared;

namespace LaneSiege.EndToEnd.Tests;

/// <summary>The real server on loopback and two headless clients, signed up, that meet in one room.</summary>
internal sealed class PvpNetworkFixture : IAsyncDisposable
{
    private PvpNetworkFixture(LoopbackServer server) => Server = server;

    public LoopbackServer Server { get; }

    public GameHost Attacker { get; private set; } = null!;

    public GameHost Defender { get; private set; } = null!;

    public RoomClient AttackerRooms { get; private set; } = null!;

    public RoomClient DefenderRooms { get; private set; } = null!;

    public static async Task<PvpNetworkFixture> StartAsync(string room)
    {
        var fixture = new PvpNetworkFixture(await LoopbackServer.StartAsync());
        (fixture.Attacker, fixture.AttackerRooms) = await fixture.ClientAsync(room, "Attacker", seed: 11);

        // The creator is in its room before the second client asks for it.
        await fixture.UntilAsync(() => fixture.AttackerRooms.InRoom, TimeSpan.FromSeconds(30));
        (fixture.Defender, fixture.DefenderRooms) = await fixture.ClientAsync(room, "Defender", seed: 22);
        return fixture;
    }

    /// <summary>Step both hosts in turn, giving the sockets a moment, until the condition holds.</summary>
    public Task UntilAsync(Func<bool> condition, TimeSpan limit) => Poll.UntilAsync(condition, "the match", () =>
    {
        // Defender is still null while StartAsync waits for the first client to enter its room, so
        // only the attacker is stepped then.
        Attacker?.Step();
        Defender?.Step();
    }, limit.TotalSeconds, pauseMs: 1);

    public static GameManager Match(GameHost host)
    {
        // Both hosts share the process, so the static instance is read only after this host has
        // been made current.
        host.MakeCurrent();
        return GameManager.instance ?? throw new InvalidOperationException("No match scene.");
    }

    /// <summary>
    /// For polling conditions: before the match scene exists the answer is null, not an exception
    /// as in Match.
    /// </summary>
    public static GameManager? MatchOrNull(GameHost host)
    {
        host.MakeCurrent();
        return GameManager.instance;
    }

    public static int Lives(GameHost host)
    {
        host.MakeCurrent();
        return DefenderStats.Lives;
    }

    public async ValueTask DisposeAsync()
    {
        // The clients stay null until StartAsync has assigned them. A test may have disposed
        // DefenderRooms itself, so Dispose can run twice on it.
        AttackerRooms?.Dispose();
        DefenderRooms?.Dispose();
        await Server.DisposeAsync();
    }

    /// <summary>
    /// The seed does two jobs: it seeds the host and forms the player's ID, so 11 gives "#0011".
    /// </summary>
    private async Task<(GameHost, RoomClient)> ClientAsync(string room, string nick, int seed)
    {
        using var http = new HttpClient { BaseAddress = Server.Url };
        // The GUID keeps each address unique, so a repeated nick does not clash at sign-up.
        var answer = await http.PostAsJsonAsync("auth/signUp", new { email = $"{nick.ToLowerInvariant()}{Guid.NewGuid():N}@example.com", password = "secret-pass" });
        answer.EnsureSuccessStatusCode();
        using var body = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        var token = body.RootElement.GetProperty("idToken").GetString();
        // The relay shows a player under its account's name: the account gets one, as the menu gives a new player.
        using (var name = new HttpRequestMessage(HttpMethod.Put, "db/PlayerUser/" + body.RootElement.GetProperty("uid").GetString())
        {
            Content = JsonContent.Create(new { username = nick, usernameID = $"#{seed:D4}" }),
        })
        {
            name.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
            (await http.SendAsync(name)).EnsureSuccessStatusCode();
        }

        var host = new GameHost(new HostOptions { Seed = seed });
        // Host errors are only printed under the player's nick; they do not fail the test by
        // themselves.
        host.Error += e => Console.Error.WriteLine($"{nick}: {e}");
        var rooms = new RoomClient(RoomClient.EndpointFor(Server.Url), _ => Task.FromResult(token));
        // The client is not yet in the room when this method returns, so StartAsync polls InRoom
        // before it creates the second one.
        NetworkMatch.Start(host, rooms, room, nick, autopilot: true);
        return (host, rooms);
    }
}
