namespace LaneSiege.Game.Battle;

/// <summary>The unit kinds of one coop wave on a lane, in spawn order (indexes into the six attacker blueprints).</summary>
public sealed class Pattern
{
    public Pattern(int[] Mob_Pattern) => this.Mob_Pattern = Mob_Pattern;

    public int[] Mob_Pattern { get; }
}
