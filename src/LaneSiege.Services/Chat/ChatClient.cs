/*
 * Keeps one chat connection and turns its socket traffic into state changes and events. Connect
 * creates a Link, which decodes each server message and puts the resulting action on the _inbound
 * queue instead of running it. Service then applies those actions, so events and the move to
 * Connected happen there, and it must keep being called after Connect and after Disconnect. Calls
 * that send pack one MessagePack array, op first, and post it to the current link.
 */
using System.Collections.Concurrent;
using LaneSiege.Contract.Chat;
using LaneSiege.Contract.Rooms;
using LaneSiege.Services.Http;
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
    /// <summary>
    /// Each action is paired with the Link that queued it, so that Service can tell the current
    /// connection's actions from those of an earlier one.
    /// </summary>
    private readonly ConcurrentQueue<(object? Source, Action<ChatClient> Apply)> _inbound = new();
    /// <summary>
    /// Null while there is no connection: set by Connect, cleared by Dispose or by the action
    /// OnEnded queues. It is already set while connecting, so the send methods test this and not
    /// IsConnected.
    /// </summary>
    private Link? _link;

    /// <param name="endpoint">The chat WebSocket URL, for example ws://host:port/chat.</param>
    /// <param name="idToken">Gives the signed-in user's current ID token.</param>
    public ChatClient(Uri endpoint, Func<CancellationToken, Task<string?>> idToken)
    {
        _endpoint = endpoint ?? throw new ArgumentNullException(nameof(endpoint));
        _idToken = idToken ?? throw new ArgumentNullException(nameof(idToken));
    }

    /// <summary>The WebSocket URL of this service on a server given by its base address (http or https).</summary>
    public static Uri EndpointFor(Uri serverBase) => ServerHttp.WebSocketEndpoint(serverBase, "chat");

    public ChatConnectionState State { get; private set; } = ChatConnectionState.Disconnected;

    public bool IsConnected => State == ChatConnectionState.Connected;

    /// <summary>
    /// Holds the id given to Connect until the Welcome message replaces it with the server's, and
    /// keeps its last value after the connection ends.
    /// </summary>
    public string UserId { get; private set; } = "";

    public event Action? Connected;
    public event Action<ChatError>? Disconnected;
    public event Action<string, string>? PrivateMessageReceived;
    public event Action<string, int>? StatusUpdated;

    public void Connect(string appVersion, string userId)
    {
        if (State != ChatConnectionState.Disconnected)
            return;
        // Checked before any state changes, so a rejected id leaves the client Disconnected and
        // free to connect again.
        ArgumentException.ThrowIfNullOrEmpty(userId);
        UserId = userId;
        State = ChatConnectionState.Connecting;
        var link = new Link(this, userId, appVersion ?? "");
        _link = link;
        link.Start(_endpoint, _idToken);
    }

    public void Disconnect()
    {
        if (State is ChatConnectionState.Disconnected or ChatConnectionState.Disconnecting)
            return;
        // Only asks the link to close. _link stays set, so that the action OnEnded queues still
        // matches in Service, which then raises Disconnected.
        State = ChatConnectionState.Disconnecting;
        _link?.Close();
    }

    public void Service()
    {
        // The count is taken once, so actions arriving during the loop wait for the next call and
        // a busy server cannot hold up the frame. With 3 queued and a fourth arriving meanwhile,
        // this call handles 3.
        var count = _inbound.Count;
        for (var i = 0; i < count && _inbound.TryDequeue(out var item); i++)
        {
            // Compared for each item, because an event handler may call Dispose or Connect in
            // mid-loop; what the old link queued is then dropped.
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
        // The field count includes the op: op and status make 2.
        var m = new MessageWriter(ChatOp.SetStatus, 2);
        m.Write(status);
        _link.PostMessage(m.ToArray());
    }

    public void SendPrivateMessage(string userId, string text)
    {
        if (_link is null || State == ChatConnectionState.Disconnecting || string.IsNullOrEmpty(userId))
            return;
        var m = new MessageWriter(ChatOp.Private, 3);
        m.Write(userId);
        m.Write(text ?? "");
        _link.PostMessage(m.ToArray());
    }

    public void Dispose()
    {
        // Clearing _link makes Service drop whatever this link has queued or still queues, so no
        // Disconnected event follows a Dispose.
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
        // For 1200 ids start takes 0, 500 and 1000, giving messages of 500, 500 and 200 names.
        for (var start = 0; start < userIds.Count; start += PerMessage)
        {
            var n = Math.Min(PerMessage, userIds.Count - start);
            var buffer = new System.Buffers.ArrayBufferWriter<byte>();
            var w = new MessagePackWriter(buffer);
            // Two fields whatever the number of names: the op, then one nested array holding them.
            w.WriteArrayHeader(2);
            w.Write(op);
            w.WriteArrayHeader(n);
            for (var i = start; i < start + n; i++)
                w.Write(userIds[i]);
            // The writer buffers, so without the flush WrittenSpan could miss the last bytes.
            w.Flush();
            _link.PostMessage(buffer.WrittenSpan.ToArray());
        }
    }

    /// <summary>One connection: the chat protocol over a <see cref="ServerSocket{TError}"/>.</summary>
    private sealed class Link(ChatClient owner, string userId, string appVersion)
        : ServerSocket<ChatError>(Errors, MaxFrameBytes)
    {
        private const int MaxFrameBytes = 256 * 1024;

        /// <summary>
        /// Static because it is passed to the base constructor, where instance members cannot be
        /// used yet.
        /// </summary>
        private static readonly SocketErrors<ChatError> Errors = new(
            ClientDisconnect: ChatError.ClientDisconnect,
            ConnectionLost: ChatError.ConnectionLost,
            Unauthorized: ChatError.Unauthorized,
            BadRequest: ChatError.BadRequest);

        protected override byte[] Hello(string idToken)
        {
            var hello = new MessageWriter(ChatOp.Hello, 4);
            hello.Write(idToken);
            hello.Write(userId);
            hello.Write(appVersion);
            return hello.ToArray();
        }

        /// <summary>
        /// Link and state are reset before the event is raised, so a Disconnected handler can call
        /// Connect at once.
        /// </summary>
        protected override void OnEnded(ChatError reason) => Raise(c =>
        {
            c._link = null;
            c.State = ChatConnectionState.Disconnected;
            c.Disconnected?.Invoke(reason);
        });

        /// <summary>
        /// Fields are read into locals first, since a queued delegate cannot capture the ref
        /// reader. The result is null unless the server refused the connection.
        /// </summary>
        protected override ChatError? OnMessage(int op, int fields, ref MessagePackReader reader)
        {
            switch (op)
            {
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
                    // The number sent with a refusal is read and dropped; each refusal becomes
                    // Unauthorized.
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
                    // An op not listed here is skipped and gives no error.
                    SkipRest(ref reader, fields);
                    break;
            }

            return null;
        }

        private void Raise(Action<ChatClient> apply) => owner._inbound.Enqueue((this, apply));
    }
}
