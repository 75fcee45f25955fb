/*
 * Checks that players on different nodes can share a room although only one node holds it. The
 * tests compare what a client was told, as lines in its EventLog, with where the room really is,
 * which Hub looks up inside a node. Two tests kill a node that runs in its own process: in one its
 * directory entries run out, in the other they outlast the test. Room clients advance through
 * Pump, so a wait names the clients it has to run.
 */
using LaneSiege.Contract.Rooms;
using LaneSiege.Server.Rooms;
using LaneSiege.Server.Tests.Rooms;
using LaneSiege.Server.Tests.Support;
using LaneSiege.Tests.Shared;
using Microsoft.Extensions.DependencyInjection;

namespace LaneSiege.Server.Tests.Cluster;

/// <summary>
/// Rooms of a cluster: a room lives on the node its creator used; searches and named joins on any node find it, and
/// the room client follows the node's redirect by itself.
/// </summary>
public sealed class ClusterRoomTests : TwoNodeTests
{
    [ClusterFact]
    public async Task Three_nodes_started_together_on_a_new_database_all_answer()
    {
        await using var three = await TestCluster.StartAsync(3);
        foreach (var node in three.Nodes)
            Assert.Equal("ok", (await three.SendAsync(node.Url, HttpMethod.Get, "health")).Body);
    }

    [ClusterFact]
    public async Task Two_searchers_on_different_nodes_meet_in_one_random_room_and_hear_each_other()
    {
        var (alice, _) = await _cluster.PlayerAsync(Node(0), "Alice", "#0001");
        var (bob, _) = await _cluster.PlayerAsync(Node(1), "Bob", "#0002");
        var a = await _cluster.RoomsAsync(Node(0), alice, "alice");
        var b = await _cluster.RoomsAsync(Node(1), bob, "bob");
        var logA = new EventLog(a);
        var logB = new EventLog(b);

        // The game's search: a random join, and a room of its own when none is free.
        a.JoinRandomRoom();
        await Pump.UntilAsync(() => logA.Lines.Count == 1, a);
        a.CreateRoom("random-1", new RoomOptions { MaxPlayers = 2 });
        await Pump.UntilAsync(() => a.InRoom, a);
        // Bob asks node 1, which holds no room, and is led to node 0 with no disconnect line in
        // his log. He becomes actor 2, after Alice's 1.
        b.JoinRandomRoom();
        await Pump.UntilAsync(() => b.InRoom && a.Players.Count == 2, a, b);
        // Sent to Others, the call reaches Alice but not Bob, whose log still holds only the join.
        b.SendRemoteCall(1, "Hello", RemoteReceivers.Others, buffered: false, ["from bob"]);
        await Pump.UntilAsync(() => logA.StartingWith("call").Count == 1, a, b);

        Assert.Equal(["random failed NoRoomFree", "created", "joined", "player joined 2 Bob", "call 1 Hello from 2: from bob"], logA.Lines);
        Assert.Equal(["joined"], logB.Lines);
        Assert.Equal("random-1", b.CurrentRoom!.Name);
        Assert.Equal([(1, "Alice"), (2, "Bob")], b.Players.Select(p => (p.ActorNumber, p.NickName)));
        // The room exists once: node 0 counts both players and node 1 does not have it.
        Assert.Equal(2, Hub(0).FindRoom("v1", "random-1")!.PlayerCount);
        Assert.Null(Hub(1).FindRoom("v1", "random-1"));
    }

    [ClusterFact]
    public async Task A_named_join_on_another_node_is_sent_to_the_room_and_its_invitation_rule_holds_there()
    {
        var (host, _) = await _cluster.PlayerAsync(Node(0), "Host", "#0001");
        var (friend, _) = await _cluster.PlayerAsync(Node(1), "Friend", "#0002");
        var (eve, _) = await _cluster.PlayerAsync(Node(1), "Eve", "#0003");
        var h = await _cluster.RoomsAsync(Node(0), host, "host");
        var f = await _cluster.RoomsAsync(Node(1), friend, "friend");
        var e = await _cluster.RoomsAsync(Node(1), eve, "eve");
        var logF = new EventLog(f);
        var logE = new EventLog(e);
        h.CreateRoom("ROOM_Host#0001_4242", new RoomOptions { MaxPlayers = 2, CleanupOnLeave = false, Type = RoomType.Coop });
        await Pump.UntilAsync(() => h.InRoom, h);
        h.InviteToRoom("Friend#0002");
        // The wait looks in node 0's hub because a friend joining before the invitation arrived
        // there would be refused like Eve.
        await Pump.UntilAsync(() => Hub(0).FindRoom("v1", "ROOM_Host#0001_4242")!.IsInvited("Friend#0002"), h);

        e.JoinRoom("ROOM_Host#0001_4242");
        await Pump.UntilAsync(() => logE.Lines.Count == 1, h, e);
        e.CreateRoom("ROOM_Host#0001_4242", new RoomOptions { MaxPlayers = 2, Type = RoomType.Coop });
        await Pump.UntilAsync(() => logE.Lines.Count == 2, h, e);
        f.JoinRoom("ROOM_Nobody#0000_1000");
        await Pump.UntilAsync(() => logF.Lines.Count == 1, h, f);
        f.JoinRoom("ROOM_Host#0001_4242");
        await Pump.UntilAsync(() => f.InRoom && h.Players.Count == 2, h, f);

        // Eve's join was sent to the host's node, where her name is not invited; her own room of that name is
        // refused, since the name is the host's on every node. The friend's try of a name nobody holds fails as alone.
        Assert.Equal(["join failed NotInvited", "create failed NameTaken"], logE.Lines);
        Assert.Equal(["join failed RoomNotFound", "joined"], logF.Lines);
        Assert.Equal(2, Hub(0).FindRoom("v1", "ROOM_Host#0001_4242")!.PlayerCount);
    }

    [ClusterFact]
    public async Task A_killed_node_takes_only_its_rooms_and_once_its_entries_expire_searches_never_land_there()
    {
        var doomed = await _cluster.StartProcessNodeAsync("doomed");
        var (carol, _) = await _cluster.PlayerAsync(Node(0), "Carol", "#0003");
        var (alice, _) = await _cluster.PlayerAsync(Node(0), "Alice", "#0001");
        var (bob, _) = await _cluster.PlayerAsync(Node(1), "Bob", "#0002");
        var c = await _cluster.RoomsAsync(doomed.Url, carol, "carol");
        var logC = new EventLog(c);
        c.CreateRoom("random-doomed", new RoomOptions { MaxPlayers = 2 });
        var a = await _cluster.RoomsAsync(Node(0), alice, "alice");
        var b = await _cluster.RoomsAsync(Node(1), bob, "bob");
        // Room for three: Alice, then Bob and Dave, whose searches must both end here.
        a.CreateRoom("random-alive", new RoomOptions { MaxPlayers = 3 });
        await Pump.UntilAsync(() => c.InRoom && a.InRoom, a, c);
        var directory = _cluster.Nodes[1].Running.Services.GetRequiredService<IRoomDirectory>();
        // Node 1 can find the room while its node lives, so the null awaited below means that the
        // entry has gone.
        Assert.NotNull(await directory.LocateAsync("v1", "random-doomed"));

        await doomed.KillAsync();
        await Pump.UntilAsync(() => logC.Has("disconnected ConnectionLost"), c);
        // A killed process cannot withdraw its entry, so it has to run out; an earlier search
        // could still be sent to the dead node. The condition is synchronous, hence the blocking
        // Result.
        await Poll.UntilAsync(() => directory.LocateAsync("v1", "random-doomed").Result is null, "the dead node's room to leave the directory");

        // Every search from now on lands in the surviving room, never on the dead node.
        b.JoinRandomRoom();
        await Pump.UntilAsync(() => b.InRoom, a, b);
        var (dave, _) = await _cluster.PlayerAsync(Node(1), "Dave", "#0004");
        var d = await _cluster.RoomsAsync(Node(1), dave, "dave");
        d.JoinRandomRoom();
        await Pump.UntilAsync(() => d.InRoom && a.Players.Count == 3, a, b, d);

        Assert.Equal("random-alive", b.CurrentRoom!.Name);
        Assert.Equal("random-alive", d.CurrentRoom!.Name);
        Assert.Equal(["created", "joined", "disconnected ConnectionLost"], logC.Lines);
    }

    [ClusterFact]
    public async Task A_join_sent_to_a_node_that_just_died_fails_as_a_join_that_found_nothing_and_the_client_stays_connected()
    {
        // The dead node's entries outlive this test: searches find its room until they expire.
        var doomed = await _cluster.StartProcessNodeAsync("doomed", TimeSpan.FromMinutes(10));
        var (carol, _) = await _cluster.PlayerAsync(Node(0), "Carol", "#0003");
        var (bob, _) = await _cluster.PlayerAsync(Node(1), "Bob", "#0002");
        var c = await _cluster.RoomsAsync(doomed.Url, carol);
        c.CreateRoom("random-doomed", new RoomOptions { MaxPlayers = 2 });
        await Pump.UntilAsync(() => c.InRoom, c);
        await doomed.KillAsync();
        // Bob connects after the kill, while the directory still lists the dead node's room.
        var b = await _cluster.RoomsAsync(Node(1), bob);
        var logB = new EventLog(b);

        // The random join ends as NoRoomFree and the named one as RoomNotFound, the same answers
        // as when no such room exists.
        b.JoinRandomRoom();
        await Pump.UntilAsync(() => logB.Lines.Count == 1, b);
        b.JoinRoom("random-doomed");
        await Pump.UntilAsync(() => logB.Lines.Count == 2, b);
        // Creating a room needs a live connection, so this shows that the failed joins did not
        // cost Bob his. Created and joined add two lines, making four.
        b.CreateRoom("random-2", new RoomOptions { MaxPlayers = 2 });
        await Pump.UntilAsync(() => logB.Lines.Count == 4, b);

        Assert.Equal(["random failed NoRoomFree", "join failed RoomNotFound", "created", "joined"], logB.Lines);
        // The new room is on node 1, so Bob is still served by his own node after the failed
        // joins.
        Assert.NotNull(Hub(1).FindRoom("v1", "random-2"));
    }

    /// <summary>
    /// Reads the hub of a node running inside the test process. It finds only rooms held by that
    /// node, so a null for a room that exists means that another node has it.
    /// </summary>
    private RelayHub Hub(int i) => _cluster.Nodes[i].Running.Services.GetRequiredService<RelayHub>();
}
