/*
 * Turns room requests into encoded messages and incoming relay messages into state changes and
 * events. A request checks the state, encodes a message into an outbox and returns; answers and
 * traffic are put in one inbound queue by the current connection. Service must run regularly: it
 * drains that queue through Apply, which makes nearly all state changes that depend on the relay,
 * and then flushes the outbox when the send interval has passed. Connections may be swapped during
 * a join, so queued items name their source and those of an earlier connection are dropped.
 */
using System.Collections.Concurrent;
using System.Numerics;
using LaneSiege.Contract.Rooms;
using LaneSiege.Services.Http;

namespace LaneSiege.Services.Rooms;

/// <summary>
/// The room service over the relay's "/realtime" WebSocket. The socket is served by background
/// tasks; everything received waits in a queue until <see cref="Service"/> applies it and raises its
/// events on the caller's thread. Outgoing messages are batched into one frame per send interval.
/// The ID token travels in the first frame, never in the URL. A join answered with another node's address (a
/// server of a cluster whose room lives elsewhere) is followed here: the client connects to that node, says hello
/// again and repeats the join there, and the game sees only the join's outcome.
/// </summary>
public sealed class RoomClient : IRoomService
{
    /// <summary>Largest frame accepted from the relay.</summary>
    public const int MaxFrameBytes = 256 * 1024;

    /// <summary>Redirects followed for one join at most; a longer chain fails the join.</summary>
    public const int MaxRedirects = 3;

    /// <summary>
    /// The first server. Redirects leave it unchanged, so a join whose target node is lost can come
    /// back here.
    /// </summary>
    private readonly Uri _endpoint;
    private readonly Func<CancellationToken, Task<string?>> _idToken;
    /// <summary>
    /// Shared by successive connections and by refusals made here. A refusal has no Source, which
    /// is how Apply tells it from a relay answer.
    /// </summary>
    private readonly ConcurrentQueue<RoomInbound> _inbound = new();
    /// <summary>
    /// Encoded messages, not yet frames, in request order. Flush packs them; changing or losing the
    /// connection discards them.
    /// </summary>
    private readonly List<byte[]> _outbox = [];
    private readonly List<RoomPlayer> _players = [];
    /// <summary>
    /// The connection whose items count. Apply compares by reference, so replacing this field is
    /// what makes the old connection's queued items stale.
    /// </summary>
    private RoomConnection? _connection;
    private string _nickName = "";
    /// <summary>
    /// Negative infinity makes the first flush due whatever clock value the caller starts with.
    /// </summary>
    private double _lastFlush = double.NegativeInfinity;
    /// <summary>
    /// Redirects followed for the join in flight; a new JoinRoom or JoinRandomRoom starts again
    /// from 0.
    /// </summary>
    private int _redirects;

    /// <param name="endpoint">The relay's WebSocket URL, for example ws://host:port/realtime.</param>
    /// <param name="idToken">Gives the signed-in user's current ID token (null when signed out).</param>
    public RoomClient(Uri endpoint, Func<CancellationToken, Task<string?>> idToken)
    {
        _endpoint = endpoint ?? throw new ArgumentNullException(nameof(endpoint));
        _idToken = idToken ?? throw new ArgumentNullException(nameof(idToken));
    }

    /// <summary>The WebSocket URL of this service on a server given by its base address (http or https).</summary>
    public static Uri EndpointFor(Uri serverBase) => ServerHttp.WebSocketEndpoint(serverBase, "realtime");

    public bool IsOffline => false;

    public RoomConnectionState State { get; private set; } = RoomConnectionState.Disconnected;

    /// <summary>
    /// Also true while joining, leaving or disconnecting. During a redirect the state stays
    /// Joining, so this stays true although the socket is being replaced.
    /// </summary>
    public bool IsConnected => State is not (RoomConnectionState.Disconnected or RoomConnectionState.Connecting);

    public bool InLobby => State == RoomConnectionState.InLobby;

    public bool InRoom => State == RoomConnectionState.InRoom;

    public string GameVersion { get; private set; } = "";

    /// <summary>The user id the relay accepted the token for.</summary>
    public string UserId { get; private set; } = "";

    public int SendRate { get; set; } = 20;

    public int SerializationRate { get; set; } = 5;

    public string NickName
    {
        get => _nickName;
        set
        {
            _nickName = value ?? "";
            // Before a connection exists the name is only stored, because Connect hands it over
            // for the hello. Once connected it is sent as a message, and the local entry in the
            // player list is changed at once.
            if (IsConnected && State != RoomConnectionState.Disconnecting)
            {
                // The count covers the op and the values after it: 2 is SetNick plus one name.
                // Whoever adds a Write to a message must raise its count too.
                var m = new MessageWriter(RoomOp.SetNick, 2);
                m.Write(_nickName);
                _outbox.Add(m.ToArray());
                var i = _players.FindIndex(p => p.IsLocal);
                if (i >= 0)
                    _players[i] = _players[i] with { NickName = _nickName };
            }
        }
    }

    public RoomInfo? CurrentRoom { get; private set; }

    public int LocalActor { get; private set; }

    public int MasterActor { get; private set; }

    /// <summary>
    /// Both actor numbers are 0 outside a room and would compare equal, hence the InRoom test.
    /// </summary>
    public bool IsMasterClient => InRoom && LocalActor == MasterActor;

    /// <summary>
    /// This is the live list, changed during Service. Copy it to keep a snapshot.
    /// </summary>
    public IReadOnlyList<RoomPlayer> Players => _players;

    public RoomEvents Events { get; } = new();

    public void Connect(string gameVersion)
    {
        // A second call while connecting, connected or still disconnecting does nothing; the
        // Closed item must be applied before a new connection can start.
        if (State != RoomConnectionState.Disconnected)
            return;
        GameVersion = gameVersion ?? "";
        State = RoomConnectionState.Connecting;
        _outbox.Clear();
        var connection = new RoomConnection(_inbound, GameVersion, _nickName);
        _connection = connection;
        connection.Start(_endpoint, _idToken);
    }

    public void Disconnect()
    {
        if (State is RoomConnectionState.Disconnected or RoomConnectionState.Disconnecting)
            return;
        // Flushing comes first so that messages still waiting for the send interval reach the
        // connection before it closes. The state becomes Disconnected only when Service applies
        // the Closed item.
        Flush();
        State = RoomConnectionState.Disconnecting;
        _connection?.Close();
    }

    public void JoinLobby()
    {
        // The state does not change here; it becomes InLobby when the relay's answer is applied.
        if (State == RoomConnectionState.Connected)
            Send(RoomOp.JoinLobby);
    }

    public void LeaveLobby()
    {
        if (State == RoomConnectionState.InLobby)
            Send(RoomOp.LeaveLobby);
    }

    public void JoinRandomRoom()
    {
        if (!CanEnterRoom())
        {
            // The refusal goes through the queue so that its event is raised from Service like any
            // other outcome, not inside the caller's request.
            _inbound.Enqueue(new RoomInbound.Failed(RoomOp.JoinRandom, RefusalHere()));
            return;
        }

        // Set before the relay answers, so a second join or create in the same frame is refused
        // with InvalidOperation.
        State = RoomConnectionState.Joining;
        _redirects = 0;
        Send(RoomOp.JoinRandom);
    }

    public void JoinRoom(string name)
    {
        if (!CanEnterRoom() || string.IsNullOrEmpty(name))
        {
            // If a room could be entered, the name was the problem, so the error is BadRequest;
            // otherwise the state was.
            _inbound.Enqueue(new RoomInbound.Failed(RoomOp.JoinRoom, CanEnterRoom() ? RoomError.BadRequest : RefusalHere()));
            return;
        }

        State = RoomConnectionState.Joining;
        _redirects = 0;
        var m = new MessageWriter(RoomOp.JoinRoom, 2);
        m.Write(name);
        _outbox.Add(m.ToArray());
    }

    public void CreateRoom(string name, RoomOptions options)
    {
        // Null options throw at once, while an empty name is reported later through the failure
        // event.
        ArgumentNullException.ThrowIfNull(options);
        if (!CanEnterRoom() || string.IsNullOrEmpty(name))
        {
            _inbound.Enqueue(new RoomInbound.Failed(RoomOp.CreateRoom, CanEnterRoom() ? RoomError.BadRequest : RefusalHere()));
            return;
        }

        State = RoomConnectionState.Joining;
        // 7 is the op plus the six values below, whose order is part of the message format.
        var m = new MessageWriter(RoomOp.CreateRoom, 7);
        m.Write(name);
        m.Write(options.MaxPlayers);
        m.Write(options.IsVisible);
        m.Write(options.IsOpen);
        m.Write(options.CleanupOnLeave);
        m.Write((int)options.Type);
        _outbox.Add(m.ToArray());
    }

    public void LeaveRoom()
    {
        if (!InRoom)
            return;
        // InRoom turns false at once, which stops further object traffic both ways. CurrentRoom
        // and the players stay until LeftRoom is applied.
        State = RoomConnectionState.Leaving;
        Send(RoomOp.LeaveRoom);
    }

    public void SetRoomVisible(bool visible)
    {
        // The change shows in CurrentRoom immediately; RoomChanged is raised only when a Flags
        // message arrives.
        if (CurrentRoom is { } room && IsMasterClient)
            SetFlags(room with { IsVisible = visible });
    }

    public void SetRoomOpen(bool open)
    {
        if (CurrentRoom is { } room && IsMasterClient)
            SetFlags(room with { IsOpen = open });
    }

    public void InviteToRoom(string fullName)
    {
        if (!InRoom || !IsMasterClient || string.IsNullOrEmpty(fullName))
            return;
        var m = new MessageWriter(RoomOp.Invite, 2);
        m.Write(fullName);
        _outbox.Add(m.ToArray());
    }

    public void SendRemoteCall(int viewId, string method, RemoteReceivers receivers, bool buffered, object?[] args)
    {
        if (!InRoom)
            return;
        var m = new MessageWriter(RoomOp.RemoteCall, 6);
        m.Write(viewId);
        m.Write(method);
        m.Write((int)receivers);
        m.Write(buffered);
        // The values are encoded into one byte block inside the message before this returns, so
        // the caller may reuse the array. Null is sent as no values.
        m.WriteBytes(WireValues.Encode(args ?? []));
        _outbox.Add(m.ToArray());
    }

    public void SendStream(int viewId, object?[] values)
    {
        if (!InRoom)
            return;
        var m = new MessageWriter(RoomOp.Stream, 3);
        m.Write(viewId);
        m.WriteBytes(WireValues.Encode(values ?? []));
        _outbox.Add(m.ToArray());
    }

    public void SendCreation(int viewId, string templateName, Vector3 position, Quaternion rotation)
    {
        if (!InRoom)
            return;
        var m = new MessageWriter(RoomOp.Create, 10);
        m.Write(viewId);
        m.Write(templateName);
        m.Write(position.X);
        m.Write(position.Y);
        m.Write(position.Z);
        m.Write(rotation.X);
        m.Write(rotation.Y);
        m.Write(rotation.Z);
        m.Write(rotation.W);
        _outbox.Add(m.ToArray());
    }

    public void SendDestruction(int viewId)
    {
        if (!InRoom)
            return;
        var m = new MessageWriter(RoomOp.Destroy, 2);
        m.Write(viewId);
        _outbox.Add(m.ToArray());
    }

    public void Service(double now)
    {
        // Only what was queued before this call is applied, so a handler's own requests wait a frame.
        var count = _inbound.Count;
        for (var i = 0; i < count && _inbound.TryDequeue(out var item); i++)
            Apply(item);
        // A rate of 20 gives 0.05 s: after a flush at 10.00, a call at 10.03 holds the messages
        // and one at 10.06 sends them. Zero or a negative rate counts as 1 per second.
        var interval = 1.0 / Math.Max(1, SendRate);
        // An empty outbox leaves the last flush time alone, so a message after a quiet spell goes
        // out at the next call. Messages queued by handlers above can leave in this same call.
        if (_outbox.Count > 0 && now - _lastFlush >= interval)
        {
            _lastFlush = now;
            Flush();
        }
    }

    public void Dispose()
    {
        // No Disconnected event is raised: with the field cleared below, whatever this connection
        // queued is stale to Apply.
        _connection?.Abort();
        _connection = null;
        State = RoomConnectionState.Disconnected;
        ClearRoom();
    }

    private RoomError RefusalHere() => IsConnected ? RoomError.InvalidOperation : RoomError.NotConnected;

    private bool CanEnterRoom() => State is RoomConnectionState.Connected or RoomConnectionState.InLobby;

    private void Send(int op)
    {
        var m = new MessageWriter(op, 1);
        _outbox.Add(m.ToArray());
    }

    private void SetFlags(RoomInfo changed)
    {
        // Updated before sending because the message carries both flags. Hiding and then closing a
        // room in one frame makes the second message repeat the new visibility, not the old one.
        CurrentRoom = changed;
        var m = new MessageWriter(RoomOp.SetRoomFlags, 3);
        m.Write(changed.IsVisible);
        m.Write(changed.IsOpen);
        _outbox.Add(m.ToArray());
    }

    private void Flush()
    {
        // Without a connection the messages stay in the outbox.
        if (_outbox.Count == 0 || _connection is not { } connection)
            return;
        FrameBuilder.Pack(_outbox, FrameBuilder.MaxClientFrameBytes, connection.PostFrame);
        _outbox.Clear();
    }

    private void ClearRoom()
    {
        // The state is left to the callers, which set different ones: Connected after leaving,
        // Disconnected after closing.
        CurrentRoom = null;
        LocalActor = 0;
        MasterActor = 0;
        _players.Clear();
    }

    // Leave this node for the one that holds the room; a bad or endless chain fails the join instead.
    private void Follow(RoomInbound.Redirect r)
    {
        if (State != RoomConnectionState.Joining)
            return;
        var random = r.Request == RoomOp.JoinRandom;
        // The count rises before the test, so with a limit of 3 the fourth redirect fails. The
        // current connection is kept then, and the state returns to Connected.
        if (++_redirects > MaxRedirects || string.IsNullOrEmpty(r.Name) || !Uri.TryCreate(r.Url, UriKind.Absolute, out var target)
            || target.Scheme is not ("http" or "https"))
        {
            State = RoomConnectionState.Connected;
            RaiseJoinFailed(r.Request);
            return;
        }

        // What waits to be sent was meant for the node left behind; the nickname travels in the next hello.
        _outbox.Clear();
        // The Closed item this may cause is ignored, since the field points to the next connection
        // before another item is applied. The game therefore sees no disconnect.
        _connection?.Close();
        // A random join is repeated as JoinFound, because the room is now known by name. The
        // separate op lets a later failure still be reported as a failed random join.
        var next = new RoomConnection(_inbound, GameVersion, _nickName) { Resume = (random ? RoomOp.JoinFound : RoomOp.JoinRoom, r.Name) };
        _connection = next;
        next.Start(EndpointFor(target), _idToken);
    }

    // A redirected join that led nowhere fails as a search that found nothing, or a name no node holds.
    private void RaiseJoinFailed(int request)
    {
        if (request == RoomOp.JoinRandom)
            Events.RaiseJoinRandomFailed(RoomError.NoRoomFree);
        else
            Events.RaiseJoinRoomFailed(RoomError.RoomNotFound);
    }

    private RoomPlayer? FindPlayer(int actor) => _players.Find(p => p.ActorNumber == actor);

    private void UpdateCount()
    {
        if (CurrentRoom is { } room)
            CurrentRoom = room with { PlayerCount = _players.Count };
    }

    private void Apply(RoomInbound item)
    {
        // Items of a connection that has been replaced are stale.
        if (item.Source is not null && !ReferenceEquals(item.Source, _connection))
            return;
        // Order matters: the guarded Welcome and Closed cases must precede the plain ones, which
        // would otherwise raise connection events in the middle of a join. State is updated before
        // events are raised, so handlers see the new values.
        switch (item)
        {
            case RoomInbound.Welcome w when item.Source?.Resume is { } resume && State == RoomConnectionState.Joining:
            {
                // Arrived at the node that holds the room: ask again there.
                UserId = w.UserId;
                var m = new MessageWriter(resume.Op, 2);
                m.Write(resume.Name);
                // Posted directly, bypassing the outbox and its send interval. The state stays
                // Joining and no event is raised until the join is answered.
                item.Source.PostMessage(m.ToArray());
                break;
            }

            case RoomInbound.Welcome w when item.Source?.FailAs is { } request && State == RoomConnectionState.Joining:
                // Back home after the node a redirect named could not be reached: the join simply failed.
                UserId = w.UserId;
                State = RoomConnectionState.Connected;
                RaiseJoinFailed(request);
                break;
            case RoomInbound.Closed when item.Source?.Resume is { } lost && State == RoomConnectionState.Joining:
            {
                // The node that holds the room went away before the join was done (it may have died a moment ago,
                // before the directory forgot it): back to the first server.
                _outbox.Clear();
                // FailAs carries the kind of join to report once home answers. This connection has
                // no Resume, so if it closes as well, the plain Closed case disconnects.
                var home = new RoomConnection(_inbound, GameVersion, _nickName) { FailAs = lost.Op == RoomOp.JoinFound ? RoomOp.JoinRandom : RoomOp.JoinRoom };
                _connection = home;
                home.Start(_endpoint, _idToken);
                break;
            }

            case RoomInbound.Redirect r:
                Follow(r);
                break;
            case RoomInbound.Welcome w:
                UserId = w.UserId;
                State = RoomConnectionState.Connected;
                Events.RaiseConnectedToServer();
                break;
            case RoomInbound.Closed c:
                // The connection and state are reset before the event, so a handler may call
                // Connect straight away.
                _connection = null;
                _outbox.Clear();
                ClearRoom();
                State = RoomConnectionState.Disconnected;
                Events.RaiseDisconnected(c.Reason);
                break;
            case RoomInbound.Simple { Op: RoomOp.JoinedLobby }:
                State = RoomConnectionState.InLobby;
                Events.RaiseJoinedLobby();
                break;
            case RoomInbound.Simple { Op: RoomOp.LeftLobby }:
                // LeaveLobby followed by JoinRoom in one frame has already moved the state to
                // Joining; this late answer must not undo that.
                if (State == RoomConnectionState.InLobby)
                    State = RoomConnectionState.Connected;
                Events.RaiseLeftLobby();
                break;
            case RoomInbound.Simple { Op: RoomOp.LeftRoom }:
                ClearRoom();
                State = RoomConnectionState.Connected;
                Events.RaiseLeftRoom();
                // Leaving ends in the same state as a fresh connection, so the same event follows
                // LeftRoom.
                Events.RaiseConnectedToServer();
                break;
            case RoomInbound.Joined j:
                _players.Clear();
                foreach (var (actor, nick) in j.Players)
                    _players.Add(new RoomPlayer(actor, nick, actor == j.LocalActor));
                LocalActor = j.LocalActor;
                MasterActor = j.MasterActor;
                // The count is taken from the list just built, as UpdateCount does later, so the
                // two agree.
                CurrentRoom = j.Room with { PlayerCount = _players.Count };
                State = RoomConnectionState.InRoom;
                if (j.Created)
                    Events.RaiseCreatedRoom();
                Events.RaiseJoinedRoom();
                break;
            case RoomInbound.Failed f:
                // A request refused here, before it left, leaves a join in flight alone.
                if (State == RoomConnectionState.Joining && f.Source is not null)
                    State = RoomConnectionState.Connected;
                // The last branch also takes JoinFound, the random join repeated after a redirect.
                if (f.Request == RoomOp.CreateRoom)
                    Events.RaiseCreateRoomFailed(f.Error);
                else if (f.Request == RoomOp.JoinRoom)
                    Events.RaiseJoinRoomFailed(f.Error);
                else
                    Events.RaiseJoinRandomFailed(f.Error);
                break;
            case RoomInbound.Player { Op: RoomOp.PlayerJoined } p when InRoom:
            {
                var player = new RoomPlayer(p.Actor, p.Nick, IsLocal: false);
                _players.Add(player);
                // Keeps the list in actor number order, whatever order players arrive in.
                _players.Sort((a, b) => a.ActorNumber.CompareTo(b.ActorNumber));
                UpdateCount();
                Events.RaisePlayerJoined(player);
                break;
            }

            case RoomInbound.Player { Op: RoomOp.PlayerLeft } p when InRoom:
                // An unknown actor is ignored. The leaver is removed before the event, so handlers
                // see the list and count without them.
                if (FindPlayer(p.Actor) is { } leaver)
                {
                    _players.Remove(leaver);
                    UpdateCount();
                    Events.RaisePlayerLeft(leaver);
                }

                break;
            case RoomInbound.Player { Op: RoomOp.MasterChanged } p when InRoom:
                // Set even if the actor is not in the list; only the event needs a known player.
                MasterActor = p.Actor;
                if (FindPlayer(p.Actor) is { } master)
                    Events.RaiseMasterClientSwitched(master);
                break;
            case RoomInbound.Player { Op: RoomOp.NickChanged } p when InRoom:
            {
                var i = _players.FindIndex(x => x.ActorNumber == p.Actor);
                if (i >= 0)
                    _players[i] = _players[i] with { NickName = p.Nick };
                break;
            }

            // Tests CurrentRoom rather than InRoom, so flags are still applied while leaving.
            case RoomInbound.Flags f when CurrentRoom is { } room:
                CurrentRoom = room with { IsVisible = f.Visible, IsOpen = f.Open };
                Events.RaiseRoomChanged(CurrentRoom);
                break;
            case RoomInbound.Call c when InRoom:
                Events.RaiseRemoteCallReceived(c.Message);
                break;
            case RoomInbound.Stream s when InRoom:
                Events.RaiseStreamReceived(s.Message);
                break;
            case RoomInbound.Create c when InRoom:
                Events.RaiseObjectCreated(c.Message);
                break;
            case RoomInbound.Destroy d when InRoom:
                Events.RaiseObjectDestroyed(d.Message);
                break;
        }
    }
}
