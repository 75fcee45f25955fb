/*
 * Runs a player-versus-player search against a relay server on loopback. Net is switched to the
 * relay client before Connect, so the menu's matchmaking uses that connection. The test then steps
 * frames by hand until the recording loader notes a load.
 */
using LaneSiege.Contract.Rooms;
using LaneSiege.Networking;
using LaneSiege.Services.Rooms;
using LaneSiege.Tests.Shared;

namespace LaneSiege.Game.Tests.Social;

public sealed class MatchmakingOverRelayTests
{
    [Fact]
    public async Task A_countdown_that_ends_before_the_server_answers_waits_for_the_room_so_the_player_is_its_master()
    {
        await using var relay = await LoopbackRelayServer.StartAsync();
        var rig = new MenuRig();
        using var client = new RoomClient(relay.Endpoint, _ => Task.FromResult<string?>("token:ann")) { NickName = "ann" };
        rig.Host.MakeCurrent();
        Net.UseNetwork(client);
        rig.Match.Connect();
        await Poll.UntilAsync(() => client.IsConnected, "the connection", () => rig.Step());
        rig.Match.OnClickRoom(true);

        // Frames back to back, without yielding: the 12 to 17 s of game time pass before the relay answers the room requests.
        Poll.Until(() => rig.Loader.Loads.Count > 0, "the match load", () => rig.Step());

        var load = Assert.Single(rig.Loader.Loads);
        Assert.True(load.SStart);
        // Checked right after the load, so a countdown that loaded without waiting for the relay's
        // answer would fail here.
        Assert.True(Net.InRoom);
        Assert.True(Net.IsMasterClient);
        Assert.Equal(RoomType.PvP, Net.CurrentRoom!.Type);
    }
}
