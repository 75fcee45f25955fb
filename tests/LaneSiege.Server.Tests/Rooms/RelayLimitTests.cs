/*
 * Checks the relay's limits on kept calls, connections and rooms against a real loopback relay
 * whose options are lowered or raised per test. The tests drive clients through Pump and read the
 * hub's own counters, because what the relay stores is not visible from the sending client. They
 * wait on hub state before the next step, since requests from different connections have no fixed
 * order between them.
 */
using LaneSiege.Contract.Rooms;
using LaneSiege.Services.Rooms;

namespace LaneSiege.Server.Tests.Rooms;

/// <summary>One account cannot make the relay hold memory without bound, and a late joiner gets all a room keeps.</summary>
public sealed class RelayLimitTests
{
    /// <summary>
    /// Large enough that a few dozen calls fill a 256 KiB buffer and a few hundred make megabytes.
    /// </summary>
    private static readonly string Payload = new('p', 7000);

    [Fact]
    public async Task A_room_keeps_buffered_calls_up_to_its_byte_cap_even_with_nobody_else_in_it()
    {
        await using var relay = await RelayFixture.StartAsync(o => o.MaxBufferedBytesPerRoom = 256 * 1024);
        var a = await relay.ConnectedAsync("alone");
        var log = new EventLog(a);
        a.CreateRoom("R", new RoomOptions { MaxPlayers = 2 });
        await Pump.UntilAsync(() => a.InRoom, a);
        for (var i = 0; i < 100; i++)
            a.SendRemoteCall(5, "Big", RemoteReceivers.Others, buffered: true, [i, Payload]);
        // Answered after every call before it was handled.
        a.SetRoomVisible(false);
        await Pump.UntilAsync(() => relay.Hub.FindRoom("v1", "R") is { IsVisible: false }, a);

        var room = relay.Hub.FindRoom("v1", "R")!;
        // A hundred calls carry 700,000 characters, far over the cap. 262,144 / 7000 is about
        // 37.4, hence at most 37 whole calls.
        Assert.InRange(room.BufferedBytes, 200 * 1024, 256 * 1024);
        Assert.InRange(room.BufferedCount, 28, 37);
        // Going over the cap costs the calls, not the sender's connection.
        Assert.True(a.IsConnected);
    }

    [Fact]
    public async Task A_joiner_receives_a_kept_buffer_of_several_megabytes_paced_in_order_and_is_not_dropped()
    {
        // Four times what a connection may have queued at once.
        await using var relay = await RelayFixture.StartAsync(o => o.MaxBufferedBytesPerRoom = 8 * 1024 * 1024);
        var a = await relay.ConnectedAsync("host");
        a.CreateRoom("R", new RoomOptions { MaxPlayers = 2 });
        await Pump.UntilAsync(() => a.InRoom, a);
        // 600 calls of 7000 characters come to about 4.2 MB, under the 8 MiB cap, so none is
        // refused.
        const int Calls = 600;
        for (var i = 0; i < Calls; i++)
        {
            a.SendRemoteCall(5, "Big", RemoteReceivers.Others, buffered: true, [i, Payload]);
            // Waits after every 50 calls until the hub has stored them (at i = 49, a count of 50),
            // which keeps the sender from running far ahead.
            if (i % 50 == 49)
                await Pump.UntilAsync(() => relay.Hub.FindRoom("v1", "R")!.BufferedCount == i + 1, a);
        }

        var room = relay.Hub.FindRoom("v1", "R")!;
        // Guards the test itself: with a smaller buffer the replay would fit the queue and prove
        // nothing about pacing.
        Assert.True(room.BufferedBytes > 4 * relay.Hub.Options.MaxQueuedBytes);

        var b = await relay.ConnectedAsync("late");
        var received = new List<int>();
        b.Events.RemoteCallReceived += m => received.Add((int)m.Args[0]!);
        b.JoinRoom("R");
        // Live calls sent during the replay come after it.
        await Pump.UntilAsync(() => b.InRoom, a, b);
        a.SendRemoteCall(5, "Big", RemoteReceivers.Others, buffered: false, [Calls, "live"]);
        // The second condition ends the wait early if the joiner is dropped, so the assertion
        // below reports it.
        await Pump.UntilAsync(() => received.Count == Calls + 1 || !b.IsConnected, a, b);

        Assert.True(b.IsConnected);
        Assert.Equal(Enumerable.Range(0, Calls + 1), received);
    }

    [Fact]
    public async Task An_account_may_hold_a_few_connections_and_rooms_and_gets_a_place_back_when_one_ends()
    {
        await using var relay = await RelayFixture.StartAsync(o =>
        {
            o.MaxConnectionsPerUser = 3;
            o.MaxRoomsPerUser = 2;
        });
        var open = new List<RoomClient>();
        for (var i = 0; i < 3; i++)
            open.Add(await relay.ConnectedAsync("hoarder"));
        // Not ConnectedAsync, which would wait for a welcome this client does not get.
        var extra = relay.Client("hoarder");
        var log = new EventLog(extra);
        extra.Connect("v1");
        await Pump.UntilAsync(() => log.Lines.Count > 0, extra);
        Assert.Equal(["disconnected TooManyOpen"], log.Lines);
        await Pump.UntilAsync(() => relay.Hub.ConnectionCount == 3, [.. open]);
        // Another account is not held to the first one's connections.
        var other = await relay.ConnectedAsync("other");

        open[0].CreateRoom("R0", new RoomOptions { MaxPlayers = 2 });
        open[1].CreateRoom("R1", new RoomOptions { MaxPlayers = 2 });
        await Pump.UntilAsync(() => open[0].InRoom && open[1].InRoom, [.. open]);
        var third = new EventLog(open[2]);
        open[2].CreateRoom("R2", new RoomOptions { MaxPlayers = 2 });
        await Pump.UntilAsync(() => third.Lines.Count > 0, [.. open]);
        Assert.Equal(["create failed TooManyOpen"], third.Lines);

        // A room that closes and a connection that ends give their places back.
        open[0].LeaveRoom();
        // The place is free once the hub has dropped R0; asking earlier could still be refused.
        await Pump.UntilAsync(() => relay.Hub.FindRoom("v1", "R0") is null, [.. open]);
        open[2].CreateRoom("R2", new RoomOptions { MaxPlayers = 2 });
        await Pump.UntilAsync(() => open[2].InRoom, [.. open]);
        open[0].Disconnect();
        // Four connections were open, three of "hoarder" and one of "other"; three means the ended
        // one is gone.
        await Pump.UntilAsync(() => relay.Hub.ConnectionCount == 3, [.. open, other]);
        var again = await relay.ConnectedAsync("hoarder");
        Assert.True(again.IsConnected);
    }
}
