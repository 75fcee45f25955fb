using LaneSiege.Contract.Chat;
using LaneSiege.Server.Rooms;

namespace LaneSiege.Server.Chat;

/// <summary>
/// Presence and private messages between connected chat users. One connection per user id (a new one
/// replaces the old); statuses go to every subscriber; a dropped user turns offline for them.
/// In a cluster the users of the other nodes take part through a backplane: this hub keeps what it heard of
/// them (node, connection, status), hands their statuses to its own followers, sends private messages to the
/// node that holds the recipient, and turns a user offline when its presence is gone (its node died).
/// </summary>
public sealed class ChatHub : IDisposable
{
    /// <summary>Most users one connection may follow.</summary>
    public const int MaxSubscriptions = 1000;

    private readonly object _sync = new();
    private readonly Dictionary<string, ChatPeer> _online = new(StringComparer.Ordinal);
    private readonly Dictionary<string, HashSet<ChatPeer>> _followers = new(StringComparer.Ordinal);
    private readonly HashSet<ChatPeer> _peers = [];
    // Users of other nodes that this node's connections follow (or followed), as last heard of.
    private readonly Dictionary<string, ChatPresence> _remote = new(StringComparer.Ordinal);
    private readonly List<Lookup> _lookups = [];
    private readonly IChatBackplane? _backplane;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _sweeper;
    private long _lastConnection;
    private int _disposed;

    public ChatHub(RelayOptions limits, Rooms.RelayTokenValidator validateToken, ChatIdentityCheck checkIdentity, IChatBackplane? backplane = null,
        RelaySessionWatch? watchSession = null)
    {
        WatchSession = watchSession;
        Limits = limits ?? throw new ArgumentNullException(nameof(limits));
        ValidateToken = validateToken ?? throw new ArgumentNullException(nameof(validateToken));
        CheckIdentity = checkIdentity ?? throw new ArgumentNullException(nameof(checkIdentity));
        _backplane = backplane;
        if (backplane is not null)
        {
            backplane.Received += OnNews;
            backplane.Renewing += Renew;
        }

        _sweeper = SweepAsync(_stop.Token);
    }

    public RelayOptions Limits { get; }

    internal Rooms.RelayTokenValidator ValidateToken { get; }

    internal ChatIdentityCheck CheckIdentity { get; }

    /// <summary>Ends a connection with the session it was opened under; none when sessions are not tracked.</summary>
    internal RelaySessionWatch? WatchSession { get; }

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

    /// <summary>Make the peer the connection of its user id; an older one is dropped, on this node or another.</summary>
    internal void Enter(ChatPeer peer)
    {
        ChatPeer? previous;
        lock (_sync)
        {
            // Connections are numbered by time (and by node on a tie), so every node agrees which one is later.
            var now = DateTime.UtcNow.Ticks;
            peer.Connection = _lastConnection = Math.Max(now, _lastConnection + 1);
            _online.TryGetValue(peer.UserId, out previous);
            _online[peer.UserId] = peer;
            _remote.Remove(peer.UserId);
            _backplane?.Publish(new ChatNews(ChatNewsKind.Entered, _backplane.NodeId, peer.UserId, peer.Connection, ChatStatus.Offline));
        }

        previous?.Abort();
    }

    /// <summary>
    /// The account <paramref name="uid"/> now holds <paramref name="fullName"/> ("" for none): its connections under
    /// another name end, here and on every other node, so a released name speaks for nobody until its new holder connects.
    /// </summary>
    public void DropRenamed(string uid, string fullName)
    {
        DropRenamedHere(uid, fullName);
        _backplane?.Publish(new ChatNews(ChatNewsKind.Renamed, _backplane.NodeId, uid, Text: fullName));
    }

    private void DropRenamedHere(string uid, string fullName)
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
            _backplane?.Publish(new ChatNews(ChatNewsKind.Left, _backplane.NodeId, peer.UserId, peer.Connection));
        }
    }

    internal bool Subscribe(ChatPeer peer, IReadOnlyList<string> users)
    {
        Lookup? lookup = null;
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

                // The current status arrives at once: a connected user's last status, otherwise offline. A user this
                // node knows nothing of may be online on another node: that is asked first.
                if (_online.TryGetValue(user, out var target))
                {
                    peer.Enqueue(ChatMessages.Status(user, target.Status));
                }
                else if (_remote.TryGetValue(user, out var remote))
                {
                    peer.Enqueue(ChatMessages.Status(user, remote.Status));
                }
                else if (_backplane is null)
                {
                    peer.Enqueue(ChatMessages.Status(user, ChatStatus.Offline));
                }
                else
                {
                    lookup ??= new Lookup(peer);
                    lookup.Users.Add(user);
                }
            }

            if (lookup is not null)
                _lookups.Add(lookup);
        }

        if (lookup is not null)
            _ = LookUpAsync(lookup);
        return true;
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
            {
                Fanout(peer.UserId, ChatMessages.Status(peer.UserId, status));
                _backplane?.Publish(new ChatNews(ChatNewsKind.StatusSet, _backplane.NodeId, peer.UserId, peer.Connection, status));
            }
        }
    }

    internal void Private(ChatPeer sender, string to, string text)
    {
        ChatPeer? target;
        ChatPresence remote = default;
        var elsewhere = false;
        lock (_sync)
        {
            if (!_online.TryGetValue(to, out target) && _backplane is not null)
            {
                elsewhere = true;
                _remote.TryGetValue(to, out remote);
            }
        }

        // Delivered only while the user is connected; the sender is the server's to stamp.
        if (target is not null)
        {
            target.Enqueue(ChatMessages.Private(sender.UserId, text));
            return;
        }

        if (!elsewhere || _backplane is null)
            return;
        var message = new ChatNews(ChatNewsKind.Private, _backplane.NodeId, to, Text: text, From: sender.UserId);

        // One sender's messages keep their order, also while the recipient's node is looked up.
        sender.PrivateChain = remote.Node is { } node && sender.PrivateChain.IsCompleted
            ? SendNow(node, message)
            : SendAfterAsync(sender.PrivateChain, remote.Node, message);
    }

    private Task SendNow(string node, ChatNews message)
    {
        _backplane!.SendTo(node, message);
        return Task.CompletedTask;
    }

    private async Task SendAfterAsync(Task before, string? node, ChatNews message)
    {
        await before.ConfigureAwait(false);
        try
        {
            if (node is null)
            {
                var found = await _backplane!.PresencesAsync([message.User]).ConfigureAwait(false);
                if (!found.TryGetValue(message.User, out var presence))
                    return;
                node = presence.Node;
            }

            _backplane!.SendTo(node, message);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Undeliverable, as to a user who is offline.
        }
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

    // Users followed here whose presence was not known: asked of the cluster, then answered unless news of them came first.
    private async Task LookUpAsync(Lookup lookup)
    {
        IReadOnlyDictionary<string, ChatPresence> found;
        try
        {
            found = await _backplane!.PresencesAsync(lookup.Users).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            found = new Dictionary<string, ChatPresence>();
        }

        lock (_sync)
        {
            _lookups.Remove(lookup);
            foreach (var user in lookup.Users)
            {
                if (lookup.Told.Contains(user) || !lookup.Peer.Following.Contains(user))
                    continue;
                int status;
                if (_online.TryGetValue(user, out var local))
                {
                    status = local.Status;
                }
                else if (_remote.TryGetValue(user, out var known))
                {
                    status = known.Status;
                }
                else if (found.TryGetValue(user, out var presence) && presence.Node != _backplane!.NodeId)
                {
                    _remote[user] = presence;
                    status = presence.Status;
                }
                else
                {
                    status = ChatStatus.Offline;
                }

                lookup.Peer.Enqueue(ChatMessages.Status(user, status));
            }
        }
    }

    private void OnNews(ChatNews news)
    {
        if (news.Node == _backplane!.NodeId)
            return;
        switch (news.Kind)
        {
            case ChatNewsKind.Entered:
                Entered(news);
                break;
            case ChatNewsKind.StatusSet:
                lock (_sync)
                {
                    if (_online.ContainsKey(news.User))
                        return; // An older connection's news: the later one is here.

                    // Only users followed here are kept; the others are asked for when someone here follows them.
                    if (!_followers.ContainsKey(news.User) && !_remote.ContainsKey(news.User))
                        return;
                    if (_remote.TryGetValue(news.User, out var known) && Later(known, news.Node, news.Connection))
                        return;
                    _remote[news.User] = new ChatPresence(news.Node, news.Connection, news.Status);
                    Told(news.User, news.Status);
                }

                break;
            case ChatNewsKind.Left:
                lock (_sync)
                {
                    if (_remote.TryGetValue(news.User, out var known) && known.Node == news.Node && known.Connection == news.Connection)
                    {
                        _remote.Remove(news.User);
                        Told(news.User, ChatStatus.Offline);
                    }
                }

                break;
            case ChatNewsKind.Renamed:
                DropRenamedHere(news.User, news.Text);
                break;
            case ChatNewsKind.Private:
            {
                ChatPeer? target;
                lock (_sync)
                    _online.TryGetValue(news.User, out target);
                target?.Enqueue(ChatMessages.Private(news.From, news.Text));
                break;
            }
        }
    }

    // The user connected on another node: a connection here that is older ends (without turning the user offline).
    private void Entered(ChatNews news)
    {
        ChatPeer? replaced = null;
        lock (_sync)
        {
            if (_online.TryGetValue(news.User, out var local))
            {
                if (Later(new ChatPresence(_backplane!.NodeId, local.Connection, local.Status), news.Node, news.Connection))
                    return; // Ours is the later one: the other node drops its own when it hears of ours.
                _online.Remove(news.User);
                replaced = local;
            }
            else if (_remote.TryGetValue(news.User, out var known) && Later(known, news.Node, news.Connection))
            {
                return;
            }
            else if (!_followers.ContainsKey(news.User) && !_remote.ContainsKey(news.User))
            {
                return;
            }

            // Followers keep the status they were shown until the new connection sets its own, as on one node.
            _remote[news.User] = new ChatPresence(news.Node, news.Connection, ChatStatus.Offline);
        }

        replaced?.Abort();
    }

    private static bool Later(ChatPresence known, string node, long connection) =>
        known.Connection > connection || (known.Connection == connection && string.CompareOrdinal(known.Node, node) > 0);

    // Caller holds _sync: a status of another node's user goes to this node's followers; a lookup under way leaves it be.
    private void Told(string user, int status)
    {
        foreach (var lookup in _lookups)
        {
            if (lookup.Users.Contains(user))
                lookup.Told.Add(user);
        }

        Fanout(user, ChatMessages.Status(user, status));
    }

    // Every renewal keeps this node's presences alive and checks those of the others: a user whose presence is gone
    // (its node died without a word) turns offline here.
    private void Renew()
    {
        List<ChatNews> mine;
        Dictionary<string, ChatPresence> theirs;
        lock (_sync)
        {
            mine = [.. _online.Values.Select(p => new ChatNews(ChatNewsKind.StatusSet, _backplane!.NodeId, p.UserId, p.Connection, p.Status))];
            theirs = new Dictionary<string, ChatPresence>(_remote, StringComparer.Ordinal);
        }

        _backplane!.Renew(mine);
        if (theirs.Count > 0)
            _ = CheckRemoteAsync(theirs);
    }

    private async Task CheckRemoteAsync(Dictionary<string, ChatPresence> seen)
    {
        IReadOnlyDictionary<string, ChatPresence> now;
        try
        {
            now = await _backplane!.PresencesAsync(seen.Keys).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return;
        }

        lock (_sync)
        {
            foreach (var (user, then) in seen)
            {
                // Only what nothing has changed since it was read.
                if (!_remote.TryGetValue(user, out var current) || current != then || now.ContainsKey(user))
                    continue;
                _remote.Remove(user);
                Told(user, ChatStatus.Offline);
            }
        }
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

    /// <summary>Users a subscription asked about that this node did not know, while the cluster is asked.</summary>
    private sealed class Lookup(ChatPeer peer)
    {
        public ChatPeer Peer { get; } = peer;

        public HashSet<string> Users { get; } = new(StringComparer.Ordinal);

        /// <summary>Users whose status reached the followers meanwhile: the lookup's answer for them is older.</summary>
        public HashSet<string> Told { get; } = new(StringComparer.Ordinal);
    }
}
