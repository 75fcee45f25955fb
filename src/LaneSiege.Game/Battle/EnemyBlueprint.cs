using LaneSiege.Engine.Objects;

namespace LaneSiege.Game.Battle;

/// <summary>An attacker unit type in a match: its template per stage, the stage bought so far and the prices.</summary>
public sealed class EnemyBlueprint
{
    /// <summary>Template per stage 0, 1, 2; the name is the resource name of networked creation.</summary>
    public Template?[] pref = new Template?[3];

    /// <summary>The stage bought for this unit type, 0 to 2; only rises.</summary>
    public int UpgradeLevel;

    /// <summary>Crystal price of one unit per stage; set from the catalogue at match start.</summary>
    public int[] cost = new int[3];

    /// <summary>Crystals to raise the stage from k to k+1.</summary>
    public int[] UpgradeCost = [];

    /// <summary>The spawn price at the current stage.</summary>
    public int SpawnPrice => cost[UpgradeLevel];
}
