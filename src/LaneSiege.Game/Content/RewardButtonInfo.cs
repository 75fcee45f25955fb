namespace LaneSiege.Game.Content;

/// <summary>One timed free chest button: its number, the wait that an ad starts, and how its countdown reads.</summary>
public sealed class RewardButtonInfo
{
    public int Index;

    public int Hours, Minutes, Seconds;

    public TimeType TimeType = TimeType.Small;
}
