/*
 * Checks who the realtime relay lets in and what name it shows for them, against a full server
 * started afresh in each test. Accounts are signed up first, then each RoomClient gets a token
 * callback for one account and connects to the server's realtime endpoint, with the scheme
 * switched to ws. After each action the test waits through Pump.UntilAsync on the state that
 * action should bring, and only then asserts or takes the next step.
 */
using LaneSiege.Contract.Rooms;
using LaneSiege.Server.Tests.Support;
using LaneSiege.Services.Rooms;

namespace LaneSiege.Server.Tests.Rooms;

/// <summary>The relay as the full server maps it, with the ID tokens its auth signs.</summary>
public sealed class SignedInRelayTests
{
    [Fact]
    public async Task The_server_s_own_id_tokens_are_accepted_and_anything_else_refused()
    {
        await using var server = await TestServer.StartAsync();
        var alice = await server.SignUpAsync();
        var endpoint = new Uri(server.Running.Url, "realtime");
        endpoint = new UriBuilder(endpoint) { Scheme = "ws" }.Uri;

        using var good = new RoomClient(endpoint, _ => Task.FromResult<string?>(alice.IdToken)) { NickName = "alice" };
        // Keeps all but the last four characters of a genuine token, so the forgery differs from
        // the accepted one only at its tail.
        using var forged = new RoomClient(endpoint, _ => Task.FromResult<string?>(alice.IdToken[..^4] + "AAAA"));
        // A real credential of the same account but of the wrong kind: belonging to Alice is not
        // enough to connect.
        using var refresh = new RoomClient(endpoint, _ => Task.FromResult<string?>(alice.RefreshToken));
        var logForged = new EventLog(forged);
        var logRefresh = new EventLog(refresh);
        good.Connect("v1");
        forged.Connect("v1");
        refresh.Connect("v1");
        // Both refusals must have logged their single event before the lists are compared; the
        // asserts then also prove that no connected event came first.
        await Pump.UntilAsync(() => good.IsConnected && logForged.Lines.Count == 1 && logRefresh.Lines.Count == 1, good, forged, refresh);

        Assert.Equal(alice.Uid, good.UserId);
        Assert.Equal(["disconnected Unauthorized"], logForged.Lines);
        Assert.Equal(["disconnected Unauthorized"], logRefresh.Lines);
        good.CreateRoom("Room1" + alice.Uid, new RoomOptions { MaxPlayers = 2 });
        await Pump.UntilAsync(() => good.InRoom, good);
    }

    [Fact]
    public async Task Nicknames_are_the_accounts_own_names_whatever_the_client_claims()
    {
        await using var server = await TestServer.StartAsync();
        var alice = await server.SignUpAsync();
        var bob = await server.SignUpAsync();
        var fresh = await server.SignUpAsync();
        // The profile has to exist before the clients join, because the names expected below come
        // from it. The account called fresh gets none, which is the case that must give an empty
        // nickname.
        Assert.Equal(System.Net.HttpStatusCode.OK, (await server.DbAsync(alice, HttpMethod.Put, $"PlayerUser/{alice.Uid}", "{\"username\": \"Alice\", \"usernameID\": \"#0042\"}")).Status);
        Assert.Equal(System.Net.HttpStatusCode.OK, (await server.DbAsync(bob, HttpMethod.Put, $"PlayerUser/{bob.Uid}", "{\"username\": \"Bob\", \"usernameID\": \"#0007\"}")).Status);
        var endpoint = new UriBuilder(new Uri(server.Running.Url, "realtime")) { Scheme = "ws" }.Uri;

        // Alice's client claims to be Bob; a player without a profile claims to be Alice.
        using var a = new RoomClient(endpoint, _ => Task.FromResult<string?>(alice.IdToken)) { NickName = "Bob" };
        using var b = new RoomClient(endpoint, _ => Task.FromResult<string?>(bob.IdToken)) { NickName = "Bob" };
        using var f = new RoomClient(endpoint, _ => Task.FromResult<string?>(fresh.IdToken)) { NickName = "Alice" };
        a.Connect("v1");
        b.Connect("v1");
        f.Connect("v1");
        await Pump.UntilAsync(() => a.IsConnected && b.IsConnected && f.IsConnected, a, b, f);
        a.CreateRoom("Names" + alice.Uid, new RoomOptions { MaxPlayers = 3 });
        await Pump.UntilAsync(() => a.InRoom, a);
        // Joins are made one at a time, each after the last has finished, since the expected
        // player list depends on the order.
        b.JoinRoom("Names" + alice.Uid);
        await Pump.UntilAsync(() => b.InRoom, a, b, f);
        f.JoinRoom("Names" + alice.Uid);
        await Pump.UntilAsync(() => f.InRoom && a.Players.Count == 3 && b.Players.Count == 3, a, b, f);
        Assert.Equal(["Alice", "Bob", ""], f.Players.Select(p => p.NickName));

        // A nickname change is read from the account again: a claim of someone else's name changes nothing,
        // a rename shows once the profile holds it.
        a.NickName = "Bob";
        Assert.Equal(System.Net.HttpStatusCode.OK, (await server.DbAsync(bob, HttpMethod.Put, $"PlayerUser/{bob.Uid}/username", "\"Robert\"")).Status);
        b.NickName = "Robert";
        // Waiting for Robert as seen by a third client proves the rename was relayed, and the
        // assert then shows Alice's entry unchanged.
        await Pump.UntilAsync(() => f.Players.Any(p => p.NickName == "Robert"), a, b, f);
        Assert.Equal(["Alice", "Robert", ""], f.Players.Select(p => p.NickName));
    }
}
