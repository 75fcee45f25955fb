using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Threading.Channels;
using LaneSiege.Services.Rooms.Wire;
using MessagePack;

namespace LaneSiege.Services.Chat;

/// <summary>
/// The chat service over the server's "/chat" WebSocket. Background tasks serve the socket; events
/// are raised only in <see cref="Service"/>, on the caller's thread. The ID token travels in the first
/// frame, never in the URL.
/// </summary>
public sealed class ChatClient : IChatService
{
    private readonly Uri _endpoint;
    private readonly Func<CancellationToken, Task<string?>> _idToken;
    private readonly ConcurrentQueue<(object? Source, Action<ChatClient> Apply)> _inbound = new();
    private Link? _link;

    /// <param name="endpoint">The chat WebSocket URL, for example ws://host:port/chat.</param>
    /// <param name="idToken">Gives the signed-in user's current ID token.</param>
    public ChatClient(Uri endpoint, Func<CancellationToken, Task<string?>> idToken)
    {
        _endpoint = endpoint ?? throw new ArgumentNullException(nameof(endpoint));
        _idToken = idToken ?? throw new ArgumentNullException(nameof(idToken));
    }

    /// <summary>The WebSocket URL of this service on a server given by its base address (http or https).</summary>
    public static Uri EndpointFor(Uri serverBase)
    {
        ArgumentNullException.ThrowIfNull(serverBase);
        var builder = new UriBuilder(new Uri(serverBase, "chat"))
        {
            Scheme = serverBase.Scheme == Uri.UriSchemeHttps ? "wss" : "ws",
        };
        return builder.Uri;
    }

    public ChatConnectionState State { get; private set; } = ChatConnectionState.Disconnected;

    public bool IsConnected => State == ChatConnectionState.Connected;

    public string UserId { get; private set; } = "";

    public event Action? Connected;
    public event Action<ChatError>? Disconnected;
    public event Action<string, string>? PrivateMessageReceived;
    public event Action<string, int>? StatusUpdated;

    public void Connect(string appVersion, string userId)
    {
        if (State != ChatConnectionState.Disconnected)
            return;
        ArgumentException.ThrowIfNullOrEmpty(userId);
        UserId = userId;
        State = ChatConnectionState.Connecting;
        var link = new Link(this);
        _link = link;
        link.Start(_endpoint, _idToken, userId, appVersion ?? "");
    }

    public void Disconnect()
    {
        if (State is ChatConnectionState.Disconnected or ChatConnectionState.Disconnecting)
            return;
        State = ChatConnectionState.Disconnecting;
        _link?.Close();
    }

    public void Service()
    {
        var count = _inbound.Count;
        for (var i = 0; i < count && _inbound.TryDequeue(out var item); i++)
        {
            if (ReferenceEquals(item.Source, _link))
                item.Apply(this);
        }
    }

    public void Subscribe(IReadOnlyList<string> userIds) => SendNames(ChatOp.Subscribe, userIds);

    public void Unsubscribe(IReadOnlyList<string> userIds) => SendNames(ChatOp.Unsubscribe, userIds);

    public void SetStatus(int status)
    {
        if (_link is null || State == ChatConnectionState.Disconnecting)
            return;
        var m = new MessageWriter(ChatOp.SetStatus, 2);
        m.Write(status);
        _link.Post(m.ToArray());
    }

    public void SendPrivateMessage(string userId, string text)
    {
        if (_link is null || State == ChatConnectionState.Disconnecting || string.IsNullOrEmpty(userId))
            return;
        var m = new MessageWriter(ChatOp.Private, 3);
        m.Write(userId);
        m.Write(text ?? "");
        _link.Post(m.ToArray());
    }

    public void Dispose()
    {
        _link?.Abort();
        _link = null;
        State = ChatConnectionState.Disconnected;
    }

    private void SendNames(int op, IReadOnlyList<string> userIds)
    {
        ArgumentNullException.ThrowIfNull(userIds);
        if (_link is null || State == ChatConnectionState.Disconnecting || userIds.Count == 0)
            return;

        // The server takes at most this many per message; longer lists go in several.
        const int PerMessage = 500;
        for (var start = 0; start < userIds.Count; start += PerMessage)
        {
            var n = Math.Min(PerMessage, userIds.Count - start);
            var buffer = new System.Buffers.ArrayBufferWriter<byte>();
            var w = new MessagePackWriter(buffer);
            w.WriteArrayHeader(2);
            w.Write(op);
            w.WriteArrayHeader(n);
            for (var i = start; i < start + n; i++)
                w.Write(userIds[i]);
            w.Flush();
            _link.Post(buffer.WrittenSpan.ToArray());
        }
    }

    /// <summary>One connection: hello, then a reader, a writer and a watchdog.</summary>
    private sealed class Link(ChatClient owner)
    {
        private readonly ClientWebSocket _socket = new();
        private readonly Channel<byte[]?> _send = Channel.CreateUnbounded<byte[]?>(new UnboundedChannelOptions { SingleReader = true });
        private readonly CancellationTokenSource _cancel = new();
        private long _lastHeard = Environment.TickCount64;
        private int _ended;
        private bool _closing;

        public void Start(Uri endpoint, Func<CancellationToken, Task<string?>> idToken, string userId, string appVersion) =>
            _ = Task.Run(() => RunAsync(endpoint, idToken, userId, appVersion));

        public void Post(byte[] message) => FrameBuilder.Pack([message], FrameBuilder.MaxClientFrameBytes, f => _send.Writer.TryWrite(f));

        public void Close()
        {
            _closing = true;
            _send.Writer.TryWrite(null);
        }

        public void Abort()
        {
            _closing = true;
            End(ChatError.ClientDisconnect);
        }

        private void Raise(Action<ChatClient> apply) => owner._inbound.Enqueue((this, apply));

        private async Task RunAsync(Uri endpoint, Func<CancellationToken, Task<string?>> idToken, string userId, string appVersion)
        {
            var token = _cancel.Token;
            try
            {
                var id = await idToken(token).ConfigureAwait(false);
                if (string.IsNullOrEmpty(id))
                {
                    End(ChatError.Unauthorized);
                    return;
                }

                using (var connectTimeout = CancellationTokenSource.CreateLinkedTokenSource(token))
                {
                    connectTimeout.CancelAfter(TimeSpan.FromSeconds(10));
                    await _socket.ConnectAsync(endpoint, connectTimeout.Token).ConfigureAwait(false);
                }

                var hello = new MessageWriter(ChatOp.Hello, 4);
                hello.Write(id);
                hello.Write(userId);
                hello.Write(appVersion);
                Post(hello.ToArray());
                Interlocked.Exchange(ref _lastHeard, Environment.TickCount64);
                var writer = WriteLoopAsync(token);
                var watchdog = WatchAsync(token);
                End(await ReadLoopAsync(token).ConfigureAwait(false));
                await Task.WhenAll(writer, watchdog).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // Whatever ends the connection (refused, reset, a frame that does not parse) is reported once.
                End(_closing ? ChatError.ClientDisconnect : ChatError.ConnectionLost);
            }
            finally
            {
                _socket.Dispose();
            }
        }

        private void End(ChatError reason)
        {
            if (Interlocked.Exchange(ref _ended, 1) != 0)
                return;
            Raise(c =>
            {
                c._link = null;
                c.State = ChatConnectionState.Disconnected;
                c.Disconnected?.Invoke(reason);
            });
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
                End(_closing ? ChatError.ClientDisconnect : ChatError.ConnectionLost);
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
                    if (quiet > 10_000)
                    {
                        End(ChatError.ConnectionLost);
                        return;
                    }

                    if (quiet > 3_000)
                    {
                        var ping = new MessageWriter(RoomOp.Ping, 2);
                        ping.Write(++n);
                        Post(ping.ToArray());
                    }
                }
            }
            catch (OperationCanceledException)
            {
            }
        }

        private async Task<ChatError> ReadLoopAsync(CancellationToken token)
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
                        if (buffer.Length >= 256 * 1024)
                            return ChatError.BadRequest;
                        Array.Resize(ref buffer, buffer.Length * 2);
                    }

                    result = await _socket.ReceiveAsync(buffer.AsMemory(length), token).ConfigureAwait(false);
                    if (result.MessageType == WebSocketMessageType.Close)
                        return _closing ? ChatError.ClientDisconnect : ChatError.ConnectionLost;
                    length += result.Count;
                }
                while (!result.EndOfMessage);

                Interlocked.Exchange(ref _lastHeard, Environment.TickCount64);
                var reader = new MessagePackReader(buffer.AsMemory(0, length));
                var count = reader.ReadArrayHeader();
                for (var i = 0; i < count; i++)
                {
                    var fields = reader.ReadArrayHeader();
                    var op = reader.ReadInt32();
                    switch (op)
                    {
                        case RoomOp.Ping:
                        {
                            var pong = new MessageWriter(RoomOp.Pong, 2);
                            pong.Write(reader.ReadInt32());
                            Post(pong.ToArray());
                            break;
                        }

                        case ChatOp.Welcome:
                        {
                            var id = reader.ReadString() ?? "";
                            Raise(c =>
                            {
                                c.UserId = id;
                                c.State = ChatConnectionState.Connected;
                                c.Connected?.Invoke();
                            });
                            break;
                        }

                        case ChatOp.Refused:
                            reader.ReadInt32();
                            return ChatError.Unauthorized;
                        case ChatOp.Status:
                        {
                            var user = reader.ReadString() ?? "";
                            var status = reader.ReadInt32();
                            Raise(c => c.StatusUpdated?.Invoke(user, status));
                            break;
                        }

                        case ChatOp.PrivateFrom:
                        {
                            var from = reader.ReadString() ?? "";
                            var text = reader.ReadString() ?? "";
                            Raise(c => c.PrivateMessageReceived?.Invoke(from, text));
                            break;
                        }

                        default:
                            for (var k = 1; k < fields; k++)
                                reader.Skip();
                            break;
                    }
                }
            }
        }
    }
}
