namespace LaneSiege.Game.Battle;

/// <summary>
/// What the menu hands a match: the local player's side and the two four-unit decks. The menu fills it
/// just before it loads a match scene; the match reads it through its <see cref="MatchState"/>.
/// </summary>
public sealed class MatchContext
{
    /// <summary>A new player's deck on either side, as the menu stores it when no deck is stored yet.</summary>
    public static IReadOnlyList<int> DefaultDeck { get; } = [1, 2, 3, 4];

    /// <summary>True when the local player attacks (sends units); false when it defends (builds towers).</summary>
    public bool IsAttack { get; set; }

    /// <summary>The attacker deck: four unit numbers in the order of the spawn buttons.</summary>
    public int[] AtkInvent { get; set; } = [.. DefaultDeck];

    /// <summary>The defender deck: four unit numbers in the order of the build buttons.</summary>
    public int[] DefInvent { get; set; } = [.. DefaultDeck];
}
