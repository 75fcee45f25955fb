/*
 * Serves one signed-in player over a WebSocket, turning decoded messages into calls on the hub and
 * on the room the player is in. The base class runs the read loop: the first frame goes to
 * HelloAsync, and once that has set UserId, later frames arrive message by message in
 * HandleMessage. The room sets Room and Actor through EnterRoom, and the handlers read them to
 * decide what a request may do. Answers are queued with Enqueue, so handlers do not wait for the
 * socket. Closed undoes what the hello and the joins set up.
 */
using System.Buffers;
using System.Net.WebSockets;
using LaneSiege.Contract.Rooms;
using MessagePack;

namespace LaneSiege.Server.Rooms;

/// <summary>
/// One client of the room relay: its hello (ID token, game version, nickname) and its requests,
/// applied to the hub and its room. It leaves its room the moment its connection ends.
/// </summary>
public sealed class RelayPeer : SocketPeer
{
    private readonly RelayHub _hub;

    internal RelayPeer(RelayHub hub, WebSocket socket)
        : base(socket, hub.Options)
    {
        _hub = hub;
    }

    public string Version { get; private set; } = "";

    public string NickName { get; private set; } = "";

    /// <summary>
    /// Rooms number their players from 1, so 0 means the peer is in no room.
    /// </summary>
    public int Actor { get; private set; }

    public RelayRoom? Room { get; private set; }

    /// <summary>
    /// Entering a room clears this too, so a later LeaveLobby gets no answer.
    /// </summary>
    private bool InLobby { get; set; }

    /// <summary>A join waits for the joiner's name to be looked up; no other room request is taken meanwhile.</summary>
    internal volatile bool Joining;

    /// <summary>The connection has ended (set before it leaves its room).</summary>
    internal bool IsGone => Volatile.Read(ref _gone) != 0;

    private int _gone;
    /// <summary>
    /// True once the hub counted this connection for its account; a connection turned away as
    /// TooManyOpen must not give back a place it never took.
    /// </summary>
    private bool _admitted;
    /// <summary>
    /// Stays null when the hello failed or the hub has no session watch.
    /// </summary>
    private IDisposable? _session;

    /// <summary>
    /// RelayRoom.Add calls this under the room's lock, before it builds the JoinedRoom message.
    /// </summary>
    internal void EnterRoom(RelayRoom room, int actor)
    {
        Room = room;
        Actor = actor;
        InLobby = false;
    }

    /// <summary>
    /// Must run after RelayRoom.Remove, which reads Actor to find the leaver's objects and to see
    /// whether it was the master; with 0 there it would match neither.
    /// </summary>
    internal void ExitRoom()
    {
        Room = null;
        Actor = 0;
    }

    /// <summary>
    /// Runs before the first read, so the hub already knows connections that have not said hello.
    /// </summary>
    private protected override void Opened() => _hub.Track(this);

    private protected override void Closed()
    {
        // Set first, so that a name lookup still running finds IsGone true and changes nothing.
        Volatile.Write(ref _gone, 1);
        _hub.Leave(this);
        _hub.Untrack(this);
        if (_admitted)
            _hub.ReleaseConnection(UserId);
        _session?.Dispose();
    }

    // The session this connection was opened under ended (signed out, say): it speaks for nobody now.
    private void EndSession() => _ = EndWithAsync(RelayMessages.WithInt(RoomOp.Refused, (int)RoomError.Unauthorized));

    /// <summary>The first frame: exactly one hello with the ID token, the game version and the nickname.</summary>
    private protected override async Task<bool> HelloAsync(ReadOnlyMemory<byte> frame, CancellationToken token)
    {
        string? idToken, version, nick;
        try
        {
            var reader = new MessagePackReader(frame);
            // The expected shape is [[Hello, token, version, nick]]: an outer array of one
            // message, then four fields counting the operation code. The reads run left to right
            // and stop at the first mismatch.
            if (reader.ReadArrayHeader() != 1 || reader.ReadArrayHeader() != 4 || reader.ReadInt32() != RoomOp.Hello)
            {
                Abort();
                return false;
            }

            // A token of another type is left unread and becomes null, which the check below
            // refuses.
            idToken = reader.NextMessagePackType == MessagePackType.String ? reader.ReadString() : null;
            version = ReadName(ref reader);
            nick = ReadName(ref reader);
            // An empty nickname passes but an empty version does not, and bytes left after the
            // message refuse the whole hello.
            if (!reader.End || idToken is null || idToken.Length == 0 || idToken.Length > 8192
                || version is null || version.Length == 0 || nick is null)
            {
                Abort();
                return false;
            }
        }
        catch (Exception ex) when (ex is MessagePackSerializationException or EndOfStreamException or OverflowException)
        {
            // RunAsync does not catch MessagePack or overflow exceptions, so malformed input has
            // to end here.
            Abort();
            return false;
        }

        string? userId;
        // The token check gets its own deadline, and stops early when the connection ends.
        using (var timeout = CancellationTokenSource.CreateLinkedTokenSource(token))
        {
            timeout.CancelAfter(Options.HelloTimeout);
            try
            {
                userId = await _hub.ValidateToken(idToken, timeout.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (!token.IsCancellationRequested)
            {
                // Reached on the timeout, which then counts as an invalid token. When the
                // connection itself is ending, the exception passes on to RunAsync, which swallows
                // it.
                userId = null;
            }
        }

        if (string.IsNullOrEmpty(userId))
        {
            Enqueue(RelayMessages.WithInt(RoomOp.Refused, (int)RoomError.Unauthorized));
            // Waits up to two seconds for the refusal to go out, so the client can learn the
            // reason before the close.
            await CloseAfterFlushAsync().ConfigureAwait(false);
            return false;
        }

        if (!_hub.TryAdmitConnection(userId))
        {
            Enqueue(RelayMessages.WithInt(RoomOp.Refused, (int)RoomError.TooManyOpen));
            await CloseAfterFlushAsync().ConfigureAwait(false);
            return false;
        }

        _admitted = true;
        if (_hub.NamesFollowAccounts)
        {
            try
            {
                nick = await _hub.NickOfAsync(userId, token).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException && !token.IsCancellationRequested)
            {
                // An unreadable profile shows no name rather than the one the client claims.
                nick = "";
            }
        }

        Version = version;
        NickName = nick;
        // A non-empty UserId switches the read loop from HelloAsync to HandleMessage and lets
        // CheckLiveness send pings, so the version and name are in place before it.
        UserId = userId;
        _session = _hub.WatchSession?.Invoke(idToken, EndSession);
        Enqueue(RelayMessages.Welcome(userId));
        return true;
    }

    /// <summary>
    /// False makes the base class drop the connection, so it is kept for malformed or impossible
    /// requests; a refusal that a well-formed request can meet is queued as an answer and returns
    /// true. The count in fields includes the operation code, so 2 means one argument, and a wrong
    /// count falls through to default. A case that returns true must have read all its fields,
    /// because the next message in the frame starts where the reader stops.
    /// </summary>
    private protected override bool HandleMessage(int op, int fields, ref MessagePackReader reader)
    {
        var options = Options;
        switch (op)
        {
            case RoomOp.JoinLobby when fields == 1:
                if (Room is null)
                {
                    InLobby = true;
                    Enqueue(RelayMessages.Simple(RoomOp.JoinedLobby));
                }

                return true;
            case RoomOp.LeaveLobby when fields == 1:
                if (InLobby)
                {
                    InLobby = false;
                    Enqueue(RelayMessages.Simple(RoomOp.LeftLobby));
                }

                return true;
            case RoomOp.SetNick when fields == 2:
            {
                var nick = ReadName(ref reader);
                if (nick is null)
                    return false;
                if (_hub.NamesFollowAccounts)
                {
                    // A rename reaches the relay as a wish: the name shown is read again from the account.
                    _ = FollowAccountNameAsync();
                    return true;
                }

                NickName = nick;
                Room?.SetNick(this, nick);
                return true;
            }

            case RoomOp.CreateRoom when fields == 7:
            {
                var name = ReadName(ref reader);
                var max = reader.ReadInt32();
                var visible = reader.ReadBoolean();
                var open = reader.ReadBoolean();
                var cleanup = reader.ReadBoolean();
                var type = reader.ReadInt32();
                // A maximum of 0 is accepted: the room then has no player limit.
                if (name is null || name.Length == 0 || max < 0 || !Enum.IsDefined((RoomType)type))
                    return false;
                // Joining counts as being in a room, since a join still waiting for its name
                // lookup could otherwise end with the peer in two.
                if (Room is not null || Joining)
                {
                    Enqueue(RelayMessages.JoinFailed(RoomOp.CreateRoom, RoomError.InvalidOperation));
                    return true;
                }

                _hub.Create(this, name, new RoomOptions
                {
                    MaxPlayers = max, IsVisible = visible, IsOpen = open, CleanupOnLeave = cleanup, Type = (RoomType)type,
                });
                return true;
            }

            case RoomOp.JoinRoom when fields == 2:
            {
                var name = ReadName(ref reader);
                if (name is null)
                    return false;
                if (Room is not null || Joining)
                    Enqueue(RelayMessages.JoinFailed(RoomOp.JoinRoom, RoomError.InvalidOperation));
                else
                    _hub.Join(this, name);
                return true;
            }

            case RoomOp.JoinFound when fields == 2:
            {
                var name = ReadName(ref reader);
                if (name is null)
                    return false;
                // The failure is reported under JoinRandom, not under JoinFound.
                if (Room is not null || Joining)
                    Enqueue(RelayMessages.JoinFailed(RoomOp.JoinRandom, RoomError.InvalidOperation));
                else
                    _hub.JoinFound(this, name);
                return true;
            }

            case RoomOp.JoinRandom when fields == 1:
                if (Room is not null || Joining)
                    Enqueue(RelayMessages.JoinFailed(RoomOp.JoinRandom, RoomError.InvalidOperation));
                else
                    _hub.JoinRandom(this);
                return true;
            case RoomOp.LeaveRoom when fields == 1:
                if (Room is not null)
                {
                    _hub.Leave(this);
                    Enqueue(RelayMessages.Simple(RoomOp.LeftRoom));
                }

                return true;
            case RoomOp.Invite when fields == 2:
            {
                var fullName = ReadName(ref reader);
                if (fullName is not { Length: > 0 })
                    return false;
                if (Room is not { } room || !room.Invite(this, fullName, options.MaxInvitesPerRoom))
                    Enqueue(RelayMessages.WithInt(RoomOp.Denied, (int)RoomError.InvalidOperation));
                return true;
            }

            case RoomOp.SetRoomFlags when fields == 3:
            {
                var visible = reader.ReadBoolean();
                var open = reader.ReadBoolean();
                // Outside a room this drops the connection, while a player who is not the master
                // gets Denied from the room and stays.
                if (Room is not { } room)
                    return false;
                room.SetFlags(this, visible, open);
                return true;
            }

            case RoomOp.RemoteCall when fields == 6:
            {
                var viewId = reader.ReadInt32();
                // The name, like the payload below, may point into the receive buffer that the
                // next frame overwrites, so neither may be kept beyond this call; the room stores
                // its own copy of the built message.
                var named = TryReadNameUtf8(ref reader, out var method);
                var receivers = reader.ReadInt32();
                var buffered = reader.ReadBoolean();
                var args = ReadPayload(ref reader);
                // Unknown receiver values must stop here, because the room broadcasts whatever is
                // not MasterClient.
                if (Room is not { } room || !named || method.IsEmpty || viewId <= 0
                    || receivers is not ((int)RemoteReceivers.Others or (int)RemoteReceivers.MasterClient) || args is null)
                    return false;
                room.RemoteCall(this, viewId, method, (RemoteReceivers)receivers, buffered, args.Value.Span, options.MaxBufferedPerRoom, options.MaxBufferedBytesPerRoom);
                return true;
            }

            case RoomOp.Stream when fields == 3:
            {
                var viewId = reader.ReadInt32();
                var values = ReadPayload(ref reader);
                if (Room is not { } room || viewId <= 0 || values is null)
                    return false;
                // The room silently ignores values from a peer that does not control the object,
                // so a late update after a master switch costs nothing.
                room.Stream(this, viewId, values.Value.Span);
                return true;
            }

            case RoomOp.Create when fields == 10:
            {
                var viewId = reader.ReadInt32();
                var template = ReadName(ref reader);
                Span<float> pose = stackalloc float[7];
                for (var i = 0; i < pose.Length; i++)
                {
                    pose[i] = reader.ReadSingle();
                    // One NaN or infinity drops the connection before the pose can reach other
                    // players or the replay buffer.
                    if (!float.IsFinite(pose[i]))
                        return false;
                }

                if (Room is not { } room || template is null || template.Length == 0)
                    return false;
                // Denied when the id is outside the sender's own range, is a multiple of
                // ViewIds.PerActor, or is already in use.
                if (!room.Create(this, viewId, template, pose, options.MaxBufferedPerRoom, options.MaxBufferedBytesPerRoom))
                    Enqueue(RelayMessages.WithInt(RoomOp.Denied, (int)RoomError.InvalidOperation));
                return true;
            }

            case RoomOp.Destroy when fields == 2:
            {
                var viewId = reader.ReadInt32();
                if (Room is not { } room)
                    return false;
                if (!room.Destroy(this, viewId))
                    Enqueue(RelayMessages.WithInt(RoomOp.Denied, (int)RoomError.InvalidOperation));
                return true;
            }

            default:
                return false;
        }
    }

    /// <summary>
    /// Nobody awaits this task, so failures end inside it. It can finish after later messages were
    /// handled, or after the connection closed.
    /// </summary>
    private async Task FollowAccountNameAsync()
    {
        string nick;
        try
        {
            using var timeout = new CancellationTokenSource(Options.HelloTimeout);
            nick = await _hub.NickOfAsync(UserId, timeout.Token).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // A failed lookup keeps the name shown so far, unlike the hello, which falls back to
            // an empty one.
            return;
        }

        if (IsGone || nick == NickName)
            return;
        NickName = nick;
        Room?.SetNick(this, nick);
    }

    /// <summary>
    /// Gives null for anything but binary data within MaxPayloadBytes, and callers then drop the
    /// connection. The result usually shares the frame's memory instead of copying it.
    /// </summary>
    private ReadOnlyMemory<byte>? ReadPayload(ref MessagePackReader reader)
    {
        if (reader.NextMessagePackType != MessagePackType.Binary)
            return null;
        var bytes = reader.ReadBytes();
        if (bytes is not { } seq || seq.Length > Options.MaxPayloadBytes)
            return null;
        var memory = seq.IsSingleSegment ? seq.First : seq.ToArray();

        // The payload must be one well-formed MessagePack value (receivers decode it themselves).
        var check = new MessagePackReader(memory);
        // Skip throws on an empty or cut-off value, which the base class turns into a drop. Bytes
        // left over give null: for 01 02, Skip consumes the first integer and End is false.
        check.Skip();
        return check.End ? memory : null;
    }
}
