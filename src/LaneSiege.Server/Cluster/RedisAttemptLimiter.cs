using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using LaneSiege.Server.Auth;
using StackExchange.Redis;

namespace LaneSiege.Server.Cluster;

/// <summary>
/// An attempt limiter every node shares: one sorted set per key in Redis, its attempts scored by when they
/// happened on the counting node's clock, checked and counted in one script. Keys are stored as their hash, so
/// no address or e-mail address sits in Redis in the clear. While Redis does not answer, each node counts on its
/// own (as a lone server does), so the limit still holds per node and sign-ins and joins go on.
/// </summary>
public sealed class RedisAttemptLimiter : IAttemptLimiter
{
    // KEYS: the key's set. ARGV: now ms, window ms, limit, member.
    private const string AcquireScript = """
        redis.call('ZREMRANGEBYSCORE', KEYS[1], '-inf', tonumber(ARGV[1]) - tonumber(ARGV[2]))
        if redis.call('ZCARD', KEYS[1]) >= tonumber(ARGV[3]) then
          local oldest = redis.call('ZRANGE', KEYS[1], 0, 0, 'WITHSCORES')
          return tonumber(oldest[2])
        end
        redis.call('ZADD', KEYS[1], ARGV[1], ARGV[4])
        redis.call('PEXPIRE', KEYS[1], ARGV[2])
        return -1
        """;

    private readonly ClusterNode _node;
    private readonly string _prefix;
    private readonly int _limit;
    private readonly TimeSpan _window;
    private readonly TimeProvider _time;
    private readonly SlidingWindowLimiter _alone;
    private readonly ILogger? _log;
    private long _lastWarning = long.MinValue / 2;

    public RedisAttemptLimiter(ClusterNode node, string name, int limit, TimeSpan window, TimeProvider time, ILogger? log = null)
    {
        _log = log;
        _node = node ?? throw new ArgumentNullException(nameof(node));
        _prefix = node.Prefix + "limit:" + name + ":";
        _limit = Math.Max(1, limit);
        _window = window;
        _time = time;
        _alone = new SlidingWindowLimiter(_limit, window, time);
    }

    public async ValueTask<Attempt> TryAcquireAsync(string key)
    {
        var now = _time.GetUtcNow();
        var id = Random.Shared.NextInt64(1, long.MaxValue);
        var nowMs = now.ToUnixTimeMilliseconds();
        if (!_node.IsConnected)
            return await _alone.TryAcquireAsync(key).ConfigureAwait(false);
        long oldest;
        try
        {
            oldest = (long)await _node.Db.ScriptEvaluateAsync(AcquireScript, [Key(key)],
                [nowMs, (long)_window.TotalMilliseconds, _limit, Member(now, id)]).ConfigureAwait(false);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            Warn(e);
            // Counted here alone: id 0 marks it for the refund.
            return await _alone.TryAcquireAsync(key).ConfigureAwait(false);
        }

        if (oldest < 0)
            return new Attempt(true, TimeSpan.Zero, now, id);
        var wait = DateTimeOffset.FromUnixTimeMilliseconds(oldest) + _window - now;
        return new Attempt(false, wait > TimeSpan.Zero ? wait : TimeSpan.FromMilliseconds(1), now);
    }

    public async ValueTask RefundAsync(string key, Attempt attempt)
    {
        if (!attempt.Allowed)
            return;
        if (attempt.Id == 0)
        {
            await _alone.RefundAsync(key, attempt).ConfigureAwait(false);
            return;
        }

        try
        {
            await _node.Db.SortedSetRemoveAsync(Key(key), Member(attempt.Stamp, attempt.Id)).ConfigureAwait(false);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            // The attempt stays counted until the window passes.
            Warn(e);
        }
    }

    public async ValueTask ClearAsync(string key)
    {
        await _alone.ClearAsync(key).ConfigureAwait(false);
        try
        {
            await _node.Db.KeyDeleteAsync(Key(key)).ConfigureAwait(false);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            Warn(e);
        }
    }

    // Once a minute at most, not once per request.
    private void Warn(Exception e)
    {
        var now = Environment.TickCount64;
        var last = Interlocked.Read(ref _lastWarning);
        if (now - last < 60_000 || Interlocked.CompareExchange(ref _lastWarning, now, last) != last)
            return;
        _log?.LogWarning("Attempt limits counted on this node alone, Redis does not answer: {ExceptionType}", e.GetType().Name);
    }

    private static string Member(DateTimeOffset stamp, long id) =>
        stamp.UtcTicks.ToString(CultureInfo.InvariantCulture) + ":" + id.ToString(CultureInfo.InvariantCulture);

    private RedisKey Key(string key) => _prefix + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(key)));
}
