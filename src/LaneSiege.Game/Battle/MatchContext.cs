namespace LaneSiege.Game.Battle;

/// <summary>
/// What the menu hands a match: the local player's side and the two four-unit decks. The menu fills it
/// just before it loads a match scene; the match reads it through its <see cref="MatchState"/>.
/// </summary>
public sealed class MatchContext
{
    /// <summary>True when the local player attacks (sends units); false when it defends (builds towers).</summary>
    public bool IsAttack { get; set; }

    /// <summary>The attacker deck: four unit numbers in the order of the spawn buttons.</summary>
    public int[] AtkInvent { get; set; } = [0, 1, 2, 3];

    /// <summary>The defender deck: four unit numbers in the order of the build buttons.</summary>
    public int[] DefInvent { get; set; } = [0, 1, 2, 3];
}
