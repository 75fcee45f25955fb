using System.Numerics;
using LaneSiege.Contract.Rooms;

namespace LaneSiege.Services.Rooms;

/// <summary>
/// The room-based realtime multiplayer service: connection, lobby, rooms, players, and the traffic of
/// networked objects (remote calls, observed streams, creation and destruction).
/// Requests return at once; their outcomes and everything received are raised as <see cref="Events"/> during
/// <see cref="Service"/>, which the game calls once per frame on its main thread. Nothing is raised
/// from another thread.
/// </summary>
public interface IRoomService : IDisposable
{
    /// <summary>True for the local provider that plays alone without a server.</summary>
    bool IsOffline { get; }

    RoomConnectionState State { get; }

    /// <summary>Connected to the server (in the lobby, a room or neither), or offline.</summary>
    bool IsConnected { get; }

    bool InLobby { get; }

    bool InRoom { get; }

    /// <summary>The game version given at connection; peers of different versions never meet.</summary>
    string GameVersion { get; }

    /// <summary>Outgoing messages are batched and sent this many times per second (default 20).</summary>
    int SendRate { get; set; }

    /// <summary>Observed streams are written this many times per second (default 5).</summary>
    int SerializationRate { get; set; }

    /// <summary>The local player's nickname, shown to the other players of a room.</summary>
    string NickName { get; set; }

    /// <summary>The current room, or null outside a room.</summary>
    RoomInfo? CurrentRoom { get; }

    /// <summary>The local player's actor number in the room; 0 outside a room.</summary>
    int LocalActor { get; }

    /// <summary>The master client's actor number; 0 outside a room.</summary>
    int MasterActor { get; }

    bool IsMasterClient { get; }

    /// <summary>Players of the current room by actor number, the local one included; empty outside a room.</summary>
    IReadOnlyList<RoomPlayer> Players { get; }

    /// <summary>Connect with a game version. Raises <see cref="RoomEvents.ConnectedToServer"/> or <see cref="RoomEvents.Disconnected"/>.</summary>
    void Connect(string gameVersion);

    /// <summary>Leave any room and close the connection. Raises <see cref="RoomEvents.Disconnected"/>.</summary>
    void Disconnect();

    void JoinLobby();

    void LeaveLobby();

    /// <summary>Join an open, visible PvP room with space; raises <see cref="RoomEvents.JoinRandomFailed"/> when there is none.</summary>
    void JoinRandomRoom();

    void JoinRoom(string name);

    /// <summary>Create a room and join it as its master client.</summary>
    void CreateRoom(string name, RoomOptions options);

    void LeaveRoom();

    /// <summary>Master client only: whether the room can be found by a random join.</summary>
    void SetRoomVisible(bool visible);

    /// <summary>Master client only: whether players may join.</summary>
    void SetRoomOpen(bool open);

    /// <summary>Master client of a coop room: lets the player with this full name join it (nobody else may).</summary>
    void InviteToRoom(string fullName);

    /// <summary>Whether a remote call to these receivers would go anywhere; the sender gathers the call's values only
    /// when it does.</summary>
    bool Carries(RemoteReceivers receivers, bool buffered) => InRoom;

    /// <summary>Whether a carried call's values are of use where it goes; when not, the sender sends it without them.</summary>
    bool CarriesValues(RemoteReceivers receivers, bool buffered) => true;

    /// <summary>Send a remote call on a networked object; buffered calls are replayed in order to later joiners.</summary>
    void SendRemoteCall(int viewId, string method, RemoteReceivers receivers, bool buffered, object?[] args);

    /// <summary>Send one serialization tick of an observed object (never buffered).</summary>
    void SendStream(int viewId, object?[] values);

    /// <summary>Announce a networked object the local player created; kept for later joiners.</summary>
    void SendCreation(int viewId, string templateName, Vector3 position, Quaternion rotation);

    /// <summary>Announce the destruction of a networked object; drops its creation and buffered calls.</summary>
    void SendDestruction(int viewId);

    /// <summary>
    /// Per-frame call on the main thread: raises the events of everything that arrived and sends the
    /// batched outgoing messages when the send interval (by <paramref name="now"/>, seconds) has passed.
    /// </summary>
    void Service(double now);

    /// <summary>The events this service raises during <see cref="Service"/>.</summary>
    RoomEvents Events { get; }
}
