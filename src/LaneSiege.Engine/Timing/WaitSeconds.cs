namespace LaneSiege.Engine.Timing;

/// <summary>Yield from a step routine to resume after this many seconds of game time.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
