/*
 * Plays two headless hosts against each other in one process through a loopback relay. Net acts
 * for the current host, so a test calls On before each peer's turn. PairAsync puts both in one
 * room, the first as master and actor 1, the second as actor 2. Whatever crosses the relay arrives
 * some frames later, so results on the other peer are awaited with UntilAsync, which steps both
 * hosts.
 */
using System.Numerics;
using LaneSiege.Contract.Rooms;
using LaneSiege.Engine.Hosting;
using LaneSiege.Game.Battle.Protocol;
using LaneSiege.Networking;

namespace LaneSiege.Game.Tests.Networking;

public sealed class NetworkNetTests
{
    [Fact]
    public async Task Two_hosts_share_calls_streams_and_networked_objects_through_the_relay()
    {
        await using var relay = await LoopbackRelay.StartAsync();
        var (a, b, sceneA, sceneB) = await PairAsync(relay);

        // A scene object is the master's: its calls reach the other peer, its stream flows one way.
        On(a);
        sceneA.View().Send(AtkSetRdyCall.Announce([1, 2, 3, 4, 5, 6]));
        sceneA.Clock = 150;
        sceneB.Clock = 999; // not the writer: never sent
        await relay.UntilAsync(() => sceneB.Log.Contains("rdy True 123456") && sceneB.Log.Contains("clock 150"));
        Assert.True(sceneA.View().IsMine);
        Assert.False(sceneB.View().IsMine);
        // The sender's own log stays free of both lines: the ready call goes to the other peer
        // only, and a stream is not read back by its writer.
        Assert.DoesNotContain(sceneA.Log, l => l.StartsWith("rdy", StringComparison.Ordinal) || l.StartsWith("clock", StringComparison.Ordinal));

        // B creates a unit by template name; A gets it under the same id, owned by B.
        On(b);
        var unitB = NetHost.CreateUnit(new Vector3(5, 3, -60));
        var id = unitB.View().ViewId;
        await relay.UntilAsync(() => FindOn(a, id) is not null);
        var unitA = FindOn(a, id)!.Object.GetComponent<Probe>()!;
        Assert.Equal(new Vector3(5, 3, -60), unitA.Transform.Position);
        Assert.False(unitA.View().IsMine);
        Assert.Equal(2, unitA.View().OwnerActor);

        // The master decides damage: it runs at once there, and arrives in order (damage, then the death it caused).
        On(a);
        unitA.View().Send(new PunTakeDmgCall(true, 120f));
        // 120 reaches the limit of 100 in Probe.OnDamage, which sends a DieCall from inside the
        // handler. A's log is checked before any further step, while it holds just its own death.
        Assert.Equal(["dmg True 120", "die"], unitA.Log.Where(l => !l.StartsWith("clock", StringComparison.Ordinal)));
        // Two deaths are expected on B: one sent by A's handler, and one sent by B's own handler
        // when the same damage runs there.
        await relay.UntilAsync(() => unitB.Log.Count(l => l == "die") == 2);
        Assert.Equal(["dmg True 120", "die", "die"], unitB.Log.Where(l => !l.StartsWith("clock", StringComparison.Ordinal)));

        // Only the owner destroys; the other peer's copy goes with it.
        On(a);
        Net.Destroy(unitA.Object);
        // A is master but not owner, so its Destroy leaves the copy alone; the copy goes only
        // after B destroys the unit.
        Assert.False(unitA.Object.IsDestroyed);
        On(b);
        Net.Destroy(unitB.Object);
        await relay.UntilAsync(() => unitA.Object.IsDestroyed);
    }

    [Fact]
    public async Task A_leaver_s_objects_vanish_in_a_cleaning_room_and_the_master_s_scene_objects_pass_to_the_next_player()
    {
        await using var relay = await LoopbackRelay.StartAsync();
        var (a, b, sceneA, sceneB) = await PairAsync(relay);
        var left = new List<string>();
        // B must be current here, since these handlers are to hear the events of the peer that
        // stays.
        On(b);
        Net.Events.PlayerLeft += p => left.Add("left " + p.ActorNumber);
        Net.Events.MasterClientSwitched += p => left.Add("master " + p.ActorNumber);

        On(a);
        var unitA = NetHost.CreateUnit(Vector3.Zero);
        var id = unitA.View().ViewId;
        await relay.UntilAsync(() => FindOn(b, id) is not null);
        // The view is kept in a local so that IsDestroyed can still be read once the id no longer
        // leads to it.
        var copy = FindOn(b, id)!;
        On(a);
        Net.LeaveRoom();

        await relay.UntilAsync(() => copy.IsDestroyed && left.Count == 2);
        On(b);
        Assert.Equal(["left 1", "master 2"], left);
        Assert.True(Net.IsMasterClient);
        Assert.True(sceneB.View().IsMine);
        Assert.Equal(1, Net.PlayerCount);
        Assert.False(unitA.Object.IsDestroyed); // its creator keeps its own copy
    }

    private static void On(GameHost host) => host.MakeCurrent();

    private static NetView? FindOn(GameHost host, int viewId) => NetSession.For(host).FindView(viewId);

    private static async Task<(GameHost A, GameHost B, Probe SceneA, Probe SceneB)> PairAsync(LoopbackRelay relay)
    {
        var a = await relay.PeerAsync("attacker");
        On(a);
        Net.CreateRoom("Room1attacker", new RoomOptions { MaxPlayers = 2 });
        var sceneA = NetHost.SceneView(a, 3);
        var b = await relay.PeerAsync("defender");
        On(b);
        // Id 3 on both hosts is what pairs the two scene views. B's is added before B joins, so
        // calls and stream frames for it find a receiver.
        var sceneB = NetHost.SceneView(b, 3);
        // B joins at random, so A's room has to be there first.
        await relay.UntilAsync(() => NetSession.For(a).InRoom);
        On(b);
        Net.JoinRandomRoom();
        // A must have counted the second player too, or a test could send before A knows that
        // anyone is there.
        await relay.UntilAsync(() => NetSession.For(b).InRoom && NetSession.For(a).PlayerCount == 2);
        return (a, b, sceneA, sceneB);
    }
}
