using System.Net.WebSockets;
using System.Threading.Channels;
using LaneSiege.Contract.Rooms;
using MessagePack;

namespace LaneSiege.Services;

/// <summary>
/// One WebSocket connection to a LaneSiege server speaking frames of messages: the ID token in a first
/// (hello) frame, then a reader, a writer that sends frames in order, and a watchdog that pings a quiet
/// server and gives up on a silent one. Pings are answered here; every other message goes to
/// <see cref="OnMessage"/>. The end is reported once, through <see cref="OnEnded"/>, from a background thread.
/// </summary>
internal abstract class ServerSocket<TError>
    where TError : struct
{
    private static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan PingAfter = TimeSpan.FromSeconds(3);
    private static readonly TimeSpan SilenceLimit = TimeSpan.FromSeconds(10);

    private readonly SocketErrors<TError> _errors;
    private readonly int _maxFrameBytes;
    private readonly ClientWebSocket _socket = new();
    private readonly Channel<byte[]?> _send = Channel.CreateUnbounded<byte[]?>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource _cancel = new();
    private long _lastHeard = Environment.TickCount64;
    private int _ended;
    private bool _closing;

    /// <param name="errors">What each way of ending is reported as.</param>
    /// <param name="maxFrameBytes">Largest frame accepted from the server.</param>
    protected ServerSocket(SocketErrors<TError> errors, int maxFrameBytes)
    {
        _errors = errors;
        _maxFrameBytes = maxFrameBytes;
    }

    /// <summary>Connect on a background task; <paramref name="idToken"/> is asked first, then <see cref="Hello"/> is sent.</summary>
    public void Start(Uri endpoint, Func<CancellationToken, Task<string?>> idToken) =>
        _ = Task.Run(() => RunAsync(endpoint, idToken));

    /// <summary>Queue a ready frame.</summary>
    public void PostFrame(byte[] frame) => _send.Writer.TryWrite(frame);

    /// <summary>Queue one message as a frame of its own.</summary>
    public void PostMessage(byte[] message) => FrameBuilder.Pack([message], FrameBuilder.MaxClientFrameBytes, PostFrame);

    /// <summary>Send what is queued, then close the socket.</summary>
    public void Close()
    {
        _closing = true;
        _send.Writer.TryWrite(null);
    }

    /// <summary>End at once, dropping what is queued.</summary>
    public void Abort()
    {
        _closing = true;
        End(_errors.ClientDisconnect);
    }

    /// <summary>The first message, carrying the ID token.</summary>
    protected abstract byte[] Hello(string idToken);

    /// <summary>
    /// Read one message whose op is already read (<paramref name="fields"/> counts the op too); unknown ones
    /// are skipped whole. Returns the reason to end the connection with, or null to go on.
    /// </summary>
    protected abstract TError? OnMessage(int op, int fields, ref MessagePackReader reader);

    /// <summary>The connection ended; called once.</summary>
    protected abstract void OnEnded(TError reason);

    /// <summary>Skip the rest of a message after its op.</summary>
    protected static void SkipRest(ref MessagePackReader reader, int fields)
    {
        for (var k = 1; k < fields; k++)
            reader.Skip();
    }

    private TError Lost => _closing ? _errors.ClientDisconnect : _errors.ConnectionLost;

    private async Task RunAsync(Uri endpoint, Func<CancellationToken, Task<string?>> idToken)
    {
        var token = _cancel.Token;
        try
        {
            var id = await idToken(token).ConfigureAwait(false);
            if (string.IsNullOrEmpty(id))
            {
                End(_errors.Unauthorized);
                return;
            }

            using (var connectTimeout = CancellationTokenSource.CreateLinkedTokenSource(token))
            {
                connectTimeout.CancelAfter(ConnectTimeout);
                await _socket.ConnectAsync(endpoint, connectTimeout.Token).ConfigureAwait(false);
            }

            PostMessage(Hello(id));
            Interlocked.Exchange(ref _lastHeard, Environment.TickCount64);
            var writer = WriteLoopAsync(token);
            var watchdog = WatchAsync(token);
            End(await ReadLoopAsync(token).ConfigureAwait(false));
            await Task.WhenAll(writer, watchdog).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Whatever ends the connection (refused, reset, a frame that does not parse) is reported once.
            End(Lost);
        }
        finally
        {
            _socket.Dispose();
        }
    }

    private void End(TError reason)
    {
        if (Interlocked.Exchange(ref _ended, 1) != 0)
            return;
        OnEnded(reason);
        _send.Writer.TryComplete();
        try
        {
            _cancel.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }

        _socket.Abort();
    }

    private async Task WriteLoopAsync(CancellationToken token)
    {
        try
        {
            await foreach (var frame in _send.Reader.ReadAllAsync(token).ConfigureAwait(false))
            {
                if (frame is null)
                {
                    using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                    await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", timeout.Token).ConfigureAwait(false);
                    return;
                }

                await _socket.SendAsync(frame, WebSocketMessageType.Binary, true, token).ConfigureAwait(false);
            }
        }
        catch (Exception ex) when (ex is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            End(Lost);
        }
    }

    private async Task WatchAsync(CancellationToken token)
    {
        var n = 0;
        try
        {
            using var timer = new PeriodicTimer(TimeSpan.FromSeconds(1));
            while (await timer.WaitForNextTickAsync(token).ConfigureAwait(false))
            {
                var quiet = Environment.TickCount64 - Interlocked.Read(ref _lastHeard);
                if (quiet > SilenceLimit.TotalMilliseconds)
                {
                    End(_errors.ConnectionLost);
                    return;
                }

                if (quiet > PingAfter.TotalMilliseconds)
                {
                    var ping = new MessageWriter(RoomOp.Ping, 2);
                    ping.Write(++n);
                    PostMessage(ping.ToArray());
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private async Task<TError> ReadLoopAsync(CancellationToken token)
    {
        var buffer = new byte[16 * 1024];
        while (true)
        {
            var length = 0;
            ValueWebSocketReceiveResult result;
            do
            {
                if (length == buffer.Length)
                {
                    if (buffer.Length >= _maxFrameBytes)
                        return _errors.BadRequest;
                    Array.Resize(ref buffer, Math.Min(_maxFrameBytes, buffer.Length * 2));
                }

                result = await _socket.ReceiveAsync(buffer.AsMemory(length), token).ConfigureAwait(false);
                if (result.MessageType == WebSocketMessageType.Close)
                    return Lost;
                length += result.Count;
            }
            while (!result.EndOfMessage);

            Interlocked.Exchange(ref _lastHeard, Environment.TickCount64);
            if (ReadFrame(buffer.AsMemory(0, length)) is { } stop)
                return stop;
        }
    }

    private TError? ReadFrame(ReadOnlyMemory<byte> frame)
    {
        var reader = new MessagePackReader(frame);
        var count = reader.ReadArrayHeader();
        for (var i = 0; i < count; i++)
        {
            var fields = reader.ReadArrayHeader();
            var op = reader.ReadInt32();
            if (op == RoomOp.Ping)
            {
                var pong = new MessageWriter(RoomOp.Pong, 2);
                pong.Write(reader.ReadInt32());
                PostMessage(pong.ToArray());
                continue;
            }

            if (OnMessage(op, fields, ref reader) is { } stop)
                return stop;
        }

        return null;
    }
}
