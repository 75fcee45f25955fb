using System.Diagnostics;

namespace LaneSiege.EndToEnd.Tests.Road;

/// <summary>
/// Lets frames run as fast as they are asked for, or, while held to it, no faster than one per frame length of real
/// time: a headless game's clock then keeps a player's pace.
/// </summary>
public sealed class RealTimePace(double frameSeconds)
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private TimeSpan? _last;

    /// <summary>Whether a frame is due now (always, unless <paramref name="paced"/>); a due frame counts as stepped.</summary>
    public bool Due(bool paced)
    {
        var now = _clock.Elapsed;
        if (paced && _last is { } last && now - last < TimeSpan.FromSeconds(frameSeconds))
            return false;
        _last = now;
        return true;
    }
}
