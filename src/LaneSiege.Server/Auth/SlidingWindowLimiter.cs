using System.Collections.Concurrent;

namespace LaneSiege.Server.Auth;

/// <summary>Counts events per key within a sliding time window; a key that reached the limit is refused until its oldest event leaves the window.</summary>
public sealed class SlidingWindowLimiter(int limit, TimeSpan window, TimeProvider time)
{
    private readonly ConcurrentDictionary<string, Queue<DateTimeOffset>> _events = new(StringComparer.Ordinal);
    private int _recorded;

    /// <summary>True when <paramref name="key"/> has reached the limit; <paramref name="retryAfter"/> is how long until it may try again.</summary>
    public bool IsBlocked(string key, out TimeSpan retryAfter)
    {
        retryAfter = TimeSpan.Zero;
        if (!_events.TryGetValue(key, out var q))
        {
            return false;
        }
        var now = time.GetUtcNow();
        lock (q)
        {
            Prune(q, now);
            if (q.Count < limit)
            {
                return false;
            }
            retryAfter = q.Peek() + window - now;
            return true;
        }
    }

    public void Record(string key)
    {
        var now = time.GetUtcNow();
        var q = _events.GetOrAdd(key, _ => new Queue<DateTimeOffset>());
        lock (q)
        {
            Prune(q, now);
            q.Enqueue(now);
        }
        if (Interlocked.Increment(ref _recorded) % 1024 == 0)
        {
            Sweep(now);
        }
    }

    public void Clear(string key) => _events.TryRemove(key, out _);

    private void Prune(Queue<DateTimeOffset> q, DateTimeOffset now)
    {
        while (q.Count > 0 && q.Peek() + window <= now)
        {
            q.Dequeue();
        }
    }

    // Forgets keys whose events all left the window, so the table does not grow without bound.
    private void Sweep(DateTimeOffset now)
    {
        foreach (var (key, q) in _events)
        {
            lock (q)
            {
                Prune(q, now);
                if (q.Count == 0)
                {
                    _events.TryRemove(key, out _);
                }
            }
        }
    }
}
