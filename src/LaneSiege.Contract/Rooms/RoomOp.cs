namespace LaneSiege.Contract.Rooms;

/// <summary>
/// Operation codes of the relay protocol. A WebSocket frame is a MessagePack array of messages; each
/// message is an array whose first element is one of these codes. Codes below 100 travel from the
/// client to the server, codes from 100 from the server to the client; ping and pong go both ways.
/// </summary>
public static class RoomOp
{
    // Client to server.
    /// <summary>[1, idToken, gameVersion, nickName]; must be the first message of a connection.</summary>
    public const int Hello = 1;
    public const int JoinLobby = 2;
    public const int LeaveLobby = 3;
    /// <summary>[4, name, maxPlayers, visible, open, cleanupOnLeave, type].</summary>
    public const int CreateRoom = 4;
    /// <summary>[5, name].</summary>
    public const int JoinRoom = 5;
    public const int JoinRandom = 6;
    public const int LeaveRoom = 7;
    /// <summary>[8, visible, open]; master client only.</summary>
    public const int SetRoomFlags = 8;
    /// <summary>[9, nickName].</summary>
    public const int SetNick = 9;
    /// <summary>[10, viewId, method, receivers, buffered, args (MessagePack bytes)].</summary>
    public const int RemoteCall = 10;
    /// <summary>[11, viewId, values (MessagePack bytes)].</summary>
    public const int Stream = 11;
    /// <summary>[12, viewId, template, px, py, pz, qx, qy, qz, qw].</summary>
    public const int Create = 12;
    /// <summary>[13, viewId].</summary>
    public const int Destroy = 13;
    /// <summary>[16, fullName]: the master client of a coop room lets this player in; nobody else may join it.</summary>
    public const int Invite = 16;
    /// <summary>[17, name]: join the room a random search on another node found (after a <see cref="Redirect"/> for <see cref="JoinRandom"/>).</summary>
    public const int JoinFound = 17;

    // Both ways.
    /// <summary>[14, n]: answer with [15, n].</summary>
    public const int Ping = 14;
    public const int Pong = 15;

    // Server to client.
    /// <summary>[100, userId]: the hello was accepted.</summary>
    public const int Welcome = 100;
    /// <summary>[101, error]: the server closes the connection after it.</summary>
    public const int Refused = 101;
    public const int JoinedLobby = 102;
    public const int LeftLobby = 103;
    /// <summary>[104, name, type, maxPlayers, visible, open, cleanupOnLeave, localActor, masterActor, created, [[actor, nick]...]].</summary>
    public const int JoinedRoom = 104;
    /// <summary>[105, request (CreateRoom, JoinRoom or JoinRandom), error].</summary>
    public const int JoinFailed = 105;
    public const int LeftRoom = 106;
    /// <summary>[107, actor, nick].</summary>
    public const int PlayerJoined = 107;
    /// <summary>[108, actor].</summary>
    public const int PlayerLeft = 108;
    /// <summary>[109, actor].</summary>
    public const int MasterChanged = 109;
    /// <summary>[110, visible, open].</summary>
    public const int RoomFlags = 110;
    /// <summary>[111, actor, nick].</summary>
    public const int NickChanged = 111;
    /// <summary>[120, sender, viewId, method, args].</summary>
    public const int RemoteCallFrom = 120;
    /// <summary>[121, sender, viewId, values].</summary>
    public const int StreamFrom = 121;
    /// <summary>[122, owner, viewId, template, px, py, pz, qx, qy, qz, qw].</summary>
    public const int CreateFrom = 122;
    /// <summary>[123, sender, viewId].</summary>
    public const int DestroyFrom = 123;
    /// <summary>[124, error]: a request was refused without closing the connection (for example a destroy without the right).</summary>
    public const int Denied = 124;
    /// <summary>
    /// [125, url, request, name]: the room is held by another node of the cluster, reached at url (http or https):
    /// connect there and ask again, <see cref="JoinRoom"/> with the name for a named join, <see cref="JoinFound"/> with
    /// it for a random one. The client follows it by itself; nothing is in a room meanwhile.
    /// </summary>
    public const int Redirect = 125;
}
