using System.Collections.Concurrent;

namespace LaneSiege.Server.Auth;

/// <summary>
/// Counts events per key within a sliding time window; a key that reached the limit is refused until its oldest
/// event leaves the window. An attempt is reserved before the work it guards, in one step with the check, so
/// parallel requests cannot all pass the check before any of them is counted.
/// </summary>
public sealed class SlidingWindowLimiter(int limit, TimeSpan window, TimeProvider time) : IAttemptLimiter
{
    private readonly ConcurrentDictionary<string, List<DateTimeOffset>> _events = new(StringComparer.Ordinal);
    private int _recorded;

    /// <summary>
    /// Counts one event for <paramref name="key"/> unless it has reached the limit; then answers false and how long
    /// until it may try again. The stamp lets a caller take the event back (<see cref="Refund"/>).
    /// </summary>
    public bool TryAcquire(string key, out TimeSpan retryAfter, out DateTimeOffset stamp)
    {
        var now = time.GetUtcNow();
        stamp = now;
        while (true)
        {
            var list = _events.GetOrAdd(key, _ => []);
            lock (list)
            {
                // The sweep may have dropped this list after we fetched it: then count in the new one.
                if (!_events.TryGetValue(key, out var current) || !ReferenceEquals(current, list))
                {
                    continue;
                }
                Prune(list, now);
                if (list.Count >= limit)
                {
                    retryAfter = list[0] + window - now;
                    return false;
                }
                list.Add(now);
                retryAfter = TimeSpan.Zero;
            }
            if (Interlocked.Increment(ref _recorded) % 1024 == 0)
            {
                Sweep(now);
            }
            return true;
        }
    }

    public ValueTask<Attempt> TryAcquireAsync(string key) =>
        ValueTask.FromResult(TryAcquire(key, out var retryAfter, out var stamp) ? new Attempt(true, TimeSpan.Zero, stamp) : new Attempt(false, retryAfter, stamp));

    public ValueTask RefundAsync(string key, Attempt attempt)
    {
        Refund(key, attempt.Stamp);
        return ValueTask.CompletedTask;
    }

    public ValueTask ClearAsync(string key)
    {
        Clear(key);
        return ValueTask.CompletedTask;
    }

    /// <summary>Takes back one event counted by <see cref="TryAcquire"/> (the guarded work turned out not to count).</summary>
    public void Refund(string key, DateTimeOffset stamp)
    {
        if (_events.TryGetValue(key, out var list))
        {
            lock (list)
            {
                var i = list.LastIndexOf(stamp);
                if (i >= 0)
                {
                    list.RemoveAt(i);
                }
            }
        }
    }

    public void Clear(string key)
    {
        if (_events.TryGetValue(key, out var list))
        {
            lock (list)
            {
                list.Clear();
            }
        }
    }

    private void Prune(List<DateTimeOffset> list, DateTimeOffset now)
    {
        var old = 0;
        while (old < list.Count && list[old] + window <= now)
        {
            old++;
        }
        list.RemoveRange(0, old);
    }

    // Forgets keys whose events all left the window, so the table does not grow without bound.
    private void Sweep(DateTimeOffset now)
    {
        foreach (var (key, list) in _events)
        {
            lock (list)
            {
                Prune(list, now);
                if (list.Count == 0)
                {
                    _events.TryRemove(new KeyValuePair<string, List<DateTimeOffset>>(key, list));
                }
            }
        }
    }
}
