namespace LaneSiege.Game.Progression;

/// <summary>
/// Where a wait stands at a web time of day: started at <c>start</c> for <c>duration</c> (both times of day
/// on the same web date; durations stay below 24 hours).
/// </summary>
public readonly record struct TimerProgress(double LeftSeconds, float Value, bool Complete)
{
    /// <summary>The wait's state at <paramref name="now"/>: seconds left, progress 0 to 1 and whether it is over.</summary>
    public static TimerProgress At(TimeSpan start, TimeSpan duration, TimeSpan now)
    {
        var elapsed = now - start;
        if (duration <= TimeSpan.Zero || elapsed >= duration)
            return new TimerProgress(0, 1f, true);
        var remaining = duration - elapsed;
        // A start later than now (the clock stepped back) shows the whole wait, never more.
        if (remaining > duration)
            remaining = duration;
        var value = (float)(1.0 - (remaining.TotalSeconds / duration.TotalSeconds));
        return new TimerProgress(remaining.TotalSeconds, value, false);
    }

    /// <summary>A countdown text of seconds left: hours:minutes:seconds (hours 0 to 23), or minutes:seconds.</summary>
    public static string Format(double leftSeconds, bool withHours)
    {
        var t = TimeSpan.FromSeconds(Math.Max(0, Math.Floor(leftSeconds)));
        return withHours
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", t.Hours, t.Minutes, t.Seconds)
            : string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", t.Minutes, t.Seconds);
    }
}
