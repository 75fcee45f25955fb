namespace LaneSiege.Bench.Relay;

/// <summary>
/// For each second of the window, how many messages were sent and how many of them took longer than the
/// latency target: it tells a p99 made by a few stalls (all the late ones in a second or two) from one made
/// by steady queueing. Safe to record from many threads.
/// </summary>
internal sealed class LateBySecond(long windowStartMicros, int seconds, long lateMicros)
{
    private readonly long[] _sent = new long[seconds];
    private readonly long[] _late = new long[seconds];

    public void Record(long sentAtMicros, long latencyMicros)
    {
        var second = (sentAtMicros - windowStartMicros) / 1_000_000;
        if (second < 0 || second >= _sent.Length)
            return;
        Interlocked.Increment(ref _sent[second]);
        if (latencyMicros > lateMicros)
            Interlocked.Increment(ref _late[second]);
    }

    /// <summary>The share of late messages in each second.</summary>
    public IEnumerable<double> Shares() => _sent.Select((sent, i) => sent == 0 ? 0 : _late[i] / (double)sent);
}
