namespace LaneSiege.Game.Battle;

/// <summary>What one step of the match clock did.</summary>
public enum ClockTick
{
    None,

    /// <summary>A second of the wait after the start passed.</summary>
    Waited,

    /// <summary>The clock went down one second.</summary>
    Counted,

    /// <summary>The clock went down one second from below 130: the upgrade phase is on.</summary>
    CountedInUpgradePhase,
}
