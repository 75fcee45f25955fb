/*
 * Counts latencies in fixed buckets with atomic operations, so Record needs no lock, and finds
 * percentiles by walking the buckets upwards.
 */
namespace LaneSiege.Bench.Relay;

/// <summary>Latencies in microseconds, 1 µs buckets up to 200 ms; safe to record from many threads.</summary>
internal sealed class LatencyHistogram
{
    private const int Buckets = 200_000;
    private readonly long[] _counts = new long[Buckets + 1];
    private long _max;
    private long _total;

    public long Count => Interlocked.Read(ref _total);

    public long MaxMicros => Interlocked.Read(ref _max);

    public void Record(long micros)
    {
        if (micros < 0)
            micros = 0;
        // The extra last slot takes everything longer: 350,000 counts as 200 ms in percentiles,
        // while _max keeps 350,000.
        Interlocked.Increment(ref _counts[Math.Min(micros, Buckets)]);
        Interlocked.Increment(ref _total);
        long seen;
        // Retries if another thread changed _max in between.
        while (micros > (seen = Interlocked.Read(ref _max)) && Interlocked.CompareExchange(ref _max, micros, seen) != seen)
        {
        }
    }

    public double PercentileMillis(double p)
    {
        var total = Count;
        if (total == 0)
            return 0;
        // Rank of the wanted sample: 250 samples at 0.99 give 247.5, rounded up to 248.
        var target = (long)Math.Ceiling(total * p);
        long seen = 0;
        for (var i = 0; i <= Buckets; i++)
        {
            seen += _counts[i];
            if (seen >= target)
                return i / 1000.0;
        }

        return MaxMicros / 1000.0;
    }
}
