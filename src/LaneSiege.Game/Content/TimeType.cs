namespace LaneSiege.Game.Content;

/// <summary>How a timed free chest's countdown reads.</summary>
public enum TimeType
{
    /// <summary>minutes:seconds</summary>
    Small = 0,

    /// <summary>hours:minutes:seconds</summary>
    Big = 1,
}
