using System.Collections.Concurrent;
using System.Globalization;
using LaneSiege.Contract.Rooms;
using LaneSiege.Server.Rooms;
using StackExchange.Redis;

namespace LaneSiege.Server.Cluster;

/// <summary>
/// The room directory in Redis. Each room is a hash (node, address, type, flags, players, seats) that lives
/// <see cref="ClusterNode.Lifetime"/> unless its node renews it, so the rooms of a node that died drop out within
/// that time. Rooms a random join may land in are also in one sorted set per game version, scored by when their
/// entry expires; a search takes the first live one with a free seat and holds that seat for the searcher
/// for a few seconds, so two searchers on two nodes are not both sent to one last seat. All of it runs in scripts,
/// one step each, on Redis's own clock.
/// </summary>
public sealed class RedisRoomDirectory : IRoomDirectory
{
    /// <summary>How long a seat found by a random search stays held for the searcher.</summary>
    public static readonly TimeSpan SeatHold = TimeSpan.FromSeconds(5);

    // KEYS: room, random set. ARGV: node, url, type, visible, open, players, max, lifetime ms, name, takes random, claim.
    private const string WriteScript = """
        local owner = redis.call('HGET', KEYS[1], 'node')
        if ARGV[11] == '1' then
          if owner then return 0 end
        elseif owner and owner ~= ARGV[1] then
          return 0
        end
        redis.call('HSET', KEYS[1], 'node', ARGV[1], 'url', ARGV[2], 'type', ARGV[3], 'visible', ARGV[4], 'open', ARGV[5], 'players', ARGV[6], 'max', ARGV[7])
        redis.call('PEXPIRE', KEYS[1], ARGV[8])
        if ARGV[10] == '1' then
          local t = redis.call('TIME')
          redis.call('ZADD', KEYS[2], t[1] * 1000 + math.floor(t[2] / 1000) + tonumber(ARGV[8]), ARGV[9])
        else
          redis.call('ZREM', KEYS[2], ARGV[9])
        end
        return 1
        """;

    // KEYS: room, random set. ARGV: node, name.
    private const string RemoveScript = """
        if redis.call('HGET', KEYS[1], 'node') == ARGV[1] then
          redis.call('DEL', KEYS[1])
          redis.call('ZREM', KEYS[2], ARGV[2])
        end
        return 1
        """;

    // KEYS: room. ARGV: node.
    private const string ArrivedScript = """
        if redis.call('HGET', KEYS[1], 'node') == ARGV[1] and tonumber(redis.call('HGET', KEYS[1], 'held') or '0') > 0 then
          redis.call('HINCRBY', KEYS[1], 'held', -1)
        end
        return 1
        """;

    // KEYS: random set. ARGV: room key prefix, hold ms. Seats held for searchers on their way count as taken until
    // they arrive or the hold runs out.
    private const string FindScript = """
        local t = redis.call('TIME')
        local now = t[1] * 1000 + math.floor(t[2] / 1000)
        redis.call('ZREMRANGEBYSCORE', KEYS[1], '-inf', now)
        for _, name in ipairs(redis.call('ZRANGE', KEYS[1], 0, 63)) do
          local key = ARGV[1] .. name
          local r = redis.call('HMGET', key, 'node', 'url', 'type', 'visible', 'open', 'players', 'max', 'held', 'held_until')
          if not r[1] then
            redis.call('ZREM', KEYS[1], name)
          else
            local held = 0
            if tonumber(r[9] or '0') > now then held = tonumber(r[8] or '0') end
            local max = tonumber(r[7])
            if r[3] == '0' and r[4] == '1' and r[5] == '1' and (max == 0 or tonumber(r[6]) + held < max) then
              redis.call('HSET', key, 'held', held + 1, 'held_until', now + tonumber(ARGV[2]))
              return {name, r[1], r[2]}
            end
          end
        end
        return false
        """;

    private readonly ClusterNode _node;
    private readonly ILogger _log;
    private readonly ConcurrentDictionary<RelayRoom, byte> _mine = new();
    private readonly string _lifetimeMs;
    private volatile string? _url;

    public RedisRoomDirectory(ClusterNode node, ILogger log)
    {
        _node = node ?? throw new ArgumentNullException(nameof(node));
        _log = log;
        _lifetimeMs = ((long)node.Lifetime.TotalMilliseconds).ToString(CultureInfo.InvariantCulture);
        node.Renewing += RenewAll;
        _ = RememberUrlAsync();
    }

    public string NodeId => _node.Id;

    /// <summary>Rooms this node holds and renews.</summary>
    public int OwnCount => _mine.Count;

    public async Task<bool> ClaimAsync(RelayRoom room)
    {
        ArgumentNullException.ThrowIfNull(room);
        var url = await _node.Url.ConfigureAwait(false);
        RedisValue[] args;
        lock (room.Sync)
            args = Arguments(room, url, claim: true);
        bool claimed;
        try
        {
            claimed = !_node.IsConnected || (long)await _node.Db.ScriptEvaluateAsync(WriteScript, Keys(room), args).ConfigureAwait(false) == 1;
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            // Without Redis the room still opens here; the heartbeats list it once Redis answers again.
            _log.LogWarning("Room name not claimed in the directory: {ExceptionType}", e.GetType().Name);
            claimed = true;
        }

        if (claimed)
            _mine[room] = 0;
        return claimed;
    }

    public void Release(RelayRoom room)
    {
        ArgumentNullException.ThrowIfNull(room);
        _mine.TryRemove(room, out _);
        Send(RemoveScript, Keys(room), [_node.Id, room.Name]);
    }

    public void Changed(RelayRoom room)
    {
        ArgumentNullException.ThrowIfNull(room);
        if (!_mine.ContainsKey(room))
            return;
        if (room.IsEmptied)
        {
            Release(room);
            return;
        }

        if (_url is { } url)
            Send(WriteScript, Keys(room), Arguments(room, url, claim: false));
    }

    public void Arrived(RelayRoom room)
    {
        ArgumentNullException.ThrowIfNull(room);
        if (_mine.ContainsKey(room))
            Send(ArrivedScript, [RoomKey(room.Version, room.Name)], [_node.Id]);
    }

    public void GiveBack(string version, string name) => Send(ArrivedScript, [RoomKey(version, name)], [_node.Id]);

    public async Task<RoomLocation?> LocateAsync(string version, string name)
    {
        if (!_node.IsConnected)
            return null;
        var entry = await _node.Db.HashGetAsync(RoomKey(version, name), ["node", "url"]).ConfigureAwait(false);
        if (entry[0].IsNull || entry[1].IsNull || (string?)entry[0] == _node.Id)
            return null;
        return new RoomLocation(name, (string)entry[0]!, (string)entry[1]!);
    }

    public async Task<RoomLocation?> FindRandomAsync(string version)
    {
        if (!_node.IsConnected)
            return null;
        var found = await _node.Db.ScriptEvaluateAsync(FindScript, [RandomKey(version)],
            [(string)RoomKey(version, "")!, (long)SeatHold.TotalMilliseconds]).ConfigureAwait(false);
        if (found.IsNull || (RedisResult[]?)found is not { Length: 3 } entry)
            return null;
        return new RoomLocation((string)entry[0]!, (string)entry[1]!, (string)entry[2]!);
    }

    // Every heartbeat rewrites the entries of every room held here, so a lost write heals and entries stay alive.
    private void RenewAll()
    {
        if (_url is not { } url)
            return;
        foreach (var room in _mine.Keys)
        {
            lock (room.Sync)
            {
                if (!room.IsEmptied)
                    Send(WriteScript, Keys(room), Arguments(room, url, claim: false));
            }
        }
    }

    private async Task RememberUrlAsync() => _url = await _node.Url.ConfigureAwait(false);

    // Fire and forget: commands leave in the order they are issued, and each is issued under the room's lock.
    private void Send(string script, RedisKey[] keys, RedisValue[] args)
    {
        try
        {
            _node.Db.ScriptEvaluate(script, keys, args, CommandFlags.FireAndForget);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            // The next heartbeat writes the entry again.
            _log.LogDebug("Room directory write failed: {ExceptionType}", e.GetType().Name);
        }
    }

    // Caller holds room.Sync. A room is claimed just before its creator enters: it is listed as holding the creator
    // already, so that a search that follows the creator's entry always finds it.
    private RedisValue[] Arguments(RelayRoom room, string url, bool claim)
    {
        var players = claim ? 1 : room.PlayerCount;
        var takesRandom = claim
            ? room.Type == RoomType.PvP && room.IsOpen && room.IsVisible && (room.MaxPlayers == 0 || room.MaxPlayers > 1)
            : room.TakesRandom;
        return
        [
            _node.Id, url, (int)room.Type, room.IsVisible ? 1 : 0, room.IsOpen ? 1 : 0, players, room.MaxPlayers,
            _lifetimeMs, room.Name, takesRandom ? 1 : 0, claim ? 1 : 0,
        ];
    }

    private RedisKey[] Keys(RelayRoom room) => [RoomKey(room.Version, room.Name), RandomKey(room.Version)];

    // The version's length first, so that no version and name pair reads as another.
    private RedisKey RoomKey(string version, string name) =>
        $"{_node.Prefix}room:{version.Length.ToString(CultureInfo.InvariantCulture)}:{version}:{name}";

    private RedisKey RandomKey(string version) =>
        $"{_node.Prefix}random:{version.Length.ToString(CultureInfo.InvariantCulture)}:{version}";
}
