using LaneSiege.Contract.Rooms;

namespace LaneSiege.Server.Rooms;

/// <summary>
/// One room of the relay: its players by actor number, its master client, and the buffer of kept
/// creations and remote calls replayed in order to later joiners. All access holds <see cref="Sync"/>.
/// </summary>
public sealed class RelayRoom
{
    private readonly List<RelayPeer> _players = [];
    private readonly List<Buffered> _buffer = [];
    private long _bufferedBytes;
    private readonly Dictionary<int, int> _objects = [];
    private readonly HashSet<string> _invited = new(StringComparer.Ordinal);
    private int _nextActor = 1;

    internal RelayRoom(string version, string name, RoomOptions options)
    {
        Version = version;
        Name = name;
        Type = options.Type;
        MaxPlayers = Math.Max(0, options.MaxPlayers);
        IsVisible = options.IsVisible;
        IsOpen = options.IsOpen;
        CleanupOnLeave = options.CleanupOnLeave;
    }

    internal object Sync { get; } = new();

    /// <summary>The cluster's room directory, told of every change of players or flags; null on a lone server.</summary>
    internal IRoomDirectory? Directory { get; init; }

    public string Version { get; }

    public string Name { get; }

    /// <summary>The account that created the room (its rooms are counted).</summary>
    internal string CreatorUser { get; init; } = "";

    public RoomType Type { get; }

    public int MaxPlayers { get; }

    public bool IsVisible { get; private set; }

    public bool IsOpen { get; private set; }

    public bool CleanupOnLeave { get; }

    public int MasterActor { get; private set; }

    /// <summary>Set once the last player left; a closed room takes nobody.</summary>
    public bool IsEmptied { get; private set; }

    public int PlayerCount
    {
        get
        {
            lock (Sync)
                return _players.Count;
        }
    }

    internal int BufferedCount
    {
        get
        {
            lock (Sync)
                return _buffer.Count;
        }
    }

    /// <summary>Bytes of the kept messages.</summary>
    public long BufferedBytes
    {
        get
        {
            lock (Sync)
                return _bufferedBytes;
        }
    }

    internal bool IsFull => MaxPlayers > 0 && _players.Count >= MaxPlayers;

    /// <summary>A coop room admits only the players its host invited.</summary>
    public bool IsInviteOnly => Type == RoomType.Coop;

    /// <summary>Whether the host invited this full name, for tests and diagnostics.</summary>
    public bool IsInvited(string fullName)
    {
        lock (Sync)
            return HasInvited(fullName);
    }

    /// <summary>Whether the host invited this full name; caller holds <see cref="Sync"/>.</summary>
    internal bool HasInvited(string? fullName) => fullName is not null && _invited.Contains(fullName);

    /// <summary>The master client lets <paramref name="fullName"/> in; false when the sender may not invite.</summary>
    internal bool Invite(RelayPeer sender, string fullName, int maxInvites)
    {
        lock (Sync)
        {
            if (!IsInviteOnly || sender.Actor != MasterActor || sender.Room != this)
                return false;
            if (_invited.Count < maxInvites || _invited.Contains(fullName))
                _invited.Add(fullName);
            return true;
        }
    }

    /// <summary>Whether a random join may land here; caller holds <see cref="Sync"/>.</summary>
    internal bool TakesRandom => !IsEmptied && Type == RoomType.PvP && IsOpen && IsVisible && !IsFull;

    /// <summary>Admit a player; caller holds <see cref="Sync"/> and has checked the room takes it.</summary>
    internal void Add(RelayPeer peer, bool created)
    {
        var actor = _nextActor++;
        peer.EnterRoom(this, actor);
        if (MasterActor == 0)
            MasterActor = actor;
        var joined = RelayMessages.PlayerNick(RoomOp.PlayerJoined, actor, peer.NickName);
        foreach (var other in _players)
            other.Enqueue(joined);
        _players.Add(peer);
        peer.Enqueue(RelayMessages.JoinedRoom(this, actor, created, _players));
        if (_buffer.Count > 0)
        {
            var kept = new byte[_buffer.Count][];
            for (var i = 0; i < kept.Length; i++)
                kept[i] = _buffer[i].Message;
            peer.EnqueueReplay(kept);
        }

        Directory?.Changed(this);
    }

    /// <summary>Remove a player; returns true when the room is now empty.</summary>
    internal bool Remove(RelayPeer peer)
    {
        lock (Sync)
        {
            var index = _players.IndexOf(peer);
            if (index < 0)
                return _players.Count == 0;
            _players.RemoveAt(index);
            var actor = peer.Actor;
            if (_players.Count == 0)
            {
                IsEmptied = true;
                // Nothing refers to the room's messages any more: the memory goes back at the next collection.
                _buffer.Clear();
                _buffer.TrimExcess();
                _bufferedBytes = 0;
                _objects.Clear();
                Directory?.Changed(this);
                return true;
            }

            if (CleanupOnLeave)
            {
                _buffer.RemoveAll(b => b.Sender == actor || ViewIds.CreatorOf(b.ViewId) == actor);
                _bufferedBytes = _buffer.Sum(b => (long)b.Message.Length);
                var owned = _objects.Where(kv => kv.Value == actor).Select(kv => kv.Key).ToList();
                foreach (var id in owned)
                    _objects.Remove(id);
            }

            var left = RelayMessages.WithInt(RoomOp.PlayerLeft, actor);
            foreach (var other in _players)
                other.Enqueue(left);
            if (MasterActor == actor)
            {
                // The longest-staying player takes over.
                MasterActor = _players[0].Actor;
                var changed = RelayMessages.WithInt(RoomOp.MasterChanged, MasterActor);
                foreach (var other in _players)
                    other.Enqueue(changed);
            }

            Directory?.Changed(this);
            return false;
        }
    }

    internal void SetFlags(RelayPeer sender, bool visible, bool open)
    {
        lock (Sync)
        {
            if (sender.Actor != MasterActor)
            {
                sender.Enqueue(RelayMessages.WithInt(RoomOp.Denied, (int)RoomError.InvalidOperation));
                return;
            }

            IsVisible = visible;
            IsOpen = open;
            Broadcast(RelayMessages.RoomFlags(visible, open), except: null);
            Directory?.Changed(this);
        }
    }

    internal void SetNick(RelayPeer sender, string nick)
    {
        lock (Sync)
            Broadcast(RelayMessages.PlayerNick(RoomOp.NickChanged, sender.Actor, nick), except: sender);
    }

    internal void RemoteCall(RelayPeer sender, int viewId, ReadOnlySpan<byte> method, RemoteReceivers receivers, bool buffered,
        ReadOnlySpan<byte> args, int maxBuffered, long maxBufferedBytes)
    {
        var message = RelayMessages.RemoteCall(sender.Actor, viewId, method, args);
        lock (Sync)
        {
            if (receivers == RemoteReceivers.MasterClient)
            {
                foreach (var p in _players)
                {
                    if (p.Actor == MasterActor && !ReferenceEquals(p, sender))
                        p.Enqueue(message);
                }

                return;
            }

            if (buffered && _buffer.Count < maxBuffered && _bufferedBytes + message.Length <= maxBufferedBytes)
            {
                _buffer.Add(new Buffered(sender.Actor, viewId, message.ToArray()));
                _bufferedBytes += message.Length;
            }
            Broadcast(message, except: sender);
        }
    }

    internal void Stream(RelayPeer sender, int viewId, ReadOnlySpan<byte> values)
    {
        lock (Sync)
        {
            if (ControllerOf(viewId) != sender.Actor)
                return; // Not (or no longer) the writer, for example right after a master switch.
            Broadcast(RelayMessages.Stream(sender.Actor, viewId, values), except: sender);
        }
    }

    /// <summary>Record and relay a creation; false when the id is not the sender's to use.</summary>
    internal bool Create(RelayPeer sender, int viewId, string template, ReadOnlySpan<float> pose, int maxBuffered, long maxBufferedBytes)
    {
        if (ViewIds.CreatorOf(viewId) != sender.Actor || viewId % ViewIds.PerActor == 0)
            return false;
        var message = RelayMessages.Create(sender.Actor, viewId, template, pose);
        lock (Sync)
        {
            if (_objects.ContainsKey(viewId))
                return false;
            _objects[viewId] = sender.Actor;
            if (_buffer.Count < maxBuffered && _bufferedBytes + message.Length <= maxBufferedBytes)
            {
                _buffer.Add(new Buffered(sender.Actor, viewId, message));
                _bufferedBytes += message.Length;
            }
            Broadcast(message, except: sender);
            return true;
        }
    }

    /// <summary>Relay a destruction; false when the sender may not destroy that object.</summary>
    internal bool Destroy(RelayPeer sender, int viewId)
    {
        lock (Sync)
        {
            if (ViewIds.IsSceneId(viewId))
            {
                if (sender.Actor != MasterActor)
                    return false;
            }
            else if (!_objects.ContainsKey(viewId) || ControllerOf(viewId) != sender.Actor)
            {
                return false;
            }

            _objects.Remove(viewId);
            if (_buffer.RemoveAll(b => b.ViewId == viewId) > 0)
                _bufferedBytes = _buffer.Sum(b => (long)b.Message.Length);
            Broadcast(RelayMessages.Destroy(sender.Actor, viewId), except: sender);
            return true;
        }
    }

    // Caller holds Sync.
    private int ControllerOf(int viewId)
    {
        if (ViewIds.IsSceneId(viewId))
            return MasterActor;
        var owner = _objects.TryGetValue(viewId, out var o) ? o : ViewIds.CreatorOf(viewId);
        foreach (var p in _players)
        {
            if (p.Actor == owner)
                return owner;
        }

        // The owner left a room that keeps its objects.
        return MasterActor;
    }

    private void Broadcast(ReadOnlySpan<byte> message, RelayPeer? except)
    {
        foreach (var p in _players)
        {
            if (!ReferenceEquals(p, except))
                p.Enqueue(message);
        }
    }

    private readonly record struct Buffered(int Sender, int ViewId, byte[] Message);
}
