namespace LaneSiege.Server.Endpoints;

/// <summary>
/// The clock that <c>/time</c> answers: the server's clock, run <see cref="Rate"/> times faster from the
/// moment the server started, so that timed chests can be watched unlocking in a demo or a test. Nothing
/// else on the server reads it.
/// </summary>
public sealed class WebClock
{
    private readonly TimeProvider _time;
    private readonly DateTimeOffset _start;

    /// <summary>A clock over <paramref name="time"/> that runs <paramref name="rate"/> times as fast (1 = real time).</summary>
    public WebClock(TimeProvider time, double rate)
    {
        if (!double.IsFinite(rate) || rate <= 0)
            throw new ArgumentOutOfRangeException(nameof(rate), rate, "the clock rate must be a positive number");
        _time = time;
        Rate = rate;
        _start = time.GetUtcNow();
    }

    /// <summary>How many seconds of web time pass per real second.</summary>
    public double Rate { get; }

    /// <summary>The current web time.</summary>
    public DateTimeOffset Now()
    {
        var now = _time.GetUtcNow();
        if (Rate == 1)
            return now;
        var elapsed = (now - _start).Ticks * Rate;
        // Far beyond any demo: stop at the calendar's end instead of overflowing.
        var max = (double)(DateTimeOffset.MaxValue.UtcTicks - _start.UtcTicks);
        return _start.AddTicks((long)Math.Min(elapsed, max));
    }
}
