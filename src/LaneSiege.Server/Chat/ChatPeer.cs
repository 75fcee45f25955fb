using System.Net.WebSockets;
using LaneSiege.Contract.Chat;
using LaneSiege.Server.Rooms;
using MessagePack;

namespace LaneSiege.Server.Chat;

/// <summary>
/// One chat connection. Its hello carries the ID token and the user id, accepted only when the id is
/// the signed-in user's own full name.
/// </summary>
public sealed class ChatPeer : SocketPeer
{
    /// <summary>Longest private message text.</summary>
    public const int MaxTextLength = 2048;

    private readonly ChatHub _hub;
    private IDisposable? _session;

    internal ChatPeer(ChatHub hub, WebSocket socket)
        : base(socket, hub.Limits)
    {
        _hub = hub;
    }

    /// <summary>The last status this user set (offline until then).</summary>
    internal int Status { get; set; } = ChatStatus.Offline;

    /// <summary>The signed-in account whose full name <see cref="SocketPeer.UserId"/> is.</summary>
    internal string Uid { get; private set; } = "";

    /// <summary>When it connected, as the cluster orders connections of one user (the later wins).</summary>
    internal long Connection { get; set; }

    /// <summary>Private messages of this sender still on their way to another node, so the next waits for them.</summary>
    internal Task PrivateChain { get; set; } = Task.CompletedTask;

    /// <summary>User ids this connection follows; guarded by the hub.</summary>
    internal HashSet<string> Following { get; } = new(StringComparer.Ordinal);

    private protected override void Opened() => _hub.Track(this);

    private protected override void Closed()
    {
        _hub.Leave(this);
        _session?.Dispose();
    }

    // The session this connection was opened under ended (signed out, say): it speaks for nobody now.
    private void EndSession() => _ = EndWithAsync(ChatMessages.Refused((int)ChatError.Unauthorized));

    private protected override async Task<bool> HelloAsync(ReadOnlyMemory<byte> frame, CancellationToken token)
    {
        string? idToken, userId;
        try
        {
            var reader = new MessagePackReader(frame);
            if (reader.ReadArrayHeader() != 1 || reader.ReadArrayHeader() != 4 || reader.ReadInt32() != ChatOp.Hello)
            {
                Abort();
                return false;
            }

            idToken = reader.NextMessagePackType == MessagePackType.String ? reader.ReadString() : null;
            userId = ReadName(ref reader);
            var appVersion = ReadName(ref reader);
            if (!reader.End || string.IsNullOrEmpty(idToken) || idToken.Length > 8192 || string.IsNullOrEmpty(userId) || appVersion is null)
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

        var accepted = false;
        string? uid = null;
        using (var timeout = CancellationTokenSource.CreateLinkedTokenSource(token))
        {
            timeout.CancelAfter(Options.HelloTimeout);
            try
            {
                uid = await _hub.ValidateToken(idToken, timeout.Token).ConfigureAwait(false);
                accepted = !string.IsNullOrEmpty(uid) && await _hub.CheckIdentity(uid, userId, timeout.Token).ConfigureAwait(false);
            }
            catch (Exception ex) when (!token.IsCancellationRequested && ex is not OutOfMemoryException)
            {
                // A failed check (timeout, unreadable profile) refuses the identity.
                accepted = false;
            }
        }

        if (!accepted)
        {
            Enqueue(ChatMessages.Refused((int)ChatError.Unauthorized));
            await CloseAfterFlushAsync().ConfigureAwait(false);
            return false;
        }

        Uid = uid!;
        UserId = userId;
        _session = _hub.WatchSession?.Invoke(idToken, EndSession);
        _hub.Enter(this);
        Enqueue(ChatMessages.Welcome(userId));
        return true;
    }

    private protected override bool HandleMessage(int op, int fields, ref MessagePackReader reader)
    {
        switch (op)
        {
            case ChatOp.Subscribe or ChatOp.Unsubscribe when fields == 2:
            {
                var count = reader.ReadArrayHeader();
                if (count > ChatHub.MaxSubscriptions)
                    return false;
                var users = new List<string>(count);
                for (var i = 0; i < count; i++)
                {
                    if (ReadName(ref reader) is not { Length: > 0 } user)
                        return false;
                    users.Add(user);
                }

                if (op == ChatOp.Unsubscribe)
                    _hub.Unsubscribe(this, users);
                else if (!_hub.Subscribe(this, users))
                    return false;
                return true;
            }

            case ChatOp.SetStatus when fields == 2:
                _hub.SetStatus(this, reader.ReadInt32());
                return true;
            case ChatOp.Private when fields == 3:
            {
                var to = ReadName(ref reader);
                var text = reader.NextMessagePackType == MessagePackType.String ? reader.ReadString() : null;
                if (string.IsNullOrEmpty(to) || text is null || text.Length > MaxTextLength)
                    return false;
                _hub.Private(this, to, text);
                return true;
            }

            default:
                return false;
        }
    }
}
