using System.Diagnostics;

namespace LaneSiege.Engine.Timing;

/// <summary>Monotonic wall time, for the window.</summary>
public sealed class RealClock : IClock
{
    private readonly long _origin = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(_origin).TotalSeconds;
}
