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
        using var forged = new RoomClient(endpoint, _ => Task.FromResult<string?>(alice.IdToken[..^4] + "AAAA"));
        using var refresh = new RoomClient(endpoint, _ => Task.FromResult<string?>(alice.RefreshToken));
        var logForged = new EventLog(forged);
        var logRefresh = new EventLog(refresh);
        good.Connect("v1");
        forged.Connect("v1");
        refresh.Connect("v1");
        await Pump.UntilAsync(() => good.IsConnected && logForged.Lines.Count == 1 && logRefresh.Lines.Count == 1, good, forged, refresh);

        Assert.Equal(alice.Uid, good.UserId);
        Assert.Equal(["disconnected Unauthorized"], logForged.Lines);
        Assert.Equal(["disconnected Unauthorized"], logRefresh.Lines);
        good.CreateRoom("Room1" + alice.Uid, new RoomOptions { MaxPlayers = 2 });
        await Pump.UntilAsync(() => good.InRoom, good);
    }
}
