using LaneSiege.Server.Http;

namespace LaneSiege.Server.Auth;

/// <summary>
/// Lets a few password hashes run at once and only a short queue wait for a turn, so a flood of requests that
/// hash cannot take every core or make a real sign-in wait without bound; past the queue the answer is a 503.
/// </summary>
public sealed class HashGate
{
    private readonly SemaphoreSlim _running;
    private readonly int _maxWaiting;
    private int _waiting;
    private int _runningNow;
    private int _peak;
    private long _started;

    public HashGate(int concurrent, int maxWaiting)
    {
        Concurrent = Math.Max(1, concurrent);
        _running = new SemaphoreSlim(Concurrent, Concurrent);
        _maxWaiting = Math.Max(0, maxWaiting);
    }

    public int Concurrent { get; }

    /// <summary>Hashes begun since the start.</summary>
    public long Started => Interlocked.Read(ref _started);

    /// <summary>The most hashes that ever ran at once.</summary>
    public int Peak => Volatile.Read(ref _peak);

    /// <summary>Hashes (or checks) on the caller's thread once a turn is free.</summary>
    public async Task<T> RunAsync<T>(Func<T> hash)
    {
        if (Interlocked.Increment(ref _waiting) > _maxWaiting + Concurrent)
        {
            Interlocked.Decrement(ref _waiting);
            throw new ApiException(503, ErrorCodes.Busy, "the server is busy; try again in a moment") { RetryAfterSeconds = 1 };
        }
        try
        {
            await _running.WaitAsync().ConfigureAwait(false);
            Interlocked.Increment(ref _started);
            var now = Interlocked.Increment(ref _runningNow);
            int peak;
            while (now > (peak = Volatile.Read(ref _peak)) && Interlocked.CompareExchange(ref _peak, now, peak) != peak)
            {
            }
            try
            {
                return hash();
            }
            finally
            {
                Interlocked.Decrement(ref _runningNow);
                _running.Release();
            }
        }
        finally
        {
            Interlocked.Decrement(ref _waiting);
        }
    }
}
