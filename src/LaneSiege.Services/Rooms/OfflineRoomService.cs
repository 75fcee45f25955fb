using System.Numerics;
using LaneSiege.Contract.Rooms;

namespace LaneSiege.Services.Rooms;

/// <summary>
/// The room service without a server: one local player (actor 1) who is always the master client.
/// Requests take effect at once and their events are raised, in request order, at the next
/// <see cref="Service"/>. A call to the master client comes back to the local player in order; calls to
/// the other peers reach nobody, and buffered ones are kept; observed streams are not sent.
/// </summary>
public sealed class OfflineRoomService : IRoomService
{
    /// <summary>The local player's actor number in an offline room.</summary>
    public const int LocalActorNumber = 1;

    /// <summary>Buffered calls an offline room keeps at most. Nobody can join it to have them replayed, so rather
    /// than grow with every hit of a long match it keeps the first ones, as a relay room keeps its first ones up to
    /// its cap, and drops later ones unkept (they still run here).</summary>
    public const int MaxBufferedCalls = 4096;

    private readonly Queue<Action> _pending = new();
    // Room for all it may keep from the start (64 KB of records): a long match then grows no list.
    private readonly List<KeptCall> _buffered = new(MaxBufferedCalls);
    private readonly Dictionary<int, CreationMessage> _objects = [];
    private RoomPlayer[] _players = [];
    private string _nickName = "";

    public bool IsOffline => true;

    public RoomConnectionState State { get; private set; } = RoomConnectionState.Disconnected;

    public bool IsConnected => State is not (RoomConnectionState.Disconnected or RoomConnectionState.Connecting);

    public bool InLobby => State == RoomConnectionState.InLobby;

    public bool InRoom => State == RoomConnectionState.InRoom;

    public string GameVersion { get; private set; } = "";

    public int SendRate { get; set; } = 20;

    public int SerializationRate { get; set; } = 5;

    public string NickName
    {
        get => _nickName;
        set
        {
            _nickName = value ?? "";
            if (_players.Length > 0)
                _players = [new RoomPlayer(LocalActorNumber, _nickName, IsLocal: true)];
        }
    }

    public RoomInfo? CurrentRoom { get; private set; }

    public int LocalActor => InRoom ? LocalActorNumber : 0;

    public int MasterActor => InRoom ? LocalActorNumber : 0;

    public bool IsMasterClient => InRoom;

    public IReadOnlyList<RoomPlayer> Players => _players;

    /// <summary>Buffered calls the room keeps, in send order.</summary>
    public IReadOnlyList<KeptCall> BufferedCalls => _buffered;

    /// <summary>Networked objects the room keeps, by view id.</summary>
    public IReadOnlyDictionary<int, CreationMessage> Objects => _objects;

    /// <summary>Nobody else is ever in an offline room: no player, master, stream, creation or destruction events.</summary>
    public RoomEvents Events { get; } = new();

    public void Connect(string gameVersion)
    {
        if (IsConnected)
            return;
        GameVersion = gameVersion ?? "";
        State = RoomConnectionState.Connected;
        _pending.Enqueue(() => Events.RaiseConnectedToServer());
    }

    public void Disconnect()
    {
        if (State == RoomConnectionState.Disconnected)
            return;
        var wasInRoom = InRoom;
        ClearRoom();
        State = RoomConnectionState.Disconnected;
        if (wasInRoom)
            _pending.Enqueue(() => Events.RaiseLeftRoom());
        _pending.Enqueue(() => Events.RaiseDisconnected(RoomError.ClientDisconnect));
    }

    public void JoinLobby()
    {
        if (State != RoomConnectionState.Connected)
            return;
        State = RoomConnectionState.InLobby;
        _pending.Enqueue(() => Events.RaiseJoinedLobby());
    }

    public void LeaveLobby()
    {
        if (State != RoomConnectionState.InLobby)
            return;
        State = RoomConnectionState.Connected;
        _pending.Enqueue(() => Events.RaiseLeftLobby());
    }

    public void JoinRandomRoom()
    {
        // Nobody else exists offline, so there is never a free room to join.
        var error = CanEnterRoom() ? RoomError.NoRoomFree : RoomError.NotConnected;
        _pending.Enqueue(() => Events.RaiseJoinRandomFailed(error));
    }

    public void JoinRoom(string name)
    {
        var error = CanEnterRoom() ? RoomError.RoomNotFound : RoomError.NotConnected;
        _pending.Enqueue(() => Events.RaiseJoinRoomFailed(error));
    }

    public void CreateRoom(string name, RoomOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!CanEnterRoom())
        {
            _pending.Enqueue(() => Events.RaiseCreateRoomFailed(RoomError.NotConnected));
            return;
        }

        State = RoomConnectionState.InRoom;
        _players = [new RoomPlayer(LocalActorNumber, _nickName, IsLocal: true)];
        CurrentRoom = new RoomInfo(name ?? "", options.Type, options.MaxPlayers, options.IsVisible, options.IsOpen,
            options.CleanupOnLeave, PlayerCount: 1);
        _pending.Enqueue(() => Events.RaiseCreatedRoom());
        _pending.Enqueue(() => Events.RaiseJoinedRoom());
    }

    public void LeaveRoom()
    {
        if (!InRoom)
            return;
        ClearRoom();
        State = RoomConnectionState.Connected;
        _pending.Enqueue(() => Events.RaiseLeftRoom());
        _pending.Enqueue(() => Events.RaiseConnectedToServer());
    }

    public void SetRoomVisible(bool visible) => ChangeRoom(CurrentRoom is { } r ? r with { IsVisible = visible } : null);

    public void SetRoomOpen(bool open) => ChangeRoom(CurrentRoom is { } r ? r with { IsOpen = open } : null);

    // Nobody else can join an offline room.
    public void InviteToRoom(string fullName)
    {
    }

    // Alone in the room, only buffered calls (while there is room for them) and calls to the master client (this
    // peer) are kept.
    public bool Carries(RemoteReceivers receivers, bool buffered) =>
        InRoom && ((buffered && _buffered.Count < MaxBufferedCalls) || receivers == RemoteReceivers.MasterClient);

    // Only a call that comes back (to the master client, this peer) needs its values; a kept one is a record.
    public bool CarriesValues(RemoteReceivers receivers, bool buffered) => receivers == RemoteReceivers.MasterClient;

    public void SendRemoteCall(int viewId, string method, RemoteReceivers receivers, bool buffered, object?[] args)
    {
        if (!Carries(receivers, buffered))
            return;
        if (buffered && _buffered.Count < MaxBufferedCalls)
            _buffered.Add(new KeptCall(viewId, method, LocalActorNumber));
        if (receivers == RemoteReceivers.MasterClient)
            ComeBack(new RemoteCallMessage(viewId, method, LocalActorNumber, args ?? []));
    }

    // Its own method: the closure made for the call would otherwise be made on entry to every send.
    private void ComeBack(RemoteCallMessage call) => _pending.Enqueue(() => Events.RaiseRemoteCallReceived(call));

    public void SendStream(int viewId, object?[] values)
    {
        // There is no other peer to read it.
    }

    public void SendCreation(int viewId, string templateName, Vector3 position, Quaternion rotation)
    {
        if (InRoom)
            _objects[viewId] = new CreationMessage(viewId, templateName, position, rotation, LocalActorNumber);
    }

    public void SendDestruction(int viewId)
    {
        if (!InRoom)
            return;
        _objects.Remove(viewId);
        var kept = 0;
        for (var i = 0; i < _buffered.Count; i++)
        {
            if (_buffered[i].ViewId != viewId)
                _buffered[kept++] = _buffered[i];
        }

        _buffered.RemoveRange(kept, _buffered.Count - kept);
    }

    public void Service(double now)
    {
        // Events queued by handlers run in this same call, after the ones already waiting.
        while (_pending.TryDequeue(out var raise))
            raise();
    }

    public void Dispose()
    {
        _pending.Clear();
        ClearRoom();
        State = RoomConnectionState.Disconnected;
    }

    private bool CanEnterRoom() => State is RoomConnectionState.Connected or RoomConnectionState.InLobby;

    private void ChangeRoom(RoomInfo? changed)
    {
        if (changed is null)
            return;
        CurrentRoom = changed;
        _pending.Enqueue(() => Events.RaiseRoomChanged(changed));
    }

    private void ClearRoom()
    {
        _players = [];
        CurrentRoom = null;
        _buffered.Clear();
        _objects.Clear();
    }
}
