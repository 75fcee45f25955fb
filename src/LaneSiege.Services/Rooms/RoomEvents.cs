using LaneSiege.Contract.Rooms;

namespace LaneSiege.Services.Rooms;

/// <summary>
/// Everything a room service reports, declared once: a service raises these during its per-frame
/// <see cref="IRoomService.Service"/> call on the caller's thread, and its listeners subscribe here.
/// A listener that wants another sink to see the same events relays them there with <see cref="RelayTo"/>.
/// </summary>
public sealed class RoomEvents
{
    private readonly Func<Delegate, bool>? _skips;

    /// <param name="skips">
    /// Tells which handlers of the connection, lobby, room and player events to leave out (for example
    /// those of objects that are gone); every handler runs when null. Traffic events always run.
    /// </param>
    public RoomEvents(Func<Delegate, bool>? skips = null) => _skips = skips;

    public event Action? ConnectedToServer;

    public event Action<RoomError>? Disconnected;

    public event Action? JoinedLobby;

    public event Action? LeftLobby;

    /// <summary>Raised before <see cref="JoinedRoom"/> when the local player created the room.</summary>
    public event Action? CreatedRoom;

    public event Action? JoinedRoom;

    public event Action? LeftRoom;

    public event Action<RoomError>? CreateRoomFailed;

    public event Action<RoomError>? JoinRoomFailed;

    public event Action<RoomError>? JoinRandomFailed;

    public event Action<RoomPlayer>? PlayerJoined;

    public event Action<RoomPlayer>? PlayerLeft;

    /// <summary>The new master client, after the previous one left.</summary>
    public event Action<RoomPlayer>? MasterClientSwitched;

    /// <summary>Room flags or player count changed (visible, open).</summary>
    public event Action<RoomInfo>? RoomChanged;

    public event Action<RemoteCallMessage>? RemoteCallReceived;

    public event Action<StreamMessage>? StreamReceived;

    public event Action<CreationMessage>? ObjectCreated;

    public event Action<DestructionMessage>? ObjectDestroyed;

    public void RaiseConnectedToServer() => Raise(ConnectedToServer);

    public void RaiseDisconnected(RoomError error) => Raise(Disconnected, error);

    public void RaiseJoinedLobby() => Raise(JoinedLobby);

    public void RaiseLeftLobby() => Raise(LeftLobby);

    public void RaiseCreatedRoom() => Raise(CreatedRoom);

    public void RaiseJoinedRoom() => Raise(JoinedRoom);

    public void RaiseLeftRoom() => Raise(LeftRoom);

    public void RaiseCreateRoomFailed(RoomError error) => Raise(CreateRoomFailed, error);

    public void RaiseJoinRoomFailed(RoomError error) => Raise(JoinRoomFailed, error);

    public void RaiseJoinRandomFailed(RoomError error) => Raise(JoinRandomFailed, error);

    public void RaisePlayerJoined(RoomPlayer player) => Raise(PlayerJoined, player);

    public void RaisePlayerLeft(RoomPlayer player) => Raise(PlayerLeft, player);

    public void RaiseMasterClientSwitched(RoomPlayer player) => Raise(MasterClientSwitched, player);

    public void RaiseRoomChanged(RoomInfo room) => Raise(RoomChanged, room);

    public void RaiseRemoteCallReceived(RemoteCallMessage message) => RemoteCallReceived?.Invoke(message);

    public void RaiseStreamReceived(StreamMessage message) => StreamReceived?.Invoke(message);

    public void RaiseObjectCreated(CreationMessage message) => ObjectCreated?.Invoke(message);

    public void RaiseObjectDestroyed(DestructionMessage message) => ObjectDestroyed?.Invoke(message);

    /// <summary>Raise every event of this sink on <paramref name="target"/> as well, whenever <paramref name="when"/> holds.</summary>
    public void RelayTo(RoomEvents target, Func<bool> when)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(when);
        ConnectedToServer += () => { if (when()) target.RaiseConnectedToServer(); };
        Disconnected += e => { if (when()) target.RaiseDisconnected(e); };
        JoinedLobby += () => { if (when()) target.RaiseJoinedLobby(); };
        LeftLobby += () => { if (when()) target.RaiseLeftLobby(); };
        CreatedRoom += () => { if (when()) target.RaiseCreatedRoom(); };
        JoinedRoom += () => { if (when()) target.RaiseJoinedRoom(); };
        LeftRoom += () => { if (when()) target.RaiseLeftRoom(); };
        CreateRoomFailed += e => { if (when()) target.RaiseCreateRoomFailed(e); };
        JoinRoomFailed += e => { if (when()) target.RaiseJoinRoomFailed(e); };
        JoinRandomFailed += e => { if (when()) target.RaiseJoinRandomFailed(e); };
        PlayerJoined += p => { if (when()) target.RaisePlayerJoined(p); };
        PlayerLeft += p => { if (when()) target.RaisePlayerLeft(p); };
        MasterClientSwitched += p => { if (when()) target.RaiseMasterClientSwitched(p); };
        RoomChanged += r => { if (when()) target.RaiseRoomChanged(r); };
        RemoteCallReceived += m => { if (when()) target.RaiseRemoteCallReceived(m); };
        StreamReceived += m => { if (when()) target.RaiseStreamReceived(m); };
        ObjectCreated += m => { if (when()) target.RaiseObjectCreated(m); };
        ObjectDestroyed += m => { if (when()) target.RaiseObjectDestroyed(m); };
    }

    private void Raise(Action? handlers)
    {
        if (handlers is null)
            return;
        if (_skips is null)
        {
            handlers();
            return;
        }

        foreach (var d in handlers.GetInvocationList())
        {
            if (!_skips(d))
                ((Action)d)();
        }
    }

    private void Raise<T>(Action<T>? handlers, T value)
    {
        if (handlers is null)
            return;
        if (_skips is null)
        {
            handlers(value);
            return;
        }

        foreach (var d in handlers.GetInvocationList())
        {
            if (!_skips(d))
                ((Action<T>)d)(value);
        }
    }
}
