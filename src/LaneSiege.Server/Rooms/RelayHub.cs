using System.Collections.Concurrent;
using LaneSiege.Services.Rooms;
using LaneSiege.Services.Rooms.Wire;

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
    private int _disposed;
    // Guards the move of a closing connection's count into the total, so a scrape never sees it twice or not at all.
    private readonly Lock _countLock = new();
    private long _closedMessages;
    private long _queueDrops;

    public RelayHub(RelayOptions options, RelayTokenValidator validateToken)
    {
        Options = options ?? throw new ArgumentNullException(nameof(options));
        ValidateToken = validateToken ?? throw new ArgumentNullException(nameof(validateToken));
        _sweeper = SweepAsync(_stop.Token);
    }

    public RelayOptions Options { get; }

    internal RelayTokenValidator ValidateToken { get; }

    /// <summary>Rooms alive now.</summary>
    public int RoomCount => _rooms.Count;

    /// <summary>Connections open now.</summary>
    public int ConnectionCount => _peers.Count;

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

    internal void Create(RelayPeer peer, string name, RoomOptions options)
    {
        var room = new RelayRoom(peer.Version, name, options);
        lock (room.Sync)
        {
            if (!_rooms.TryAdd((peer.Version, name), room))
            {
                peer.Enqueue(RelayMessages.JoinFailed(RoomOp.CreateRoom, RoomError.NameTaken));
                return;
            }

            room.Add(peer, created: true);
        }
    }

    internal void Join(RelayPeer peer, string name)
    {
        if (!_rooms.TryGetValue((peer.Version, name), out var room))
        {
            peer.Enqueue(RelayMessages.JoinFailed(RoomOp.JoinRoom, RoomError.RoomNotFound));
            return;
        }

        lock (room.Sync)
        {
            var error = room.IsEmptied ? RoomError.RoomNotFound
                : !room.IsOpen ? RoomError.RoomClosed
                : room.IsFull ? RoomError.RoomFull
                : RoomError.None;
            if (error != RoomError.None)
            {
                peer.Enqueue(RelayMessages.JoinFailed(RoomOp.JoinRoom, error));
                return;
            }

            room.Add(peer, created: false);
        }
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
        if (emptied)
            _rooms.TryRemove(new KeyValuePair<(string, string), RelayRoom>((room.Version, room.Name), room));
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
