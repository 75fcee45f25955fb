using LaneSiege.Contract.Chat;
using LaneSiege.Server.Rooms;

namespace LaneSiege.Server.Chat;

/// <summary>
/// Presence and private messages between connected chat users. One connection per user id (a new one
/// replaces the old); statuses go to every subscriber; a dropped user turns offline for them.
/// </summary>
public sealed class ChatHub : IDisposable
{
    /// <summary>Most users one connection may follow.</summary>
    public const int MaxSubscriptions = 1000;

    private readonly object _sync = new();
    private readonly Dictionary<string, ChatPeer> _online = new(StringComparer.Ordinal);
    private readonly Dictionary<string, HashSet<ChatPeer>> _followers = new(StringComparer.Ordinal);
    private readonly HashSet<ChatPeer> _peers = [];
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _sweeper;
    private int _disposed;

    public ChatHub(RelayOptions limits, Rooms.RelayTokenValidator validateToken, ChatIdentityCheck checkIdentity)
    {
        Limits = limits ?? throw new ArgumentNullException(nameof(limits));
        ValidateToken = validateToken ?? throw new ArgumentNullException(nameof(validateToken));
        CheckIdentity = checkIdentity ?? throw new ArgumentNullException(nameof(checkIdentity));
        _sweeper = SweepAsync(_stop.Token);
    }

    public RelayOptions Limits { get; }

    internal Rooms.RelayTokenValidator ValidateToken { get; }

    internal ChatIdentityCheck CheckIdentity { get; }

    /// <summary>Users connected now.</summary>
    public int OnlineCount
    {
        get
        {
            lock (_sync)
                return _online.Count;
        }
    }

    internal void Track(ChatPeer peer)
    {
        lock (_sync)
            _peers.Add(peer);
    }

    /// <summary>Make the peer the connection of its user id; an older one is dropped.</summary>
    internal void Enter(ChatPeer peer)
    {
        ChatPeer? previous;
        lock (_sync)
        {
            _online.TryGetValue(peer.UserId, out previous);
            _online[peer.UserId] = peer;
        }

        previous?.Abort();
    }

    /// <summary>
    /// The account <paramref name="uid"/> now holds <paramref name="fullName"/> ("" for none): its connections under
    /// another name end, so a released name speaks for nobody until its new holder connects.
    /// </summary>
    public void DropRenamed(string uid, string fullName)
    {
        List<ChatPeer> stale = [];
        lock (_sync)
        {
            foreach (var p in _peers)
            {
                if (p.Uid == uid && p.UserId.Length > 0 && !string.Equals(p.UserId, fullName, StringComparison.Ordinal))
                    stale.Add(p);
            }
        }

        foreach (var p in stale)
            p.Abort();
    }

    internal void Leave(ChatPeer peer)
    {
        lock (_sync)
        {
            _peers.Remove(peer);
            foreach (var target in peer.Following)
            {
                if (_followers.TryGetValue(target, out var set) && set.Remove(peer) && set.Count == 0)
                    _followers.Remove(target);
            }

            peer.Following.Clear();
            if (peer.UserId.Length == 0 || !_online.TryGetValue(peer.UserId, out var current) || !ReferenceEquals(current, peer))
                return;
            _online.Remove(peer.UserId);
            Fanout(peer.UserId, ChatMessages.Status(peer.UserId, ChatStatus.Offline));
        }
    }

    internal bool Subscribe(ChatPeer peer, IReadOnlyList<string> users)
    {
        lock (_sync)
        {
            if (peer.Following.Count + users.Count > MaxSubscriptions)
                return false;
            foreach (var user in users)
            {
                if (!peer.Following.Add(user))
                    continue;
                if (!_followers.TryGetValue(user, out var set))
                    _followers[user] = set = [];
                set.Add(peer);

                // The current status arrives at once: a connected user's last status, otherwise offline.
                var status = _online.TryGetValue(user, out var target) ? target.Status : ChatStatus.Offline;
                peer.Enqueue(ChatMessages.Status(user, status));
            }

            return true;
        }
    }

    internal void Unsubscribe(ChatPeer peer, IReadOnlyList<string> users)
    {
        lock (_sync)
        {
            foreach (var user in users)
            {
                if (peer.Following.Remove(user) && _followers.TryGetValue(user, out var set) && set.Remove(peer) && set.Count == 0)
                    _followers.Remove(user);
            }
        }
    }

    internal void SetStatus(ChatPeer peer, int status)
    {
        lock (_sync)
        {
            peer.Status = status;
            if (_online.TryGetValue(peer.UserId, out var current) && ReferenceEquals(current, peer))
                Fanout(peer.UserId, ChatMessages.Status(peer.UserId, status));
        }
    }

    internal void Private(ChatPeer sender, string to, string text)
    {
        ChatPeer? target;
        lock (_sync)
            _online.TryGetValue(to, out target);

        // Delivered only while the user is connected; the sender is the server's to stamp.
        target?.Enqueue(ChatMessages.Private(sender.UserId, text));
    }

    public void Dispose()
    {
        // Called when the server starts stopping and again when its services are disposed.
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
            return;
        _stop.Cancel();
        ChatPeer[] peers;
        lock (_sync)
            peers = [.. _peers];
        foreach (var p in peers)
            p.Abort();
        try
        {
            _sweeper.GetAwaiter().GetResult();
        }
        catch (OperationCanceledException)
        {
        }

        _stop.Dispose();
    }

    // Caller holds _sync.
    private void Fanout(string user, byte[] message)
    {
        if (!_followers.TryGetValue(user, out var set))
            return;
        foreach (var follower in set)
            follower.Enqueue(message);
    }

    private async Task SweepAsync(CancellationToken stop)
    {
        var period = TimeSpan.FromMilliseconds(Math.Clamp(Limits.PingAfter.TotalMilliseconds / 3, 20, 1000));
        using var timer = new PeriodicTimer(period);
        while (await timer.WaitForNextTickAsync(stop).ConfigureAwait(false))
        {
            ChatPeer[] peers;
            lock (_sync)
                peers = [.. _peers];
            var now = Environment.TickCount64;
            foreach (var p in peers)
                p.CheckLiveness(now);
        }
    }
}
