/*
 * Checks the networking layer on a single host without a server, where the local player is master
 * of its own room. The tests set up a host, usually connect and create a room, then compare the
 * log of a Probe or look into the OfflineRoomService for the calls and objects it keeps. Calls
 * sent through a view run before Send returns, while calls given straight to the service need host
 * steps to come back.
 */
using System.Numerics;
using LaneSiege.Contract.Rooms;
using LaneSiege.Game.Battle.Protocol;
using LaneSiege.Networking;
using LaneSiege.Services.Rooms;

namespace LaneSiege.Game.Tests.Networking;

public sealed class OfflineNetTests
{
    [Fact]
    public void Offline_the_local_player_connects_creates_a_room_and_is_its_master_while_random_joins_fail()
    {
        var host = NetHost.Create();
        var log = new List<string>();
        Net.Events.ConnectedToServer += () => log.Add("connected");
        Net.Events.JoinedLobby += () => log.Add("lobby");
        Net.Events.JoinRandomFailed += e => log.Add("random failed " + e);
        Net.Events.CreatedRoom += () => log.Add("created");
        Net.Events.JoinedRoom += () => log.Add($"joined {Net.PlayerCount} master={Net.IsMasterClient}");
        Net.Events.LeftRoom += () => log.Add("left");

        Assert.True(Net.OfflineMode);
        Net.Connect("v1");
        host.Step();
        Net.JoinLobby();
        // Offline there is no room of another player to find, so the failure arrives as an event
        // and the player can still create a room.
        Net.JoinRandomRoom();
        host.Step();
        Net.CreateRoom("Room7uid", new RoomOptions { MaxPlayers = 2 });
        // The room counts as entered as soon as CreateRoom returns, before the next step.
        Assert.True(Net.InRoom);
        host.Step();
        Net.SetRoomOpen(false);
        Net.LeaveRoom();
        host.Step();

        // Leaving the room ends in a second "connected" without a new "lobby", and closing the
        // room to others logs nothing.
        Assert.Equal(["connected", "lobby", "random failed NoRoomFree", "created", "joined 1 master=True", "left", "connected"], log);
        Assert.Equal("v1", Net.GameVersion);
    }

    [Fact]
    public void Room_events_skip_the_handlers_of_destroyed_behaviours_and_those_of_a_service_that_is_not_active()
    {
        var host = NetHost.Create();
        var gone = NetHost.SceneView(host, 4);
        var kept = NetHost.SceneView(host, 5);
        Net.Events.JoinedRoom += gone.OnJoinedRoom;
        Net.Events.JoinedRoom += kept.OnJoinedRoom;
        var network = new OfflineRoomService(); // stands in for a network client
        Net.UseNetwork(network);
        // Turning offline mode on after installing the client makes another service the active
        // one, so the room that `network` creates below must not reach these handlers.
        Net.OfflineMode = true;
        // The handler of `gone` stays subscribed; the event itself has to pass over it because its
        // behaviour is destroyed.
        host.Destroy(gone.Object);
        host.Step();

        network.Connect("v1");
        network.CreateRoom("elsewhere", new RoomOptions());
        network.Service(0); // not the active service: its room is not this game's
        Net.CreateRoom("R", new RoomOptions());
        host.Step();

        // Two rooms are created but one "joined" is logged, the one for "R".
        Assert.Equal(["joined"], kept.Log);
        Assert.Empty(gone.Log);
    }

    [Fact]
    public void Calls_to_all_run_at_once_in_order_with_nested_calls_after_their_cause_and_buffered_ones_are_kept()
    {
        var host = NetHost.Create();
        Net.Connect("v1");
        Net.CreateRoom("R", new RoomOptions());
        var unit = NetHost.CreateUnit(new Vector3(1, 2, 3));
        var view = unit.View();

        view.Send(new PunTakeDmgCall(true, 40f));
        view.Send(new PunTakeDmgCall(true, 100f)); // fatal: the death it causes runs right after it
        view.Send(new OthersPingCall()); // not for this peer
        view.Send(new MasterClientPingCall()); // this peer is the master
        view.Send(new PlaceCall(new Vector3(4, 5, 6), Quaternion.Identity, [1, 2], [0.5f], "x"));
        view.Send(new UnhandledCall()); // nothing handles it: not run, not thrown

        // In the last entry 1 is the W of the identity rotation, 12 the two levels joined, the
        // next 1 the number of weights and x the label. The damage of 40 is below 100 and so
        // causes no death.
        Assert.Equal(["dmg True 40", "dmg True 100", "die", "ping master", "place <4, 5, 6> 1 12 1 x"], unit.Log);
        var offline = Assert.IsType<OfflineRoomService>(Net.Service);
        // Just the damage and death calls are kept, in the order they ran; the pings, the
        // placement and the unhandled call leave nothing in the buffer.
        Assert.Equal(["PUNTakeDMG", "PUNTakeDMG", "Die"], offline.BufferedCalls.Select(c => c.Method));
        Assert.Equal(view.ViewId, offline.BufferedCalls[0].ViewId);
    }

    [Fact]
    public void A_handler_that_does_not_take_a_record_is_named_when_its_object_is_first_called()
    {
        var host = NetHost.Create();
        var scene = NetHost.SceneView(host, 3);
        scene.Object.AddComponent<MisdeclaredHandler>();

        // The call is a harmless Die that the Probe could take. It still throws, because one
        // misdeclared handler on the object spoils the first call of any kind.
        var error = Assert.Throws<InvalidOperationException>(() => scene.View().Send(new DieCall()));
        Assert.Contains("MisdeclaredHandler.PUNTakeDMG", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Networked_creation_uses_the_template_name_and_the_own_id_block_and_destruction_drops_what_the_room_kept()
    {
        var host = NetHost.Create();
        Net.Connect("v1");
        Net.CreateRoom("R", new RoomOptions());
        var a = NetHost.CreateUnit(new Vector3(1, 0, 0));
        var b = NetHost.CreateUnit(new Vector3(2, 0, 0));
        var scene = NetHost.SceneView(host, 3);
        host.Step();

        // Ids come from the block of actor 1 and count up from 1 in order of creation; the scene
        // view keeps its fixed id 3 and uses none of them.
        Assert.Equal(ViewIds.Make(1, 1), a.View().ViewId);
        Assert.Equal(ViewIds.Make(1, 2), b.View().ViewId);
        Assert.True(a.View().IsMine && scene.View().IsMine && scene.View().IsSceneView);
        Assert.Equal(1, a.View().OwnerActor);
        Assert.Equal(new Vector3(2, 0, 0), b.Transform.Position);
        var offline = Assert.IsType<OfflineRoomService>(Net.Service);
        // The scene view is not listed, since it was added to the host directly and not through
        // Net.Instantiate.
        Assert.Equal(["Unit", "Unit"], offline.Objects.Values.Select(o => o.TemplateName));

        // Each unit gets a buffered call first, so that destroying `a` can be seen to drop its
        // call and its object while those of `b` stay.
        a.View().Send(new DieCall());
        b.View().Send(new DieCall());
        Net.Destroy(a.Object);
        host.Step();

        Assert.True(a.Object.IsDestroyed);
        Assert.Equal([b.View().ViewId], offline.Objects.Keys);
        Assert.Equal([b.View().ViewId], offline.BufferedCalls.Select(c => c.ViewId));
        Assert.Same(b.View(), Net.Session.FindView(b.View().ViewId));
        Assert.Null(Net.Session.FindView(ViewIds.Make(1, 1)));
    }

    [Fact]
    public void Offline_streams_are_not_written_and_master_calls_come_back_in_order_while_ill_fitting_ones_are_refused()
    {
        var host = NetHost.Create();
        Net.Connect("v1");
        Net.CreateRoom("R", new RoomOptions());
        var scene = NetHost.SceneView(host, 3);
        Send("Die", []);
        Send("Die", [1]); // a value too many
        Send("PUNTakeDMG", [true]); // a value short
        Send("PUNTakeDMG", [true, 100]); // an int where the record has a float
        Send("PUNTakeDMG", [1, 2f]); // an int where the record has a bool
        Send("PUNTakeDMG", [false, 2f]);
        host.Step(20);

        // Just the first and the last call fit their records. An int is not converted to a float
        // or a bool, and a refused call neither throws nor stops the later ones.
        Assert.Equal(["die", "dmg False 2"], scene.Log);

        // Goes straight to the service instead of through a typed record, which is the way to send
        // values of the wrong number or type. Id 3 must match the scene view above.
        static void Send(string name, object?[] args) =>
            Net.Service.SendRemoteCall(3, name, RemoteReceivers.MasterClient, buffered: false, args);
    }
}
