using System.Buffers;
using System.Collections.Concurrent;
using System.Net.WebSockets;
using LaneSiege.Services.Rooms;
using LaneSiege.Services.Rooms.Wire;
using MessagePack;

namespace LaneSiege.Server.Rooms;

/// <summary>
/// One client connection of the relay: reads and validates its frames, applies them to the hub and
/// its room, and writes what the room sends it from a queue of its own, so a slow reader never holds
/// up the others. Any fault of the client's making closes this connection only.
/// </summary>
public sealed class RelayPeer
{
    private const int ReceiveChunk = 4096;

    private readonly RelayHub _hub;
    private readonly WebSocket _socket;
    private readonly ConcurrentQueue<byte[]> _outgoing = new();
    private readonly SemaphoreSlim _signal = new(0);
    private readonly CancellationTokenSource _abort = new();
    private long _queuedBytes;
    private long _lastHeard = Environment.TickCount64;
    private long _lastPing;
    private int _pingNumber;
    private double _tokens;
    private long _tokensAt = Environment.TickCount64;
    private int _aborted;

    internal RelayPeer(RelayHub hub, WebSocket socket)
    {
        _hub = hub;
        _socket = socket;
        _tokens = hub.Options.MessageBurst;
    }

    public string UserId { get; private set; } = "";

    public string Version { get; private set; } = "";

    public string NickName { get; private set; } = "";

    public int Actor { get; private set; }

    public RelayRoom? Room { get; private set; }

    private bool InLobby { get; set; }

    /// <summary>Serve the connection until it closes; the peer leaves its room at once when it does.</summary>
    public async Task RunAsync(CancellationToken stopping)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(stopping, _abort.Token);
        var token = linked.Token;
        _hub.Track(this);
        var writer = WriteLoopAsync(token);
        try
        {
            await ReadLoopAsync(token).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is OperationCanceledException or WebSocketException or IOException)
        {
        }
        finally
        {
            _hub.Leave(this);
            _hub.Untrack(this);
            Abort();
            try
            {
                await writer.ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is OperationCanceledException or WebSocketException or IOException)
            {
            }

            _socket.Dispose();
            _abort.Dispose();
        }
    }

    /// <summary>Queue a message; drops the connection when its client stopped reading.</summary>
    internal void Enqueue(byte[] message)
    {
        if (Volatile.Read(ref _aborted) != 0)
            return;
        if (Interlocked.Add(ref _queuedBytes, message.Length) > _hub.Options.MaxQueuedBytes)
        {
            Abort();
            return;
        }

        _outgoing.Enqueue(message);
        _signal.Release();
    }

    internal void EnterRoom(RelayRoom room, int actor)
    {
        Room = room;
        Actor = actor;
        InLobby = false;
    }

    internal void ExitRoom()
    {
        Room = null;
        Actor = 0;
    }

    internal void Abort()
    {
        if (Interlocked.Exchange(ref _aborted, 1) != 0)
            return;
        try
        {
            _abort.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }

        _socket.Abort();
    }

    internal void CheckLiveness(long now)
    {
        var heard = Interlocked.Read(ref _lastHeard);
        var options = _hub.Options;
        if (UserId.Length == 0 && now - heard > (long)options.HelloTimeout.TotalMilliseconds)
        {
            Abort();
            return;
        }

        if (now - heard > (long)options.SilenceTimeout.TotalMilliseconds)
        {
            Abort();
            return;
        }

        if (UserId.Length > 0 && now - heard > (long)options.PingAfter.TotalMilliseconds
            && now - Interlocked.Read(ref _lastPing) > (long)options.PingAfter.TotalMilliseconds)
        {
            Interlocked.Exchange(ref _lastPing, now);
            Enqueue(RelayMessages.WithInt(RoomOp.Ping, Interlocked.Increment(ref _pingNumber)));
        }
    }

    private async Task ReadLoopAsync(CancellationToken token)
    {
        var chunk = ArrayPool<byte>.Shared.Rent(ReceiveChunk);
        byte[]? whole = null;
        try
        {
            while (true)
            {
                var result = await _socket.ReceiveAsync(chunk.AsMemory(), token).ConfigureAwait(false);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    await CloseAsync(WebSocketCloseStatus.NormalClosure, "bye").ConfigureAwait(false);
                    return;
                }

                Interlocked.Exchange(ref _lastHeard, Environment.TickCount64);
                if (result.MessageType != WebSocketMessageType.Binary)
                {
                    await CloseAsync(WebSocketCloseStatus.InvalidMessageType, "binary frames only").ConfigureAwait(false);
                    return;
                }

                ReadOnlyMemory<byte> frame;
                if (result.EndOfMessage)
                {
                    frame = chunk.AsMemory(0, result.Count);
                }
                else
                {
                    // A frame longer than one chunk is put together in a pooled buffer up to the limit.
                    var max = _hub.Options.MaxFrameBytes;
                    whole ??= ArrayPool<byte>.Shared.Rent(max);
                    var length = result.Count;
                    chunk.AsSpan(0, length).CopyTo(whole);
                    var ended = false;
                    while (!ended)
                    {
                        if (length >= max)
                        {
                            await CloseAsync(WebSocketCloseStatus.MessageTooBig, "frame too large").ConfigureAwait(false);
                            return;
                        }

                        var part = await _socket.ReceiveAsync(whole.AsMemory(length, max - length), token).ConfigureAwait(false);
                        if (part.MessageType != WebSocketMessageType.Binary)
                        {
                            await CloseAsync(WebSocketCloseStatus.ProtocolError, "interrupted frame").ConfigureAwait(false);
                            return;
                        }

                        length += part.Count;
                        ended = part.EndOfMessage;
                    }

                    frame = whole.AsMemory(0, length);
                }

                var ok = UserId.Length == 0 ? await HelloAsync(frame, token).ConfigureAwait(false) : Handle(frame);
                if (whole is not null)
                {
                    ArrayPool<byte>.Shared.Return(whole);
                    whole = null;
                }

                if (!ok)
                    return;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
            if (whole is not null)
                ArrayPool<byte>.Shared.Return(whole);
        }
    }

    /// <summary>The first frame: exactly one hello with the ID token, the game version and the nickname.</summary>
    private async Task<bool> HelloAsync(ReadOnlyMemory<byte> frame, CancellationToken token)
    {
        string? idToken, version, nick;
        try
        {
            var reader = new MessagePackReader(frame);
            if (reader.ReadArrayHeader() != 1 || reader.ReadArrayHeader() != 4 || reader.ReadInt32() != RoomOp.Hello)
            {
                Abort();
                return false;
            }

            idToken = reader.NextMessagePackType == MessagePackType.String ? reader.ReadString() : null;
            version = ReadName(ref reader);
            nick = ReadName(ref reader);
            if (!reader.End || idToken is null || idToken.Length == 0 || idToken.Length > 8192
                || version is null || version.Length == 0 || nick is null)
            {
                Abort();
                return false;
            }
        }
        catch (Exception ex) when (ex is MessagePackSerializationException or EndOfStreamException or OverflowException)
        {
            Abort();
            return false;
        }

        string? userId;
        using (var timeout = CancellationTokenSource.CreateLinkedTokenSource(token))
        {
            timeout.CancelAfter(_hub.Options.HelloTimeout);
            try
            {
                userId = await _hub.ValidateToken(idToken, timeout.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (!token.IsCancellationRequested)
            {
                userId = null;
            }
        }

        if (string.IsNullOrEmpty(userId))
        {
            Enqueue(RelayMessages.WithInt(RoomOp.Refused, (int)RoomError.Unauthorized));
            await CloseAfterFlushAsync().ConfigureAwait(false);
            return false;
        }

        Version = version;
        NickName = nick;
        UserId = userId;
        Enqueue(RelayMessages.Welcome(userId));
        return true;
    }

    /// <summary>Apply one frame; false when the connection was closed for a fault in it.</summary>
    private bool Handle(ReadOnlyMemory<byte> frame)
    {
        try
        {
            var reader = new MessagePackReader(frame);
            var count = reader.ReadArrayHeader();
            if (count > _hub.Options.MaxMessagesPerFrame || !TakeTokens(count))
            {
                Abort();
                return false;
            }

            for (var i = 0; i < count; i++)
            {
                if (!HandleMessage(ref reader))
                {
                    Abort();
                    return false;
                }
            }

            if (!reader.End)
            {
                Abort();
                return false;
            }

            return true;
        }
        catch (Exception ex) when (ex is MessagePackSerializationException or EndOfStreamException
            or OverflowException or InvalidOperationException or ArgumentException)
        {
            Abort();
            return false;
        }
    }

    private bool HandleMessage(ref MessagePackReader reader)
    {
        var fields = reader.ReadArrayHeader();
        if (fields < 1)
            return false;
        var op = reader.ReadInt32();
        var options = _hub.Options;
        switch (op)
        {
            case RoomOp.Ping when fields == 2:
                Enqueue(RelayMessages.WithInt(RoomOp.Pong, reader.ReadInt32()));
                return true;
            case RoomOp.Pong when fields == 2:
                reader.ReadInt32();
                return true;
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
                if (name is null || name.Length == 0 || max < 0 || !Enum.IsDefined((RoomType)type))
                    return false;
                if (Room is not null)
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
                if (Room is not null)
                    Enqueue(RelayMessages.JoinFailed(RoomOp.JoinRoom, RoomError.InvalidOperation));
                else
                    _hub.Join(this, name);
                return true;
            }

            case RoomOp.JoinRandom when fields == 1:
                if (Room is not null)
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
            case RoomOp.SetRoomFlags when fields == 3:
            {
                var visible = reader.ReadBoolean();
                var open = reader.ReadBoolean();
                if (Room is not { } room)
                    return false;
                room.SetFlags(this, visible, open);
                return true;
            }

            case RoomOp.RemoteCall when fields == 6:
            {
                var viewId = reader.ReadInt32();
                var method = ReadName(ref reader);
                var receivers = reader.ReadInt32();
                var buffered = reader.ReadBoolean();
                var args = ReadPayload(ref reader);
                if (Room is not { } room || method is null || method.Length == 0 || viewId <= 0
                    || receivers is not ((int)RemoteReceivers.Others or (int)RemoteReceivers.MasterClient) || args is null)
                    return false;
                room.RemoteCall(this, viewId, method, (RemoteReceivers)receivers, buffered, args.Value.Span, options.MaxBufferedPerRoom);
                return true;
            }

            case RoomOp.Stream when fields == 3:
            {
                var viewId = reader.ReadInt32();
                var values = ReadPayload(ref reader);
                if (Room is not { } room || viewId <= 0 || values is null)
                    return false;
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
                    if (!float.IsFinite(pose[i]))
                        return false;
                }

                if (Room is not { } room || template is null || template.Length == 0)
                    return false;
                if (!room.Create(this, viewId, template, pose, options.MaxBufferedPerRoom))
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

    private string? ReadName(ref MessagePackReader reader)
    {
        if (reader.NextMessagePackType != MessagePackType.String)
            return null;
        var s = reader.ReadString();
        return s is not null && s.Length <= _hub.Options.MaxNameLength ? s : null;
    }

    private ReadOnlyMemory<byte>? ReadPayload(ref MessagePackReader reader)
    {
        if (reader.NextMessagePackType != MessagePackType.Binary)
            return null;
        var bytes = reader.ReadBytes();
        if (bytes is not { } seq || seq.Length > _hub.Options.MaxPayloadBytes)
            return null;
        var memory = seq.IsSingleSegment ? seq.First : seq.ToArray();

        // The payload must be one well-formed MessagePack value (receivers decode it themselves).
        var check = new MessagePackReader(memory);
        check.Skip();
        return check.End ? memory : null;
    }

    private bool TakeTokens(int count)
    {
        var options = _hub.Options;
        var now = Environment.TickCount64;
        _tokens = Math.Min(options.MessageBurst, _tokens + ((now - _tokensAt) * options.MaxMessagesPerSecond / 1000.0));
        _tokensAt = now;
        _tokens -= count;
        return _tokens >= 0;
    }

    private async Task WriteLoopAsync(CancellationToken token)
    {
        var max = _hub.Options.MaxFrameBytes;
        var frame = new ArrayBufferWriter<byte>(1024);
        var batch = new List<byte[]>();
        while (true)
        {
            await _signal.WaitAsync(token).ConfigureAwait(false);
            var size = 5;
            batch.Clear();
            while (_outgoing.TryPeek(out var next) && (batch.Count == 0 || size + next.Length <= max))
            {
                _outgoing.TryDequeue(out _);
                batch.Add(next);
                size += next.Length;
            }

            // One release per message queued: take the extra ones this batch consumed.
            for (var i = 1; i < batch.Count; i++)
                await _signal.WaitAsync(token).ConfigureAwait(false);
            if (batch.Count == 0)
                continue;

            frame.ResetWrittenCount();
            var w = new MessagePackWriter(frame);
            w.WriteArrayHeader(batch.Count);
            w.Flush();
            foreach (var m in batch)
                frame.Write(m);
            await _socket.SendAsync(frame.WrittenMemory, WebSocketMessageType.Binary, true, token).ConfigureAwait(false);
            Interlocked.Add(ref _queuedBytes, -(size - 5));
        }
    }

    private async Task CloseAfterFlushAsync()
    {
        var deadline = Environment.TickCount64 + 2000;
        while (!_outgoing.IsEmpty && Environment.TickCount64 < deadline && Volatile.Read(ref _aborted) == 0)
            await Task.Delay(10).ConfigureAwait(false);
        await CloseAsync(WebSocketCloseStatus.PolicyViolation, "unauthorized").ConfigureAwait(false);
    }

    private async Task CloseAsync(WebSocketCloseStatus status, string reason)
    {
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            await _socket.CloseOutputAsync(status, reason, timeout.Token).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
        }

        Abort();
    }
}
