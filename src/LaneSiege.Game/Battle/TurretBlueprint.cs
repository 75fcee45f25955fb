using LaneSiege.Engine.Objects;

namespace LaneSiege.Game.Battle;

/// <summary>A tower type in a match: its template per stage and its prices.</summary>
public sealed class TurretBlueprint
{
    /// <summary>Template per stage; the name is the resource name of networked creation.</summary>
    public Template?[] pref = new Template?[3];

    /// <summary><c>cost[0]</c> builds, <c>cost[k]</c> upgrades to stage k; set from the catalogue at match start.</summary>
    public int[] cost = new int[3];

    /// <summary>Half the build price, fraction dropped, whatever stage the tower reached.</summary>
    public int GetSellAmount() => cost[0] / 2;
}
