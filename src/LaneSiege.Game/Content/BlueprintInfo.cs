namespace LaneSiege.Game.Content;

/// <summary>A unit or tower blueprint as data: the template names per stage and, for attackers, the upgrade prices.</summary>
public sealed class BlueprintInfo
{
    public string[] pref = [];

    /// <summary>Attacker only: crystals to raise the stage from k to k+1.</summary>
    public int[] UpgradeCost = [];
}
