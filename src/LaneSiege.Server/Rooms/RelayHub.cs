using System.Collections.Concurrent;
using LaneSiege.Contract.Rooms;
using LaneSiege.Server.Auth;

namespace LaneSiege.Server.Rooms;

/// <summary>
/// The rooms of the relay and its live connections. Rooms are kept per game version, so peers of
/// different versions never meet. Independent of how connections are authenticated.
/// </summary>
public sealed class RelayHub : IDisposable
{
    private readonly ConcurrentDictionary<(string Version, string Name), RelayRoom> _rooms = new();
    private readonly ConcurrentDictionary<RelayPeer, byte> _peers = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _sweeper;
    private readonly SlidingWindowLimiter _failedJoins;
    private readonly RelayNameLookup _nameOf;
    private int _disposed;
    // Guards the move of a closing connection's count into the total, so a scrape never sees it twice or not at all.
    private readonly Lock _countLock = new();
    // Open connections and rooms per account.
    private readonly Lock _userLock = new();
    private readonly Dictionary<string, int> _connectionsByUser = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _roomsByUser = new(StringComparer.Ordinal);
    private long _closedMessages;
    private long _queueDrops;

    /// <summary>A hub; <paramref name="nameOf"/> gives a user's full name for coop room invitations (without one a user's id is its name).</summary>
    public RelayHub(RelayOptions options, RelayTokenValidator validateToken, RelayNameLookup? nameOf = null, TimeProvider? time = null)
    {
        Options = options ?? throw new ArgumentNullException(nameof(options));
        ValidateToken = validateToken ?? throw new ArgumentNullException(nameof(validateToken));
        _nameOf = nameOf ?? ((uid, _) => ValueTask.FromResult<string?>(uid));
        NamesFollowAccounts = nameOf is not null;
        _failedJoins = new SlidingWindowLimiter(Math.Max(1, options.FailedJoinsPerMinute), TimeSpan.FromMinutes(1), time ?? TimeProvider.System);
        _sweeper = SweepAsync(_stop.Token);
    }

    public RelayOptions Options { get; }

    internal RelayTokenValidator ValidateToken { get; }

    /// <summary>Rooms alive now.</summary>
    public int RoomCount => _rooms.Count;

    /// <summary>Connections open now.</summary>
    public int ConnectionCount => _peers.Count;

    /// <summary>
    /// Whether a player's nickname is its account's name (the profile's player name) rather than what its client
    /// says; so with accounts, a player cannot show up under someone else's name.
    /// </summary>
    public bool NamesFollowAccounts { get; }

    /// <summary>The nickname of <paramref name="uid"/>: its full name without the tag, empty when its account has no name yet.</summary>
    internal async ValueTask<string> NickOfAsync(string uid, CancellationToken token)
    {
        var full = await _nameOf(uid, token).ConfigureAwait(false) ?? "";
        var tagged = full.Length > 5 && full[^5] == '#' && full[^4..].All(char.IsAsciiDigit);
        return tagged ? full[..^5] : full;
    }

    /// <summary>A room by version and name, for tests and diagnostics.</summary>
    public RelayRoom? FindRoom(string version, string name) => _rooms.GetValueOrDefault((version, name));

    /// <summary>Messages received from clients since the start (closed connections included).</summary>
    public long MessagesReceived
    {
        get
        {
            lock (_countLock)
            {
                var sum = _closedMessages;
                foreach (var peer in _peers.Keys)
                    sum += peer.MessagesIn;
                return sum;
            }
        }
    }

    /// <summary>Connections dropped since the start because their client stopped reading.</summary>
    public long QueueDrops => Interlocked.Read(ref _queueDrops);

    internal void Track(RelayPeer peer) => _peers[peer] = 0;

    internal void Untrack(RelayPeer peer)
    {
        lock (_countLock)
        {
            if (!_peers.TryRemove(peer, out _))
                return;
            _closedMessages += peer.MessagesIn;
        }

        if (peer.DroppedForQueue)
            Interlocked.Increment(ref _queueDrops);
    }

    /// <summary>Counts a connection of <paramref name="userId"/>; false when the account has as many as it may.</summary>
    internal bool TryAdmitConnection(string userId) => TryCount(_connectionsByUser, userId, Options.MaxConnectionsPerUser);

    internal void ReleaseConnection(string userId) => Uncount(_connectionsByUser, userId);

    internal void Create(RelayPeer peer, string name, RoomOptions options)
    {
        // One account cannot hold open rooms (and their buffers) without bound.
        if (!TryCount(_roomsByUser, peer.UserId, Options.MaxRoomsPerUser))
        {
            peer.Enqueue(RelayMessages.JoinFailed(RoomOp.CreateRoom, RoomError.TooManyOpen));
            return;
        }

        var room = new RelayRoom(peer.Version, name, options) { CreatorUser = peer.UserId };
        lock (room.Sync)
        {
            if (!_rooms.TryAdd((peer.Version, name), room))
            {
                Uncount(_roomsByUser, peer.UserId);
                peer.Enqueue(RelayMessages.JoinFailed(RoomOp.CreateRoom, RoomError.NameTaken));
                return;
            }

            room.Add(peer, created: true);
        }
    }

    private bool TryCount(Dictionary<string, int> counts, string userId, int max)
    {
        lock (_userLock)
        {
            var n = counts.GetValueOrDefault(userId);
            if (n >= max)
                return false;
            counts[userId] = n + 1;
            return true;
        }
    }

    private void Uncount(Dictionary<string, int> counts, string userId)
    {
        lock (_userLock)
        {
            if (counts.TryGetValue(userId, out var n))
            {
                if (n <= 1)
                    counts.Remove(userId);
                else
                    counts[userId] = n - 1;
            }
        }
    }

    /// <summary>
    /// Join a named room. Failed joins count against the account, so room names cannot be guessed at speed;
    /// a coop room first looks up the joiner's full name and takes it only when its host invited that name.
    /// </summary>
    internal void Join(RelayPeer peer, string name)
    {
        // Counted as failed until it succeeds, so parallel guesses cannot all pass the limit first.
        if (!_failedJoins.TryAcquire(peer.UserId, out _, out var attempt))
        {
            peer.Enqueue(RelayMessages.JoinFailed(RoomOp.JoinRoom, RoomError.TooManyAttempts));
            return;
        }

        if (!_rooms.TryGetValue((peer.Version, name), out var room))
        {
            FailJoin(peer, RoomError.RoomNotFound);
            return;
        }

        if (!room.IsInviteOnly)
        {
            lock (room.Sync)
                AdmitOrFail(peer, room, invited: true, attempt);
            return;
        }

        peer.Joining = true;
        _ = JoinInvitedAsync(peer, room, attempt);
    }

    private async Task JoinInvitedAsync(RelayPeer peer, RelayRoom room, DateTimeOffset attempt)
    {
        string? fullName;
        try
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
            timeout.CancelAfter(Options.HelloTimeout);
            fullName = await _nameOf(peer.UserId, timeout.Token).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // An unreadable profile admits nobody.
            fullName = null;
        }

        lock (room.Sync)
        {
            peer.Joining = false;
            if (!peer.IsGone)
                AdmitOrFail(peer, room, room.HasInvited(fullName), attempt);
        }

        // The connection may have ended while the name was looked up: it must not stay in the room.
        if (peer.IsGone)
            Leave(peer);
    }

    // Caller holds room.Sync.
    private void AdmitOrFail(RelayPeer peer, RelayRoom room, bool invited, DateTimeOffset attempt)
    {
        var error = room.IsEmptied ? RoomError.RoomNotFound
            : !invited ? RoomError.NotInvited
            : !room.IsOpen ? RoomError.RoomClosed
            : room.IsFull ? RoomError.RoomFull
            : RoomError.None;
        if (error != RoomError.None)
        {
            FailJoin(peer, error);
            return;
        }

        _failedJoins.Refund(peer.UserId, attempt);
        room.Add(peer, created: false);
    }

    private static void FailJoin(RelayPeer peer, RoomError error)
    {
        peer.Enqueue(RelayMessages.JoinFailed(RoomOp.JoinRoom, error));
    }

    internal void JoinRandom(RelayPeer peer)
    {
        foreach (var (key, room) in _rooms)
        {
            if (key.Version != peer.Version)
                continue;
            lock (room.Sync)
            {
                if (!room.TakesRandom)
                    continue;
                room.Add(peer, created: false);
                return;
            }
        }

        peer.Enqueue(RelayMessages.JoinFailed(RoomOp.JoinRandom, RoomError.NoRoomFree));
    }

    /// <summary>Take the peer out of its room at once; an emptied room is dropped.</summary>
    internal void Leave(RelayPeer peer)
    {
        var room = peer.Room;
        if (room is null)
            return;
        var emptied = room.Remove(peer);
        peer.ExitRoom();
        if (emptied && _rooms.TryRemove(new KeyValuePair<(string, string), RelayRoom>((room.Version, room.Name), room)))
            Uncount(_roomsByUser, room.CreatorUser);
    }

    public void Dispose()
    {
        // Called when the server starts stopping and again when its services are disposed.
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
            return;
        _stop.Cancel();
        foreach (var peer in _peers.Keys)
            peer.Abort();
        try
        {
            _sweeper.GetAwaiter().GetResult();
        }
        catch (OperationCanceledException)
        {
        }

        _stop.Dispose();
    }

    // One loop pings quiet connections and drops silent ones, instead of a timer per connection.
    private async Task SweepAsync(CancellationToken stop)
    {
        var period = TimeSpan.FromMilliseconds(Math.Clamp(Options.PingAfter.TotalMilliseconds / 3, 20, 1000));
        using var timer = new PeriodicTimer(period);
        while (await timer.WaitForNextTickAsync(stop).ConfigureAwait(false))
        {
            var now = Environment.TickCount64;
            foreach (var peer in _peers.Keys)
                peer.CheckLiveness(now);
        }
    }
}
