/*
 * Sends a loopback relay malformed, excessive or missing traffic over raw sockets and checks that
 * it drops the connection at fault while others are still served. Most tests start with PairAsync,
 * which puts clients a and b in one room, and end with AssertStillTalkingAsync, which passes a
 * call from a to b. The last two tests instead put a raw peer in the same room as a real client
 * and watch that client's event log. What the clients see arrives over time, so it is awaited
 * through Pump.UntilAsync, which services them while it polls.
 */
using System.Net.WebSockets;
using LaneSiege.Contract.Rooms;
using LaneSiege.Services.Rooms;

namespace LaneSiege.Server.Tests.Rooms;

public sealed class RelayRobustnessTests
{
    /// <summary>
    /// An upper bound, not a delay: ClosedWithinAsync returns as soon as the socket closes, so only
    /// a failing test waits the full time.
    /// </summary>
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Each row holds a name, shown when the assertion fails, and the messages to send together as
    /// one frame. The test compares the name "message before the hello" as text, so renaming that
    /// row would make it send a hello first.
    /// </summary>
    public static TheoryData<string, byte[][]> Faults => new()
    {
        { "message before the hello", [RawPeer.Message(RoomOp.JoinRandom)] },
        { "remote call outside a room", [RawPeer.Message(RoomOp.JoinLobby), RawPeer.Message(RoomOp.RemoteCall, 3, "Die", 0, false, new byte[] { 0x90 })] },
        { "second hello", [RawPeer.Message(RoomOp.Hello, "token:x", "v1", "x")] },
        { "unknown operation", [RawPeer.Message(99)] },
        { "wrong field count", [RawPeer.Message(RoomOp.JoinRoom)] },
        { "wrong field type", [RawPeer.Message(RoomOp.JoinRoom, 12)] },
        { "overlong room name", [RawPeer.Message(RoomOp.CreateRoom, new string('r', 500), 2, true, true, true, 0)] },
        { "unknown room type", [RawPeer.Message(RoomOp.CreateRoom, "R", 2, true, true, true, 9)] },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task An_out_of_place_or_malformed_message_closes_that_connection_only(string fault, byte[][] messages)
    {
        await using var relay = await RelayFixture.StartAsync();
        var (a, b) = await PairAsync(relay);
        // Every other row needs a completed hello; otherwise the relay could close the socket for
        // the missing hello and the row's own fault would go untested.
        using var raw = fault == "message before the hello"
            ? new RawPeer(await relay.RawAsync())
            : await RawPeer.HelloAsync(relay, "raw");
        await raw.SendAsync(messages);

        Assert.True(await raw.ClosedWithinAsync(Generous), fault);
        await AssertStillTalkingAsync(a, b);
    }

    [Fact]
    public async Task Oversized_text_and_garbage_frames_each_close_their_own_connection()
    {
        // The limit is set below the 20 KB frame sent further down, so size alone is enough to
        // make that frame a fault.
        await using var relay = await RelayFixture.StartAsync(o => o.MaxFrameBytes = 16 * 1024);
        var (a, b) = await PairAsync(relay);

        // Each fault gets its own connection and a proper hello, so a close can be put down to the
        // one bad frame that follows.
        using var big = await RawPeer.HelloAsync(relay, "big");
        await big.SendRawAsync(new byte[20 * 1024]);
        using var text = await RawPeer.HelloAsync(relay, "text");
        await text.SendRawAsync("hello"u8.ToArray(), WebSocketMessageType.Text);
        using var garbage = await RawPeer.HelloAsync(relay, "garbage");
        await garbage.SendRawAsync([0x91, 0xc1, 0xff]);

        Assert.True(await big.ClosedWithinAsync(Generous));
        Assert.True(await text.ClosedWithinAsync(Generous));
        Assert.True(await garbage.ClosedWithinAsync(Generous));
        await AssertStillTalkingAsync(a, b);
    }

    [Fact]
    public async Task Random_and_mutated_frames_never_take_the_relay_or_another_room_down()
    {
        await using var relay = await RelayFixture.StartAsync();
        var (a, b) = await PairAsync(relay);
        // The fixed seed repeats the same frames on each run, so a failure can be reproduced.
        var random = new Random(1234);
        var valid = new[]
        {
            RawPeer.Message(RoomOp.CreateRoom, "Fuzz", 2, true, true, true, 0),
            RawPeer.Message(RoomOp.RemoteCall, 5, "PunBuild", 0, true, WireValues.Encode([true, 3, 1.5f])),
            RawPeer.Message(RoomOp.Stream, 5, WireValues.Encode([201])),
            RawPeer.Message(RoomOp.Create, 100001, "Unit", 1f, 2f, 3f, 0f, 0f, 0f, 1f),
        };

        // Rounds 0, 3, 6 and so on, 20 of the 60, send 1 to 299 random bytes. The other 40 send
        // valid messages with a few bytes overwritten, which get further into the relay's handling
        // than noise would.
        for (var round = 0; round < 60; round++)
        {
            using var peer = await RawPeer.HelloAsync(relay, "fuzz" + round);
            byte[] frame = [];
            if (round % 3 == 0)
            {
                frame = new byte[random.Next(1, 300)];
                random.NextBytes(frame);
            }
            else
            {
                // The room creation goes first so that the second message, one of the other three,
                // has a room to act in.
                FrameBuilder.Pack([valid[0], valid[random.Next(1, valid.Length)]], int.MaxValue, f => frame = f);
                // Overwrites one to three bytes. A byte may land on its old value or be hit twice,
                // so a frame can stay valid; the test therefore does not expect each peer to be
                // closed.
                for (var flips = random.Next(1, 4); flips > 0; flips--)
                    frame[random.Next(frame.Length)] = (byte)random.Next(256);
            }

            await peer.SendRawAsync(frame);
            // Gives the relay one more message after the damaged frame. If the connection is
            // already closed, SendRawAsync swallows the error.
            await peer.SendAsync(RawPeer.Message(RoomOp.Ping, round));
        }

        await AssertStillTalkingAsync(a, b);
        // Each fuzz peer is disposed at the end of its round, so only a and b may remain. The
        // relay learns of closed sockets with some delay, hence the wait.
        await Pump.UntilAsync(() => relay.Hub.ConnectionCount == 2, a, b);
    }

    [Fact]
    public async Task A_fixed_seed_fuzz_of_two_thousand_frames_leaves_the_relay_serving_and_holding_nothing()
    {
        await using var relay = await RelayFixture.StartAsync();
        var (a, b) = await PairAsync(relay);

        var closed = await LaneSiege.Tests.Shared.RelayFuzz.RunAsync(relay.Endpoint, inputs: 2000, seed: 20261224);

        // Most inputs are faults that end their connection; none ends the relay, the room beside them or leaks a peer.
        Assert.InRange(closed, 50, 260);
        await AssertStillTalkingAsync(a, b);
        // The room count covers rooms created by the fuzz inputs: only the pair's own may be left.
        await Pump.UntilAsync(() => relay.Hub.ConnectionCount == 2 && relay.Hub.RoomCount == 1, a, b);
    }

    [Fact]
    public async Task A_connection_over_its_message_rate_is_dropped()
    {
        await using var relay = await RelayFixture.StartAsync(o =>
        {
            o.MaxMessagesPerSecond = 100;
            o.MessageBurst = 200;
        });
        var (a, b) = await PairAsync(relay);
        using var flood = await RawPeer.HelloAsync(relay, "flood");
        var pings = Enumerable.Range(0, 100).Select(i => RawPeer.Message(RoomOp.Ping, i)).ToArray();
        // Five frames of 100 pings make 500 messages, 300 over the burst, or three seconds' worth
        // at 100 a second. Five frames would be far under the limit, so this also shows that
        // messages are counted, not frames.
        for (var i = 0; i < 5; i++)
            await flood.SendAsync(pings);

        Assert.True(await flood.ClosedWithinAsync(Generous));
        await AssertStillTalkingAsync(a, b);
        // Exactly one hit, although hundreds of pings were over the limit.
        await Pump.UntilAsync(() => relay.Hub.LimitsHit == 1, a, b);
    }

    [Fact]
    public async Task A_peer_that_stops_reading_is_dropped_without_holding_up_its_room()
    {
        await using var relay = await RelayFixture.StartAsync(o =>
        {
            // The queue bound is what this test is about. The message rate is raised out of the
            // way so that a is not dropped for its own flood.
            o.MaxQueuedBytes = 256 * 1024;
            o.MaxMessagesPerSecond = 1_000_000;
            o.MessageBurst = 1_000_000;
        });
        var a = await relay.ConnectedAsync("a");
        var logA = new EventLog(a);
        a.CreateRoom("R", new RoomOptions { MaxPlayers = 3 });
        await Pump.UntilAsync(() => a.InRoom, a);
        // RawPeer reads only inside ClosedWithinAsync, which is not called here, so whatever the
        // relay sends this peer piles up.
        using var stuck = await RawPeer.HelloAsync(relay, "stuck");
        await stuck.SendAsync(RawPeer.Message(RoomOp.JoinRoom, "R"));
        await Pump.UntilAsync(() => a.Players.Count == 2, a);

        // About 40 MB towards a socket nobody reads: far past the TCP buffers and the queue bound.
        var payload = new string('x', 7000);
        var sent = 0;
        // Stops at the first sign of the drop, or after 6000 calls. The stuck peer joined second,
        // so it is player 2.
        while (!logA.Has("player left 2") && sent < 6000)
        {
            for (var i = 0; i < 50; i++, sent++)
                a.SendRemoteCall(5, "Spam", RemoteReceivers.Others, buffered: false, [payload]);
            Pump.Service(a);
            await Task.Delay(60);   // paces the load; nothing is concluded from the pause
        }

        // The loop can also end on its count, so the drop is awaited once more before the room is
        // checked.
        await Pump.UntilAsync(() => logA.Has("player left 2"), a);
        Assert.True(a.InRoom);
        Assert.Equal(1, a.CurrentRoom!.PlayerCount);
    }

    [Fact]
    public async Task A_silent_connection_is_dropped_while_a_client_that_answers_pings_stays()
    {
        await using var relay = await RelayFixture.StartAsync(o =>
        {
            o.PingAfter = TimeSpan.FromMilliseconds(200);
            o.SilenceTimeout = TimeSpan.FromMilliseconds(1500);
        });
        var quiet = await relay.ConnectedAsync("quiet");
        var log = new EventLog(quiet);
        quiet.CreateRoom("R", new RoomOptions { MaxPlayers = 2 });
        await Pump.UntilAsync(() => quiet.InRoom, quiet);
        using var silent = await RawPeer.HelloAsync(relay, "silent");
        await silent.SendAsync(RawPeer.Message(RoomOp.JoinRoom, "R"));
        await Pump.UntilAsync(() => quiet.Players.Count == 2, quiet);

        // The raw socket never reads, so it never answers; the client's reader answers by itself.
        // The client went quiet before the raw socket did, so without its answers it would have been dropped first.
        // Its own round trip after the drop shows that the relay still serves it.
        await Pump.UntilAsync(() => log.Has("player left 2"), quiet);
        quiet.SetRoomVisible(false);
        await Pump.UntilAsync(() => log.Has("room visible=False open=True"), quiet);
        Assert.True(quiet.InRoom);
        // The log was attached before the room was made, so a disconnect at any point since would
        // show here.
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("disconnected", StringComparison.Ordinal));
    }

    /// <summary>
    /// The order matters: a creates the room and becomes player 1, which AssertStillTalkingAsync
    /// relies on. It returns only once b is in and a has seen it arrive, so neither side is still
    /// joining when the faults begin.
    /// </summary>
    private static async Task<(RoomClient A, RoomClient B)> PairAsync(RelayFixture relay)
    {
        var a = await relay.ConnectedAsync("a");
        var b = await relay.ConnectedAsync("b");
        a.CreateRoom("Pair", new RoomOptions { MaxPlayers = 2 });
        await Pump.UntilAsync(() => a.InRoom, a);
        b.JoinRoom("Pair");
        await Pump.UntilAsync(() => b.InRoom && a.Players.Count == 2, a, b);
        return (a, b);
    }

    /// <summary>
    /// The log is attached to b before a sends, so the call cannot be missed. The expected line
    /// reads as target 9, method StillHere, sender 1 and argument 1. Both clients are serviced
    /// while waiting, since one sends and the other receives.
    /// </summary>
    private static async Task AssertStillTalkingAsync(RoomClient a, RoomClient b)
    {
        var log = new EventLog(b);
        a.SendRemoteCall(9, "StillHere", RemoteReceivers.Others, buffered: false, [1]);
        await Pump.UntilAsync(() => log.Has("call 9 StillHere from 1: 1"), a, b);
        Assert.True(a.InRoom && b.InRoom);
        Assert.Equal(2, a.CurrentRoom!.PlayerCount);
    }
}
