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
    private readonly IAttemptLimiter _failedJoins;
    private readonly RelayNameLookup _nameOf;
    private readonly IRoomDirectory? _directory;
    private int _disposed;
    // Guards the move of a closing connection's count into the total, so a scrape never sees it twice or not at all.
    private readonly Lock _countLock = new();
    // Open connections and rooms per account.
    private readonly Lock _userLock = new();
    private readonly Dictionary<string, int> _connectionsByUser = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _roomsByUser = new(StringComparer.Ordinal);
    private long _closedMessages;
    private long _queueDrops;
    private long _limitsHit;

    /// <summary>
    /// A hub; <paramref name="nameOf"/> gives a user's full name for coop room invitations (without one a user's id is
    /// its name). In a cluster, <paramref name="directory"/> lists the rooms of every node and <paramref name="failedJoins"/>
    /// counts an account's failed joins on all of them; alone, rooms are only this hub's and joins are counted here.
    /// With <paramref name="watchSession"/>, a connection ends when the session it was opened under ends.
    /// </summary>
    public RelayHub(RelayOptions options, RelayTokenValidator validateToken, RelayNameLookup? nameOf = null, TimeProvider? time = null,
        IRoomDirectory? directory = null, IAttemptLimiter? failedJoins = null, RelaySessionWatch? watchSession = null)
    {
        WatchSession = watchSession;
        Options = options ?? throw new ArgumentNullException(nameof(options));
        ValidateToken = validateToken ?? throw new ArgumentNullException(nameof(validateToken));
        _nameOf = nameOf ?? ((uid, _) => ValueTask.FromResult<string?>(uid));
        NamesFollowAccounts = nameOf is not null;
        _directory = directory;
        _failedJoins = failedJoins ?? new SlidingWindowLimiter(Math.Max(1, options.FailedJoinsPerMinute), TimeSpan.FromMinutes(1), time ?? TimeProvider.System);
        _sweeper = SweepAsync(_stop.Token);
    }

    public RelayOptions Options { get; }

    internal RelayTokenValidator ValidateToken { get; }

    /// <summary>Ends a connection with the session it was opened under; none when sessions are not tracked.</summary>
    internal RelaySessionWatch? WatchSession { get; }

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

    /// <summary>Refusals by a limit since the start: connections or rooms per account, failed joins, and connections dropped for their message rate.</summary>
    public long LimitsHit => Interlocked.Read(ref _limitsHit);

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
        if (peer.DroppedForRate)
            LimitHit();
    }

    /// <summary>Counts a connection of <paramref name="userId"/>; false when the account has as many as it may.</summary>
    internal bool TryAdmitConnection(string userId)
    {
        if (TryCount(_connectionsByUser, userId, Options.MaxConnectionsPerUser))
            return true;
        LimitHit();
        return false;
    }

    internal void ReleaseConnection(string userId) => Uncount(_connectionsByUser, userId);

    private void LimitHit() => Interlocked.Increment(ref _limitsHit);

    internal void Create(RelayPeer peer, string name, RoomOptions options)
    {
        // One account cannot hold open rooms (and their buffers) without bound.
        if (!TryCount(_roomsByUser, peer.UserId, Options.MaxRoomsPerUser))
        {
            LimitHit();
            peer.Enqueue(RelayMessages.JoinFailed(RoomOp.CreateRoom, RoomError.TooManyOpen));
            return;
        }

        var room = new RelayRoom(peer.Version, name, options) { CreatorUser = peer.UserId, Directory = _directory };
        if (_directory is null)
        {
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

            return;
        }

        if (_rooms.ContainsKey((peer.Version, name)))
        {
            Uncount(_roomsByUser, peer.UserId);
            peer.Enqueue(RelayMessages.JoinFailed(RoomOp.CreateRoom, RoomError.NameTaken));
            return;
        }

        peer.Joining = true;
        _ = CreateListedAsync(peer, room, _directory);
    }

    // In a cluster a name is taken for every node first, then the room opens here.
    private async Task CreateListedAsync(RelayPeer peer, RelayRoom room, IRoomDirectory directory)
    {
        var claimed = await directory.ClaimAsync(room).ConfigureAwait(false);
        lock (room.Sync)
        {
            peer.Joining = false;
            if (!claimed)
            {
                Uncount(_roomsByUser, peer.UserId);
                peer.Enqueue(RelayMessages.JoinFailed(RoomOp.CreateRoom, RoomError.NameTaken));
                return;
            }

            if (peer.IsGone || !_rooms.TryAdd((room.Version, room.Name), room))
            {
                directory.Release(room);
                Uncount(_roomsByUser, peer.UserId);
                peer.Enqueue(RelayMessages.JoinFailed(RoomOp.CreateRoom, RoomError.NameTaken));
                return;
            }

            room.Add(peer, created: true);
        }

        if (peer.IsGone)
            Leave(peer);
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
    /// In a cluster a room held by another node is answered with that node's address, where the client asks again.
    /// </summary>
    internal void Join(RelayPeer peer, string name) => AfterJoinCount(peer, name, JoinCounted);

    /// <summary>
    /// Counts a join as failed until it succeeds (so parallel guesses cannot all pass the limit first), then
    /// goes on with <paramref name="join"/>; when the count has to wait, the peer's later requests wait too.
    /// </summary>
    private void AfterJoinCount(RelayPeer peer, string name, Action<RelayPeer, string, Attempt> join)
    {
        var counting = _failedJoins.TryAcquireAsync(peer.UserId);
        if (counting.IsCompletedSuccessfully)
        {
            join(peer, name, counting.Result);
            return;
        }

        peer.Joining = true;
        _ = JoinAfterCountAsync(peer, name, counting, join);
    }

    private async Task JoinAfterCountAsync(RelayPeer peer, string name, ValueTask<Attempt> counting, Action<RelayPeer, string, Attempt> join)
    {
        Attempt attempt;
        try
        {
            attempt = await counting.ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // A count that cannot be kept lets nobody guess.
            attempt = new Attempt(false, TimeSpan.Zero, default);
        }

        peer.Joining = false;
        if (peer.IsGone)
            return;
        join(peer, name, attempt);
        // The connection may have closed while it joined: its leave has run already, so leave again.
        if (peer.IsGone)
            Leave(peer);
    }

    private void JoinCounted(RelayPeer peer, string name, Attempt attempt)
    {
        if (!attempt.Allowed)
        {
            LimitHit();
            peer.Enqueue(RelayMessages.JoinFailed(RoomOp.JoinRoom, RoomError.TooManyAttempts));
            return;
        }

        if (!_rooms.TryGetValue((peer.Version, name), out var room))
        {
            if (_directory is null)
            {
                FailJoin(peer, RoomError.RoomNotFound);
                return;
            }

            peer.Joining = true;
            _ = JoinElsewhereAsync(peer, name, attempt, _directory);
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

    // The room is not here: the directory tells whether another node holds it. The client is sent there, and its
    // join is counted there; here it is not.
    private async Task JoinElsewhereAsync(RelayPeer peer, string name, Attempt attempt, IRoomDirectory directory)
    {
        RoomLocation? location;
        try
        {
            location = await directory.LocateAsync(peer.Version, name).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            location = null;
        }

        peer.Joining = false;
        if (location is null)
        {
            FailJoin(peer, RoomError.RoomNotFound);
            return;
        }

        Refund(peer, attempt);
        peer.Enqueue(RelayMessages.Redirect(location.Url, RoomOp.JoinRoom, location.Name));
    }

    private async Task JoinInvitedAsync(RelayPeer peer, RelayRoom room, Attempt attempt)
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
    private void AdmitOrFail(RelayPeer peer, RelayRoom room, bool invited, Attempt attempt)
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

        Refund(peer, attempt);
        room.Add(peer, created: false);
    }

    private void Refund(RelayPeer peer, Attempt attempt)
    {
        var refunding = _failedJoins.RefundAsync(peer.UserId, attempt);
        if (!refunding.IsCompletedSuccessfully)
            _ = ObserveAsync(refunding);
    }

    private static async Task ObserveAsync(ValueTask pending)
    {
        try
        {
            await pending.ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // A refund that did not reach the shared store leaves one attempt counted until the window passes.
        }
    }

    private static void FailJoin(RelayPeer peer, RoomError error)
    {
        peer.Enqueue(RelayMessages.JoinFailed(RoomOp.JoinRoom, error));
    }

    /// <summary>
    /// Join any open, visible PvP room with space. In a cluster the directory picks it among every node's rooms
    /// and holds its seat; a room on another node is answered with that node's address and the room's name.
    /// </summary>
    internal void JoinRandom(RelayPeer peer)
    {
        if (_directory is null)
        {
            JoinRandomHere(peer);
            return;
        }

        peer.Joining = true;
        _ = JoinRandomListedAsync(peer, _directory);
    }

    private async Task JoinRandomListedAsync(RelayPeer peer, IRoomDirectory directory)
    {
        RoomLocation? found;
        try
        {
            found = await directory.FindRandomAsync(peer.Version).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Without the directory this node's own rooms are still there to search.
            found = null;
        }

        peer.Joining = false;
        if (peer.IsGone)
            return;
        if (found is not null && found.Node != directory.NodeId)
        {
            peer.Enqueue(RelayMessages.Redirect(found.Url, RoomOp.JoinRandom, found.Name));
            return;
        }

        if (found is null || !TryJoinFound(peer, found.Name))
            JoinRandomHere(peer);
        if (peer.IsGone)
            Leave(peer);
    }

    /// <summary>
    /// A client sent here by a random search on another node takes the room it was given, if that room still takes
    /// random joiners; otherwise the search found nothing. Counted as a failed join unless it succeeds, as named joins are.
    /// </summary>
    internal void JoinFound(RelayPeer peer, string name) => AfterJoinCount(peer, name, JoinFoundCounted);

    private void JoinFoundCounted(RelayPeer peer, string name, Attempt attempt)
    {
        if (attempt.Allowed && TryJoinFound(peer, name))
        {
            Refund(peer, attempt);
            return;
        }

        _directory?.GiveBack(peer.Version, name);
        if (!attempt.Allowed)
            LimitHit();
        peer.Enqueue(RelayMessages.JoinFailed(RoomOp.JoinRandom, attempt.Allowed ? RoomError.NoRoomFree : RoomError.TooManyAttempts));
    }

    private bool TryJoinFound(RelayPeer peer, string name)
    {
        if (!_rooms.TryGetValue((peer.Version, name), out var room))
            return false;
        lock (room.Sync)
        {
            if (!room.TakesRandom)
                return false;
            room.Add(peer, created: false);
            _directory?.Arrived(room);
            return true;
        }
    }

    private void JoinRandomHere(RelayPeer peer)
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
