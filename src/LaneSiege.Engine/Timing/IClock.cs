namespace LaneSiege.Engine.Timing;

/// <summary>A source of time in seconds, injected into the host so tests control it.</summary>
public interface IClock
{
    /// <summary>Seconds since an arbitrary origin; never decreases.</summary>
    double Now { get; }
}
