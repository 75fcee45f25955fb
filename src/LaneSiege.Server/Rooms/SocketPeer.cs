using System.Buffers;
using System.Net.WebSockets;
using LaneSiege.Contract.Rooms;
using MessagePack;

namespace LaneSiege.Server.Rooms;

/// <summary>
/// One client connection of a realtime endpoint: reads frames (a MessagePack array of messages) within
/// the size, count and rate limits, answers pings, and writes what it is sent from a queue of its own,
/// so a slow reader never holds up the others. Any fault of the client's making closes this
/// connection only. Subclasses parse the hello and the messages.
/// </summary>
public abstract class SocketPeer
{
    private const int ReceiveChunk = 1024;

    private readonly RelayOptions _options;
    private readonly WebSocket _socket;
    // Room for the frame's array header in front of the queued messages.
    private const int HeaderRoom = 5;
    private const int MaxPooledBytes = 256 * 1024;

    // What waits to be sent: messages back to back after HeaderRoom bytes, in a pooled buffer held only
    // while something is queued. Guarded by _outLock; the holder of _writing takes and sends it.
    private readonly Lock _outLock = new();
    private byte[]? _pending;
    private Queue<Waiting>? _backlog;
    private long _backlogLiveBytes;
    private int _pendingLength;
    private int _pendingCount;
    private Task _draining = Task.CompletedTask;
    private int _writing;
    // Set once the connection was told it ends (EndWithAsync): its messages are ignored from then on.
    private int _ending;
    private readonly CancellationTokenSource _abort = new();
    private long _queuedBytes;
    private long _lastHeard = Environment.TickCount64;
    private long _lastPing;
    private int _pingNumber;
    private double _tokens;
    private long _tokensAt = Environment.TickCount64;
    private int _aborted;
    private long _messagesIn;
    private int _droppedForQueue;
    private int _droppedForRate;

    private protected SocketPeer(WebSocket socket, RelayOptions options)
    {
        _socket = socket;
        _options = options;
        _tokens = options.MessageBurst;
    }

    /// <summary>The signed-in user, set once the hello was accepted.</summary>
    public string UserId { get; private protected set; } = "";

    private protected RelayOptions Options => _options;

    /// <summary>Messages received after the hello (written by the read loop only).</summary>
    public long MessagesIn => Volatile.Read(ref _messagesIn);

    /// <summary>True when the connection was dropped because its client stopped reading.</summary>
    public bool DroppedForQueue => Volatile.Read(ref _droppedForQueue) != 0;

    /// <summary>True when the connection was dropped for sending more messages than its rate or a frame allows.</summary>
    public bool DroppedForRate => Volatile.Read(ref _droppedForRate) != 0;

    /// <summary>Serve the connection until it closes; the peer leaves its room at once when it does.</summary>
    public async Task RunAsync(CancellationToken stopping)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(stopping, _abort.Token);
        var token = linked.Token;

        // The socket's reads and writes take no token: a cancelable one costs a registration and the slower
        // path on every message. Ending (or the server stopping) aborts the socket instead, which ends a
        // pending read or write just the same.
        using var aborting = token.Register(static s => ((WebSocket)s!).Abort(), _socket);
        Opened();
        try
        {
            await ReadLoopAsync(token).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is OperationCanceledException or WebSocketException or IOException)
        {
        }
        finally
        {
            Closed();
            Abort();
            try
            {
                await Volatile.Read(ref _draining).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is OperationCanceledException or WebSocketException or IOException or ObjectDisposedException)
            {
            }

            _socket.Dispose();
            _abort.Dispose();
        }
    }

    /// <summary>Queue a message; drops the connection when its client stopped reading.</summary>
    internal void Enqueue(byte[] message) => Enqueue(message.AsSpan());

    /// <summary>Queue a copy of a message (so the caller's buffer may be reused at once).</summary>
    internal void Enqueue(ReadOnlySpan<byte> message)
    {
        if (Volatile.Read(ref _aborted) != 0)
            return;
        bool write;
        lock (_outLock)
        {
            if (_backlog is not null)
            {
                // Behind a replay: in order after it, and still bounded, since this client may not be reading.
                _backlogLiveBytes += message.Length;
                if (_backlogLiveBytes > _options.MaxQueuedBytes)
                {
                    DropForQueue();
                    return;
                }

                _backlog.Enqueue(new Waiting(message.ToArray(), Live: true));
            }
            else
            {
                if (Interlocked.Add(ref _queuedBytes, message.Length) > _options.MaxQueuedBytes)
                {
                    DropForQueue();
                    return;
                }

                Append(message);
            }

            // The first sender to find the connection idle writes for it, with no hop to another thread;
            // the send usually completes at once, and while one is in flight later messages join the next frame.
            write = _writing == 0;
            if (write)
                _writing = 1;
        }

        if (write)
            Drain();
    }

    /// <summary>
    /// Queue a room's kept messages for a joiner. They are not copied and not counted against the queue limit:
    /// they go out a frame at a time as the connection drains, so a buffer of any size the room may keep reaches
    /// the joiner, however slowly it reads. Later messages wait behind them.
    /// </summary>
    internal void EnqueueReplay(IReadOnlyList<byte[]> messages)
    {
        if (messages.Count == 0 || Volatile.Read(ref _aborted) != 0)
            return;
        bool write;
        lock (_outLock)
        {
            _backlog ??= new Queue<Waiting>(messages.Count);
            foreach (var m in messages)
                _backlog.Enqueue(new Waiting(m, Live: false));
            write = _writing == 0;
            if (write)
                _writing = 1;
        }

        if (write)
            Drain();
    }

    // Caller holds _outLock.
    private void Append(ReadOnlySpan<byte> message)
    {
        var needed = HeaderRoom + _pendingLength + message.Length;
        if (_pending is null || _pending.Length < needed)
        {
            var grown = Rent(Math.Max(needed, _pending is null ? 256 : _pending.Length * 2));
            if (_pending is not null)
            {
                _pending.AsSpan(0, HeaderRoom + _pendingLength).CopyTo(grown);
                GiveBack(_pending);
            }

            _pending = grown;
        }

        message.CopyTo(_pending.AsSpan(HeaderRoom + _pendingLength));
        _pendingLength += message.Length;
        _pendingCount++;
    }

    // Caller holds _outLock: the next frame's worth of waiting messages moves into the send queue.
    private void Refill()
    {
        var budget = _options.MaxFrameBytes - HeaderRoom;
        while (_backlog is { Count: > 0 } backlog)
        {
            var next = backlog.Peek();
            if (_pendingCount > 0 && _pendingLength + next.Message.Length > budget)
                break;
            backlog.Dequeue();
            if (next.Live)
                _backlogLiveBytes -= next.Message.Length;
            Interlocked.Add(ref _queuedBytes, next.Message.Length);
            Append(next.Message);
        }

        if (_backlog is { Count: 0 })
        {
            _backlog = null;
            _backlogLiveBytes = 0;
        }
    }

    private void DropForQueue()
    {
        Volatile.Write(ref _droppedForQueue, 1);
        Abort();
    }

    // Large send buffers (a client that fell far behind) go back to the collector, not to the shared pool,
    // which would keep them for the life of the process.
    private static byte[] Rent(int size) => size > MaxPooledBytes ? new byte[size] : ArrayPool<byte>.Shared.Rent(size);

    private static void GiveBack(byte[] buffer)
    {
        if (buffer.Length <= MaxPooledBytes)
            ArrayPool<byte>.Shared.Return(buffer);
    }

    /// <summary>
    /// Drop the connection. Callers may hold a room's lock (a peer that stopped reading is dropped while
    /// its room sends to it), and tearing the socket down can run this peer's own leave inline, so the
    /// tear-down goes to the thread pool; nothing more is queued from here on.
    /// </summary>
    internal void Abort()
    {
        if (Interlocked.Exchange(ref _aborted, 1) != 0)
            return;
        ThreadPool.UnsafeQueueUserWorkItem(static peer =>
        {
            try
            {
                peer._abort.Cancel();
            }
            catch (ObjectDisposedException)
            {
            }

            peer._socket.Abort();
        }, this, preferLocal: false);
    }

    internal void CheckLiveness(long now)
    {
        var heard = Interlocked.Read(ref _lastHeard);
        var options = _options;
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
        byte[]? chunk = null;
        byte[]? whole = null;
        try
        {
            while (true)
            {
                // A small buffer stays with the connection: most frames fit it, and waiting with an empty
                // read instead costs far more CPU per frame than the kilobyte saves.
                chunk ??= ArrayPool<byte>.Shared.Rent(ReceiveChunk);
                var result = await _socket.ReceiveAsync(chunk.AsMemory(), CancellationToken.None).ConfigureAwait(false);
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
                    var max = _options.MaxFrameBytes;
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

                        var part = await _socket.ReceiveAsync(whole.AsMemory(length, max - length), CancellationToken.None).ConfigureAwait(false);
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
            if (chunk is not null)
                ArrayPool<byte>.Shared.Return(chunk);
            if (whole is not null)
                ArrayPool<byte>.Shared.Return(whole);
        }
    }

    /// <summary>Apply one frame; false when the connection was closed for a fault in it.</summary>
    private bool Handle(ReadOnlyMemory<byte> frame)
    {
        if (Volatile.Read(ref _ending) != 0)
            return true;
        try
        {
            var reader = new MessagePackReader(frame);
            var count = reader.ReadArrayHeader();
            if (count > _options.MaxMessagesPerFrame || !TakeTokens(count))
            {
                Volatile.Write(ref _droppedForRate, 1);
                Abort();
                return false;
            }

            Volatile.Write(ref _messagesIn, _messagesIn + count);

            for (var i = 0; i < count; i++)
            {
                if (!Dispatch(ref reader))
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

    /// <summary>The first frame; false closes the connection. On success set <see cref="UserId"/>.</summary>
    private protected abstract Task<bool> HelloAsync(ReadOnlyMemory<byte> frame, CancellationToken token);

    /// <summary>One message after the hello, its operation code read; false closes the connection.</summary>
    private protected abstract bool HandleMessage(int op, int fields, ref MessagePackReader reader);

    private protected abstract void Opened();

    /// <summary>The connection ended: leave rooms, tell followers, at once.</summary>
    private protected abstract void Closed();

    private bool Dispatch(ref MessagePackReader reader)
    {
        var fields = reader.ReadArrayHeader();
        if (fields < 1)
            return false;
        var op = reader.ReadInt32();
        switch (op)
        {
            case RoomOp.Ping when fields == 2:
                Enqueue(RelayMessages.WithInt(RoomOp.Pong, reader.ReadInt32()));
                return true;
            case RoomOp.Pong when fields == 2:
                reader.ReadInt32();
                return true;
            default:
                return HandleMessage(op, fields, ref reader);
        }
    }

    private protected string? ReadName(ref MessagePackReader reader)
    {
        if (reader.NextMessagePackType != MessagePackType.String)
            return null;
        var s = reader.ReadString();
        return s is not null && s.Length <= _options.MaxNameLength ? s : null;
    }

    /// <summary>
    /// A name as its UTF-8 bytes, as <see cref="ReadName"/> would read it but with no string made of it (a
    /// relayed call's method name, only copied on); false where that gives null. Bytes that are not UTF-8
    /// come back as the name's decoding sends them, so the two never differ on the wire.
    /// </summary>
    private protected bool TryReadNameUtf8(ref MessagePackReader reader, out ReadOnlySpan<byte> utf8)
    {
        utf8 = default;
        if (reader.NextMessagePackType != MessagePackType.String)
            return false;
        var copy = reader;
        if (!reader.TryReadStringSpan(out var span) || !System.Text.Unicode.Utf8.IsValid(span))
        {
            reader = copy;
            if (ReadName(ref reader) is not { } name)
                return false;
            utf8 = System.Text.Encoding.UTF8.GetBytes(name);
            return true;
        }

        // Valid UTF-8 decodes to one UTF-16 unit per code unit below U+10000 and two above, as counted here.
        if (System.Text.Encoding.UTF8.GetCharCount(span) > _options.MaxNameLength)
            return false;
        utf8 = span;
        return true;
    }

    private bool TakeTokens(int count)
    {
        var options = _options;
        var now = Environment.TickCount64;
        _tokens = Math.Min(options.MessageBurst, _tokens + ((now - _tokensAt) * options.MaxMessagesPerSecond / 1000.0));
        _tokensAt = now;
        _tokens -= count;
        return _tokens >= 0;
    }

    // Runs while holding the writing flag: sends what is queued as long as sends complete at once (the
    // usual case on a healthy connection), with no task or state machine per message; a send that has
    // to wait finishes on the thread pool and carries on from there.
    private void Drain()
    {
        try
        {
            while (Take(out var buffer, out var length, out var count))
            {
                if (length > _options.MaxFrameBytes)
                {
                    Volatile.Write(ref _draining, SendSplitAsync(buffer, length));
                    return;
                }

                var start = HeaderRoom - HeaderLength(count);
                WriteArrayHeader(buffer.AsSpan(start), count);
                ValueTask send;
                try
                {
                    send = _socket.SendAsync(buffer.AsMemory(start, HeaderRoom + length - start), WebSocketMessageType.Binary, true, CancellationToken.None);
                }
                catch
                {
                    GiveBack(buffer);
                    throw;
                }

                if (!send.IsCompleted)
                {
                    Volatile.Write(ref _draining, FinishSendAsync(send, buffer, length));
                    return;
                }

                try
                {
                    send.GetAwaiter().GetResult();
                }
                finally
                {
                    GiveBack(buffer);
                }

                Interlocked.Add(ref _queuedBytes, -length);
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or WebSocketException or IOException or ObjectDisposedException)
        {
            Abort();
        }
    }

    /// <summary>Take what is queued; false (and the writing flag cleared) when nothing is.</summary>
    private bool Take(out byte[] buffer, out int length, out int count)
    {
        lock (_outLock)
        {
            if ((_pending is null || _pendingLength == 0) && _backlog is not null)
                Refill();
            if (_pending is null || _pendingLength == 0)
            {
                _writing = 0;
                buffer = [];
                length = count = 0;
                return false;
            }

            buffer = _pending;
            length = _pendingLength;
            count = _pendingCount;
            _pending = null;
            _pendingLength = _pendingCount = 0;
            return true;
        }
    }

    private async Task FinishSendAsync(ValueTask send, byte[] buffer, int length)
    {
        try
        {
            await send.ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is OperationCanceledException or WebSocketException or IOException or ObjectDisposedException)
        {
            Abort();
            return;
        }
        finally
        {
            GiveBack(buffer);
        }

        Interlocked.Add(ref _queuedBytes, -length);
        Drain();
    }

    /// <summary>More queued than one frame may hold (a client that fell behind): frames of whole messages.</summary>
    private async Task SendSplitAsync(byte[] buffer, int length)
    {
        var max = _options.MaxFrameBytes;
        try
        {
            var at = HeaderRoom;
            var end = HeaderRoom + length;
            while (at < end)
            {
                // Whole messages up to the limit (a single larger one goes alone).
                var reader = new MessagePackReader(buffer.AsMemory(at, end - at));
                var count = 0;
                var size = 0;
                while (!reader.End)
                {
                    var before = reader.Consumed;
                    reader.Skip();
                    var next = (int)(reader.Consumed - before);
                    if (count > 0 && HeaderRoom + size + next > max)
                        break;
                    size += next;
                    count++;
                }

                var frame = ArrayPool<byte>.Shared.Rent(HeaderRoom + size);
                try
                {
                    var header = WriteArrayHeader(frame, count);
                    buffer.AsSpan(at, size).CopyTo(frame.AsSpan(header));
                    await _socket.SendAsync(frame.AsMemory(0, header + size), WebSocketMessageType.Binary, true, CancellationToken.None).ConfigureAwait(false);
                }
                finally
                {
                    ArrayPool<byte>.Shared.Return(frame);
                }

                at += size;
                Interlocked.Add(ref _queuedBytes, -size);
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or WebSocketException or IOException or ObjectDisposedException)
        {
            Abort();
            return;
        }
        finally
        {
            GiveBack(buffer);
        }

        Drain();
    }

    private static int HeaderLength(int count) => count <= 15 ? 1 : count <= ushort.MaxValue ? 3 : 5;

    private static int WriteArrayHeader(Span<byte> into, int count)
    {
        if (count <= 15)
        {
            into[0] = (byte)(MessagePackCode.MinFixArray | count);
            return 1;
        }

        if (count <= ushort.MaxValue)
        {
            into[0] = MessagePackCode.Array16;
            System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(into[1..], (ushort)count);
            return 3;
        }

        into[0] = MessagePackCode.Array32;
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(into[1..], (uint)count);
        return 5;
    }

    /// <summary>
    /// Ends the connection from outside its read loop: <paramref name="last"/> goes out first (waited for briefly),
    /// then the connection drops.
    /// </summary>
    internal async Task EndWithAsync(byte[] last)
    {
        if (Interlocked.Exchange(ref _ending, 1) != 0)
            return;
        Enqueue(last);

        // Dropped at once, the connection could lose the message on its way out: the client, told, closes it, and
        // what it sends meanwhile is ignored. One that does not is dropped in a moment.
        await WaitBrieflyAsync(() => false).ConfigureAwait(false);
        Abort();
    }

    private protected async Task CloseAfterFlushAsync()
    {
        await WaitBrieflyAsync(() => Volatile.Read(ref _writing) == 0).ConfigureAwait(false);
        await CloseAsync(WebSocketCloseStatus.PolicyViolation, "unauthorized").ConfigureAwait(false);
    }

    // Up to two seconds, until done or the connection was aborted.
    private async Task WaitBrieflyAsync(Func<bool> done)
    {
        var deadline = Environment.TickCount64 + 2000;
        while (!done() && Environment.TickCount64 < deadline && Volatile.Read(ref _aborted) == 0)
            await Task.Delay(10).ConfigureAwait(false);
    }

    private async Task CloseAsync(WebSocketCloseStatus status, string reason)
    {
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            await _socket.CloseOutputAsync(status, reason, timeout.Token).ConfigureAwait(false);

            // Tearing the socket down at once could drop what is still on its way out; wait (briefly)
            // until the client has read it and answered or gone. Only the read loop closes, so no
            // other receive runs meanwhile.
            var sink = new byte[512];
            while (_socket.State == WebSocketState.CloseSent)
            {
                var r = await _socket.ReceiveAsync(sink.AsMemory(), timeout.Token).ConfigureAwait(false);
                if (r.MessageType == WebSocketMessageType.Close)
                    break;
            }
        }
        catch (Exception ex) when (ex is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
        }

        Abort();
    }

    private readonly record struct Waiting(byte[] Message, bool Live);
}
