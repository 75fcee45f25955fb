using System.Buffers;
using System.Buffers.Binary;
using System.Net.WebSockets;
using LaneSiege.Contract.Rooms;
using MessagePack;

namespace LaneSiege.Bench.Relay;

/// <summary>
/// One bench client on a raw socket: it joins its room, then sends stream ticks (16-byte values) and
/// remote calls (24-byte arguments), each stamped with its sequence number, its own index and its send
/// time; it checks what it receives for loss, order and routing and records the relay latency.
/// </summary>
internal sealed class LoadClient
{
    private const int StreamPayload = 16;
    private const int CallPayload = 24;

    private readonly ClientWebSocket _socket = new();
    private readonly byte[] _stream;
    private readonly byte[] _call;
    private readonly int _streamMark;
    private readonly int _callMark;
    private int _lastSeqFromPartner;
    private Task? _waiting;

    public LoadClient(int index)
    {
        Index = index;
        Partner = index ^ 1;

        // The frames are built once; the stamp (seq, index, time) is written into the payload per send.
        var streamView = IsCreator ? 3 : ViewIds.Make(2, 1);
        _stream = Frame(RoomOp.Stream, streamView, null, StreamPayload, out _streamMark);
        _call = Frame(RoomOp.RemoteCall, 3, "PUNTakeDMG", CallPayload, out _callMark);
    }

    public int Index { get; }

    public int Partner { get; }

    public bool IsCreator => (Index & 1) == 0;

    public int Sent;
    public int SentInWindow;
    public long ReceivedInWindow;
    public long OutOfOrder;
    public long Misrouted;
    public long Received;

    /// <summary>Seconds (bench clock) of this client's next send (its next stream tick in the peer's cadence).</summary>
    public double NextSend;

    /// <summary>Seconds (bench clock) of this client's next call in the peer's cadence.</summary>
    public double NextCall;

    public async Task ConnectAsync(Uri endpoint)
    {
        await _socket.ConnectAsync(endpoint, CancellationToken.None);
        var hello = new MessageWriter(RoomOp.Hello, 4);
        hello.Write("token:u" + Index);
        hello.Write("v1");
        hello.Write("u" + Index);
        await SendMessageAsync(hello.ToArray());
        await ExpectAsync(RoomOp.Welcome);
    }

    public async Task EnterRoomAsync()
    {
        var room = "bench-" + (Index >> 1);
        if (IsCreator)
        {
            var m = new MessageWriter(RoomOp.CreateRoom, 7);
            m.Write(room);
            m.Write(2);
            m.Write(true);
            m.Write(true);
            m.Write(true);
            m.Write((int)RoomType.PvP);
            await SendMessageAsync(m.ToArray());
        }
        else
        {
            var m = new MessageWriter(RoomOp.JoinRoom, 2);
            m.Write(room);
            await SendMessageAsync(m.ToArray());
        }

        await ExpectAsync(RoomOp.JoinedRoom);
        if (!IsCreator)
        {
            var create = new MessageWriter(RoomOp.Create, 10);
            create.Write(ViewIds.Make(2, 1));
            create.Write("Unit");
            for (var i = 0; i < 6; i++)
                create.Write(0f);
            create.Write(1f);
            await SendMessageAsync(create.ToArray());
        }
    }

    /// <summary>
    /// Send a call or a stream tick; false, sending nothing, while this client's previous send is still
    /// waiting for the socket, so that one full socket never holds up the sending thread's other clients
    /// (which would lower the offered load).
    /// </summary>
    public bool TrySend(bool isCall, long nowMicros, bool inWindow)
    {
        if (_waiting is { IsCompleted: false })
            return false;
        _waiting = null;
        var frame = isCall ? _call : _stream;
        var mark = isCall ? _callMark : _streamMark;
        Sent++;
        BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(mark), Sent);
        BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(mark + 4), Index);
        BinaryPrimitives.WriteUInt32LittleEndian(frame.AsSpan(mark + 8), (uint)nowMicros);
        if (inWindow)
            SentInWindow++;

        // The socket copies the frame before it returns, so the next stamp may be written at once.
        var send = _socket.SendAsync(frame.AsMemory(), WebSocketMessageType.Binary, true, CancellationToken.None);
        if (send.IsCompleted)
            send.GetAwaiter().GetResult();
        else
            _waiting = send.AsTask();
        return true;
    }

    public async Task ReceiveLoopAsync(Func<long> nowMicros, Func<long, bool> inWindow, LatencyHistogram latency, LateBySecond late, CancellationToken stop)
    {
        var buffer = new byte[64 * 1024];

        // Stopping aborts the socket, as a token given to each receive would, without a registration per receive.
        using var stopping = stop.Register(static s => ((ClientWebSocket)s!).Abort(), _socket);
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var length = 0;
                ValueWebSocketReceiveResult r;
                do
                {
                    r = await _socket.ReceiveAsync(buffer.AsMemory(length), CancellationToken.None);
                    if (r.MessageType == WebSocketMessageType.Close)
                        return;
                    length += r.Count;
                }
                while (!r.EndOfMessage);
                var now = nowMicros();
                Read(buffer.AsMemory(0, length), now, inWindow, latency, late);
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or WebSocketException or ObjectDisposedException)
        {
        }
    }

    public async Task CloseAsync()
    {
        try
        {
            using var timeout = new CancellationTokenSource(2000);
            await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", timeout.Token);
        }
        catch (Exception ex) when (ex is OperationCanceledException or WebSocketException or ObjectDisposedException)
        {
        }

        _socket.Dispose();
    }

    private void Read(ReadOnlyMemory<byte> frame, long now, Func<long, bool> inWindow, LatencyHistogram latency, LateBySecond late)
    {
        var reader = new MessagePackReader(frame);
        var count = reader.ReadArrayHeader();
        Span<byte> stamp = stackalloc byte[12];
        for (var i = 0; i < count; i++)
        {
            var fields = reader.ReadArrayHeader();
            var op = reader.ReadInt32();

            // What the relay sends on, or (from the bare relay) the very message the partner sent.
            var skip = op switch
            {
                RoomOp.StreamFrom => 2, // sender actor, view id
                RoomOp.RemoteCallFrom => 3, // sender actor, view id, method
                RoomOp.Stream => 1, // view id
                RoomOp.RemoteCall => 4, // view id, method, receivers, buffered
                _ => -1,
            };
            if (skip < 0)
            {
                for (var k = 1; k < fields; k++)
                    reader.Skip();
                continue;
            }

            for (var k = 0; k < skip; k++)
                reader.Skip();
            var payload = reader.ReadBytes()!.Value;
            var inner = new MessagePackReader(payload);
            var bytes = inner.ReadBytes()!.Value;
            bytes.Slice(0, 12).CopyTo(stamp);
            var seq = BinaryPrimitives.ReadInt32LittleEndian(stamp);
            var from = BinaryPrimitives.ReadInt32LittleEndian(stamp[4..]);
            // Micros since the bench started, in 32 bits: good for over an hour.
            var sentAt = (long)BinaryPrimitives.ReadUInt32LittleEndian(stamp[8..]);
            Received++;
            if (from != Partner)
            {
                Misrouted++;
                continue;
            }

            if (seq != _lastSeqFromPartner + 1)
                OutOfOrder++;
            _lastSeqFromPartner = Math.Max(_lastSeqFromPartner, seq);
            if (inWindow(sentAt))
            {
                ReceivedInWindow++;
                latency.Record(now - sentAt);
                late.Record(sentAt, now - sentAt);
            }
        }
    }

    private async Task SendMessageAsync(byte[] message)
    {
        byte[]? frame = null;
        FrameBuilder.Pack([message], int.MaxValue, f => frame = f);
        await _socket.SendAsync(frame!, WebSocketMessageType.Binary, true, CancellationToken.None);
    }

    private async Task ExpectAsync(int op)
    {
        var buffer = new byte[16 * 1024];
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (true)
        {
            var r = await _socket.ReceiveAsync(buffer.AsMemory(), timeout.Token);
            if (r.MessageType == WebSocketMessageType.Close)
                throw new InvalidOperationException("The relay closed a bench connection.");
            if (!r.EndOfMessage)
                continue;
            var reader = new MessagePackReader(buffer.AsMemory(0, r.Count));
            var count = reader.ReadArrayHeader();
            for (var i = 0; i < count; i++)
            {
                var fields = reader.ReadArrayHeader();
                var got = reader.ReadInt32();
                for (var k = 1; k < fields; k++)
                    reader.Skip();
                if (got == op)
                    return;
            }
        }
    }

    /// <summary>A one-message frame whose payload is a MessagePack bin of <paramref name="payload"/> bytes in all.</summary>
    private static byte[] Frame(int op, int viewId, string? method, int payload, out int stampAt)
    {
        var inner = new byte[payload];
        inner[0] = MessagePackCode.Bin8;
        inner[1] = (byte)(payload - 2);
        var m = new MessageWriter(op, method is null ? 3 : 6);
        m.Write(viewId);
        if (method is not null)
        {
            m.Write(method);
            m.Write((int)RemoteReceivers.Others);
            m.Write(false);
        }

        m.WriteBytes(inner);
        var message = m.ToArray();
        byte[]? frame = null;
        FrameBuilder.Pack([message], int.MaxValue, f => frame = f);

        // The stamp sits right after the inner bin header, at the end of the frame.
        stampAt = frame!.Length - payload + 2;
        return frame;
    }
}
