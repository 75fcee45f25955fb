/*
 * Covers the life of a room from the clients' side: random and named joins, master handover,
 * calls, the buffer for late joiners, object ownership, streams, and the end of a connection.
 * Tests connect clients to a fresh relay, bring them into a room in a fixed order, attach an
 * EventLog and compare its lines whole. Actor numbers follow the order of joining, so the expected
 * lines depend on it. To prove that something was not delivered, tests either settle the room with
 * marker calls or wait for a later message from the same sender.
 */
using System.Numerics;
using LaneSiege.Contract.Rooms;
using LaneSiege.Services.Rooms;

namespace LaneSiege.Server.Tests.Rooms;

public sealed class RelayRoomTests
{
    /// <summary>
    /// Shared by the tests that need nothing beyond a room for two.
    /// </summary>
    private static readonly RoomOptions Pvp = new() { MaxPlayers = 2 };

    [Fact]
    public async Task Random_join_fails_when_no_room_is_free_then_lands_in_the_created_room()
    {
        await using var relay = await RelayFixture.StartAsync();
        var a = await relay.ConnectedAsync("alice");
        var b = await relay.ConnectedAsync("bob");
        var logA = new EventLog(a);
        var logB = new EventLog(b);

        // Tried before any room exists, so the refusal is certain.
        a.JoinRandomRoom();
        await Pump.UntilAsync(() => logA.Has("random failed NoRoomFree"), a);
        a.CreateRoom("Room1alice", Pvp);
        await Pump.UntilAsync(() => a.InRoom, a);
        b.JoinRandomRoom();
        // Both sides are awaited: the joiner's own entry and the host's news of it travel on
        // different connections.
        await Pump.UntilAsync(() => b.InRoom && a.Players.Count == 2, a, b);

        Assert.Equal(["random failed NoRoomFree", "created", "joined", "player joined 2 bob"], logA.Lines);
        // The joiner gets no "player joined" for those already there; it finds them in Players, in
        // actor order.
        Assert.Equal(["joined"], logB.Lines);
        Assert.True(a.IsMasterClient);
        Assert.False(b.IsMasterClient);
        Assert.Equal(1, b.MasterActor);
        Assert.Equal(["alice", "bob"], b.Players.Select(p => p.NickName));
        Assert.Equal(2, b.CurrentRoom!.PlayerCount);
        Assert.Equal("Room1alice", b.CurrentRoom.Name);
    }

    /// <summary>
    /// Columns are label, options, close after creation, hide after creation, and the host's
    /// version. The first row is the one that must be joined, and its label is compared in the
    /// test. The others depart from it: the full room, for one, has a single place that its host
    /// takes.
    /// </summary>
    public static TheoryData<string, RoomOptions, bool, bool, string> RandomCases => new()
    {
        { "open visible pvp room with space", new RoomOptions { MaxPlayers = 2 }, false, false, "v1" },
        { "coop room", new RoomOptions { MaxPlayers = 2, Type = RoomType.Coop, CleanupOnLeave = false }, false, false, "v1" },
        { "tutorial room", new RoomOptions { MaxPlayers = 1, Type = RoomType.Tutorial }, false, false, "v1" },
        { "closed room", new RoomOptions { MaxPlayers = 2 }, true, false, "v1" },
        { "hidden room", new RoomOptions { MaxPlayers = 2 }, false, true, "v1" },
        { "full room", new RoomOptions { MaxPlayers = 1 }, false, false, "v1" },
        { "room of another version", new RoomOptions { MaxPlayers = 2 }, false, false, "v2" },
    };

    [Theory]
    [MemberData(nameof(RandomCases))]
    public async Task Random_join_only_lands_in_open_visible_pvp_rooms_of_the_same_version(
        string room, RoomOptions options, bool close, bool hide, string hostVersion)
    {
        // The seeker connects as "v1" in each case; only the host's version varies.
        await using var relay = await RelayFixture.StartAsync();
        var host = await relay.ConnectedAsync("host", hostVersion);
        var seeker = await relay.ConnectedAsync("seeker");
        var log = new EventLog(seeker);
        host.CreateRoom("R", options);
        await Pump.UntilAsync(() => host.InRoom, host);
        if (close)
            host.SetRoomOpen(false);
        if (hide)
            host.SetRoomVisible(false);
        // Host and seeker use different connections, so the seeker could ask before the change
        // took hold. The pattern matches when either flag is off and fails on a missing room.
        if (close || hide)
            await Pump.UntilAsync(() => relay.Hub.FindRoom(hostVersion, "R") is { IsOpen: false } or { IsVisible: false }, host);

        seeker.JoinRandomRoom();
        // Either outcome ends the wait, so a wrong join fails the assertion below at once.
        await Pump.UntilAsync(() => seeker.InRoom || log.Lines.Count > 0, host, seeker);

        var expectJoin = room == "open visible pvp room with space";
        Assert.Equal(expectJoin, seeker.InRoom);
        if (!expectJoin)
            Assert.Equal(["random failed NoRoomFree"], log.Lines);
    }

    [Theory]
    [InlineData(false, "RoomFull")]
    [InlineData(true, "RoomClosed")]
    public async Task Join_by_name_refuses_full_and_closed_rooms(bool close, string error)
    {
        await using var relay = await RelayFixture.StartAsync();
        var host = await relay.ConnectedAsync("host");
        var late = await relay.ConnectedAsync("late");
        var log = new EventLog(late);
        // The closed case keeps a place free, so RoomClosed cannot be confused with RoomFull; in
        // the other case the host takes the single place.
        host.CreateRoom("TUTORIAL_x#0001_1234", new RoomOptions { MaxPlayers = close ? 2 : 1, Type = RoomType.Tutorial });
        await Pump.UntilAsync(() => host.InRoom, host);
        if (close)
        {
            host.SetRoomOpen(false);
            await Pump.UntilAsync(() => relay.Hub.FindRoom("v1", "TUTORIAL_x#0001_1234") is { IsOpen: false }, host);
        }

        late.JoinRoom("TUTORIAL_x#0001_1234");
        await Pump.UntilAsync(() => log.Lines.Count == 1, late);
        // Asked after the first answer has come, so the two lines have a known order.
        late.JoinRoom("nope");
        await Pump.UntilAsync(() => log.Lines.Count == 2, late);
        Assert.Equal(["join failed " + error, "join failed RoomNotFound"], log.Lines);
    }

    [Fact]
    public async Task Master_leaving_hands_the_room_to_the_next_player_and_everyone_is_told()
    {
        await using var relay = await RelayFixture.StartAsync();
        var a = await relay.ConnectedAsync("a");
        var b = await relay.ConnectedAsync("b");
        var c = await relay.ConnectedAsync("c");
        a.CreateRoom("R", new RoomOptions { MaxPlayers = 3 });
        await Pump.UntilAsync(() => a.InRoom, a);
        b.JoinRoom("R");
        await Pump.UntilAsync(() => b.InRoom, a, b);
        c.JoinRoom("R");
        await Pump.UntilAsync(() => c.InRoom && b.Players.Count == 3, a, b, c);
        // Attached once everyone is in, so the lists hold nothing but what a's departure causes.
        var logB = new EventLog(b);
        var logC = new EventLog(c);

        a.LeaveRoom();
        // Leaving returns a to Connected, not Disconnected: the connection outlives the room.
        await Pump.UntilAsync(() => a.State == RoomConnectionState.Connected && logB.Lines.Count == 2 && logC.Lines.Count == 2, a, b, c);

        // The departure comes before the new master, and actor 2, the next to have joined, takes
        // over from actor 1.
        Assert.Equal(["player left 1", "master 2"], logB.Lines);
        Assert.Equal(["player left 1", "master 2"], logC.Lines);
        Assert.True(b.IsMasterClient);
        Assert.Equal(2, c.CurrentRoom!.PlayerCount);
        Assert.Equal(RoomConnectionState.Connected, a.State);
    }

    [Fact]
    public async Task Calls_reach_their_target_group_with_the_sender_stamped_and_values_intact()
    {
        await using var relay = await RelayFixture.StartAsync();
        var (a, b, c) = await ThreeInRoomAsync(relay);
        var logA = new EventLog(a);
        var logB = new EventLog(b);
        var logC = new EventLog(c);

        b.SendRemoteCall(7, "ATKSetRdy", RemoteReceivers.Others, buffered: true, [true, 1, 2, 3, 4, 5, 6]);
        // One value of each kind the test covers; EventLog shows them as "1.5,x,<1, 2, 3>,[4
        // 5],[0.5],null".
        b.SendRemoteCall(7, "ToMaster", RemoteReceivers.MasterClient, buffered: false, [1.5f, "x", new Vector3(1, 2, 3), new[] { 4, 5 }, new[] { 0.5f }, null]);
        await Pump.UntilAsync(() => logA.Lines.Count == 2 && logC.Lines.Count == 1, a, b, c);
        // Shows that nothing more is coming: c would have "ToMaster" by now if it had been sent
        // there, and b an echo of its own calls.
        await Pump.SettledAsync((a, logA), (b, logB), (c, logC));

        Assert.Equal(["call 7 ATKSetRdy from 2: True,1,2,3,4,5,6", "call 7 ToMaster from 2: 1.5,x,<1, 2, 3>,[4 5],[0.5],null"], logA.Lines);
        Assert.Equal(["call 7 ATKSetRdy from 2: True,1,2,3,4,5,6"], logC.Lines);
        Assert.Empty(logB.Lines);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_late_joiner_gets_the_buffer_in_order_and_a_leaver_s_share_goes_with_it_when_the_room_cleans_up(
        bool leaverIsCleaned)
    {
        await using var relay = await RelayFixture.StartAsync();
        var a = await relay.ConnectedAsync("a");
        var b = await relay.ConnectedAsync("b");
        // Cleanup and room type are switched together: a PvP room that cleans up after a leaver,
        // or a coop room that does not.
        a.CreateRoom("R", new RoomOptions { MaxPlayers = 3, CleanupOnLeave = leaverIsCleaned, Type = leaverIsCleaned ? RoomType.PvP : RoomType.Coop });
        await Pump.UntilAsync(() => a.InRoom, a);

        // A coop room takes only whom its host invited (here the relay's names are the user ids).
        foreach (var name in new[] { "b", "late", "second" })
            a.InviteToRoom(name);
        // The PvP case passes at once. In the coop case, the last invitation being in means the
        // earlier two are, as they went out on the same connection.
        await Pump.UntilAsync(() => leaverIsCleaned || relay.Hub.FindRoom("v1", "R")!.IsInvited("second"), a);
        b.JoinRoom("R");
        await Pump.UntilAsync(() => b.InRoom, a, b);

        // Of these four sends the hub keeps three, the creation and the two buffered calls, which
        // is the count awaited below.
        b.SendCreation(200001, "Tower", new Vector3(1, 2, 3), Quaternion.Identity);
        b.SendRemoteCall(200001, "StartNow", RemoteReceivers.Others, buffered: true, []);
        b.SendRemoteCall(5, "PunBuild", RemoteReceivers.Others, buffered: true, []);
        b.SendRemoteCall(5, "NotKept", RemoteReceivers.Others, buffered: false, []);
        // The relay orders what two peers send only as it arrives: b's share is in before a sends.
        await Pump.UntilAsync(() => relay.Hub.FindRoom("v1", "R")!.BufferedCount == 3, a, b);
        a.SendRemoteCall(5, "Kept", RemoteReceivers.Others, buffered: true, []);
        await Pump.UntilAsync(() => relay.Hub.FindRoom("v1", "R")!.BufferedCount == 4, a, b);

        var late = await relay.ConnectedAsync("late");
        var logLate = new EventLog(late);
        late.JoinRoom("R");
        // The join itself plus four kept entries make five lines; "NotKept" must not be among
        // them.
        await Pump.UntilAsync(() => logLate.Lines.Count >= 5, a, b, late);
        Assert.Equal(
            ["joined", "create 200001 Tower by 2 at <1, 2, 3>", "call 200001 StartNow from 2: ", "call 5 PunBuild from 2: ", "call 5 Kept from 1: "],
            logLate.Lines);

        b.LeaveRoom();
        // Both must hold before the next player joins, or it could still find b's entries or b
        // itself in the room.
        await Pump.UntilAsync(() => !b.InRoom && late.Players.Count == 2, a, b, late);
        var second = await relay.ConnectedAsync("second");
        var logSecond = new EventLog(second);
        second.JoinRoom("R");
        // With cleanup, the three entries of actor 2 go and a's one call stays; without it, the
        // second joiner gets the same five lines as the first.
        var expected = leaverIsCleaned
            ? new[] { "joined", "call 5 Kept from 1: " }
            : ["joined", "create 200001 Tower by 2 at <1, 2, 3>", "call 200001 StartNow from 2: ", "call 5 PunBuild from 2: ", "call 5 Kept from 1: "];
        await Pump.UntilAsync(() => second.InRoom && logSecond.Lines.Count >= expected.Length, a, late, second);
        // The wait above is satisfied by the expected number of lines; settling lets any surplus
        // arrive, so the exact comparison can catch it.
        await Pump.SettledAsync((a, new EventLog(a)), (late, logLate), (second, logSecond));
        Assert.Equal(expected, logSecond.Lines);
    }

    [Fact]
    public async Task Only_the_owner_destroys_an_object_and_only_the_master_a_scene_object_and_ids_come_from_the_own_block()
    {
        await using var relay = await RelayFixture.StartAsync();
        // Gives a, b and c the actor numbers 1, 2 and 3. An object id starts with its owner's
        // block, so 200001 belongs to b, while 3 and 4 are scene objects.
        var (a, b, c) = await ThreeInRoomAsync(relay);
        var logA = new EventLog(a);
        var logC = new EventLog(c);

        b.SendCreation(200001, "Unit", Vector3.Zero, Quaternion.Identity);
        b.SendCreation(100001, "Forged", Vector3.Zero, Quaternion.Identity); // actor 1's block
        await Pump.UntilAsync(() => logC.Lines.Count == 1, a, b, c);
        c.SendDestruction(200001);   // not the owner
        c.SendDestruction(3);        // scene object, not the master
        a.SendDestruction(4);        // scene object, master
        // The second line is the master's "destroy 4 by 1". The owner destroys its unit after
        // that, which keeps the order in logC fixed.
        await Pump.UntilAsync(() => logC.Lines.Count == 2, a, b, c);
        b.SendDestruction(200001);   // owner
        await Pump.UntilAsync(() => logA.Lines.Count == 2 && logC.Lines.Count == 3, a, b, c);

        Assert.Equal(["create 200001 Unit by 2 at <0, 0, 0>", "destroy 4 by 1", "destroy 200001 by 2"], logC.Lines);
        // This is where c's refused attempts would show, as "by 3". The master's own destruction
        // is missing because the sender is not told of it.
        Assert.Equal(["create 200001 Unit by 2 at <0, 0, 0>", "destroy 200001 by 2"], logA.Lines);
    }

    [Fact]
    public async Task Streams_are_relayed_only_from_the_controlling_peer()
    {
        await using var relay = await RelayFixture.StartAsync();
        var (a, b, c) = await ThreeInRoomAsync(relay);
        var logC = new EventLog(c);

        // Ids below the players' blocks belong to the scene, and the master controls those.
        a.SendStream(3, [201]);                     // scene object, master writes
        b.SendStream(3, [999]);                     // not the master: dropped
        await Pump.UntilAsync(() => logC.Lines.Count == 1, a, b, c); // a's tick is in before b goes on
        b.SendCreation(200001, "Unit", Vector3.Zero, Quaternion.Identity);
        // Sent right after the creation by the same peer, so c hears of the object before its
        // first values.
        b.SendStream(200001, [7.5f]);               // owner writes
        a.SendStream(200001, [1f]);                 // not the owner: dropped
        await Pump.UntilAsync(() => logC.Lines.Count == 3, a, b, c);
        // A relayed 999 or 1 would have reached c before the markers, so the three lines below are
        // all there is.
        await Pump.SettledAsync((a, new EventLog(a)), (b, new EventLog(b)), (c, logC));

        Assert.Equal(["stream 3 from 1: 201", "create 200001 Unit by 2 at <0, 0, 0>", "stream 200001 from 2: 7.5"], logC.Lines);
    }

    [Fact]
    public async Task A_thousand_calls_in_one_send_interval_arrive_whole_and_in_order()
    {
        await using var relay = await RelayFixture.StartAsync();
        var (a, b, _) = await ThreeInRoomAsync(relay);
        // Attached after the room is full, so its lines are the calls alone and can be counted to
        // exactly 1000.
        var logB = new EventLog(b);

        // Game over: the master sends "Die" for every unit each frame, all in one batch.
        for (var i = 0; i < 1000; i++)
            a.SendRemoteCall(200000 + i, "Die", RemoteReceivers.Others, buffered: true, []);
        await Pump.UntilAsync(() => logB.Lines.Count == 1000, a, b);

        // A different view id per call makes each line unique, so this one comparison catches a
        // lost, repeated or reordered call.
        Assert.Equal(Enumerable.Range(0, 1000).Select(i => $"call {200000 + i} Die from 1: "), logB.Lines);
        Assert.True(a.InRoom);
    }

    [Fact]
    public async Task Peers_of_different_versions_never_meet()
    {
        await using var relay = await RelayFixture.StartAsync();
        // The version given on connecting is what separates the two; the room name is the same on
        // purpose.
        var a = await relay.ConnectedAsync("a", "v1");
        var b = await relay.ConnectedAsync("b", "v2");
        var logB = new EventLog(b);
        a.CreateRoom("Same", Pvp);
        await Pump.UntilAsync(() => a.InRoom, a);
        b.JoinRoom("Same");
        await Pump.UntilAsync(() => logB.Lines.Count == 1, b);
        Assert.Equal(["join failed RoomNotFound"], logB.Lines);
        // The name is free for b although a holds it under "v1". One player in the result shows a
        // second room was made, not the first one joined.
        b.CreateRoom("Same", Pvp);
        await Pump.UntilAsync(() => b.InRoom, b);
        Assert.Equal(1, b.CurrentRoom!.PlayerCount);
    }

    [Fact]
    public async Task A_dropped_connection_leaves_its_room_at_once_and_an_emptied_room_goes_away()
    {
        await using var relay = await RelayFixture.StartAsync();
        var a = await relay.ConnectedAsync("a");
        var b = await relay.ConnectedAsync("b");
        a.CreateRoom("R", Pvp);
        await Pump.UntilAsync(() => a.InRoom, a);
        b.JoinRoom("R");
        await Pump.UntilAsync(() => b.InRoom && a.Players.Count == 2, a, b);
        var logA = new EventLog(a);

        // The fixture disposes its clients at the end too, so Dispose runs twice on b and has to
        // allow it.
        b.Dispose(); // the socket is torn down without a goodbye
        await Pump.UntilAsync(() => logA.Has("player left 2"), a);
        Assert.Equal(1, a.CurrentRoom!.PlayerCount);

        a.Disconnect();
        await Pump.UntilAsync(() => logA.Has("disconnected ClientDisconnect"), a);
        // No clients are passed, since none is left to service; this just polls the hub until the
        // room and both connections are gone.
        await Pump.UntilAsync(() => relay.Hub.RoomCount == 0 && relay.Hub.ConnectionCount == 0);
    }

    /// <summary>
    /// Null stands for a signed-out client; "forged" lacks the "token:" prefix that the fixture's
    /// check asks for.
    /// </summary>
    [Theory]
    [InlineData(null, "disconnected Unauthorized")]
    [InlineData("forged", "disconnected Unauthorized")]
    public async Task A_client_without_a_valid_token_is_refused(string? token, string expected)
    {
        await using var relay = await RelayFixture.StartAsync();
        // Client and Connect are used directly, because ConnectedAsync would wait for a welcome
        // that is refused here.
        var client = relay.Client("x", token: token);
        var log = new EventLog(client);
        client.Connect("v1");
        await Pump.UntilAsync(() => log.Lines.Count == 1, client);
        Assert.Equal([expected], log.Lines);
        Assert.False(client.IsConnected);
    }

    [Fact]
    public async Task A_relay_that_does_not_answer_ends_the_connection_attempt_with_one_event()
    {
        // Built without the fixture, as no relay is wanted, so the test disposes it itself.
        using var client = new RoomClient(new Uri("ws://127.0.0.1:1/realtime"), _ => Task.FromResult<string?>("token:x"));
        var log = new EventLog(client);
        client.Connect("v1");
        // Waits for the state as well as the line, so the second attempt starts from a finished
        // first one.
        await Pump.UntilAsync(() => log.Lines.Count == 1 && client.State == RoomConnectionState.Disconnected, client);

        // A second attempt ends with its own one event: nothing of the first came after it.
        client.Connect("v1");
        // Connecting is set by Connect itself, before any servicing. Otherwise the wait below
        // could pass on the Disconnected state left by the first attempt.
        Assert.Equal(RoomConnectionState.Connecting, client.State);
        await Pump.UntilAsync(() => client.State == RoomConnectionState.Disconnected, client);
        Assert.Equal(["disconnected ConnectionLost", "disconnected ConnectionLost"], log.Lines);
    }

    /// <summary>
    /// Joins three clients one after another, waiting for each, so A, B and C are actors 1, 2 and 3
    /// and A is master. It returns once all three are in and a and b each see three players, so
    /// logs attached afterwards do not start with late join events.
    /// </summary>
    internal static async Task<(RoomClient A, RoomClient B, RoomClient C)> ThreeInRoomAsync(RelayFixture relay)
    {
        var a = await relay.ConnectedAsync("a");
        var b = await relay.ConnectedAsync("b");
        var c = await relay.ConnectedAsync("c");
        a.CreateRoom("R", new RoomOptions { MaxPlayers = 3 });
        await Pump.UntilAsync(() => a.InRoom, a);
        b.JoinRoom("R");
        await Pump.UntilAsync(() => b.InRoom, a, b);
        c.JoinRoom("R");
        await Pump.UntilAsync(() => c.InRoom && a.Players.Count == 3 && b.Players.Count == 3, a, b, c);
        return (a, b, c);
    }
}
