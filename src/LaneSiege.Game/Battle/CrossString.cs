using LaneSiege.Engine.Hosting;

namespace LaneSiege.Game.Battle;

/// <summary>
/// The match context the menu fills just before it loads a match scene: which side the local player
/// plays and the two four-unit decks. Nothing in the match writes it. A view onto the running host's
/// <see cref="MatchContext"/>, so two headless clients in one process do not share one.
/// </summary>
public static class CrossString
{
    /// <summary>
    /// A new player's deck on either side, as the menu stores it when no deck is stored yet. A match
    /// opened without the menu plays with it too, so it meets the same opponent as a new player.
    /// </summary>
    public static IReadOnlyList<int> DefaultDeck => MatchContext.DefaultDeck;

    private static readonly MatchContext Fallback = new();

    private static MatchContext Current => GameHost.Current is { } host ? MatchState.ContextOf(host) : Fallback;

    /// <summary>True when the local player attacks (sends units); false when it defends (builds towers).</summary>
    public static bool IsAttack
    {
        get => Current.IsAttack;
        set => Current.IsAttack = value;
    }

    /// <summary>The attacker deck: four unit numbers in the order of the spawn buttons. Handed over without a copy.</summary>
    public static int[] AtkInvent
    {
        get => Current.AtkInvent;
        set => Current.AtkInvent = value;
    }

    /// <summary>The defender deck: four unit numbers in the order of the build buttons. Handed over without a copy.</summary>
    public static int[] DefInvent
    {
        get => Current.DefInvent;
        set => Current.DefInvent = value;
    }
}
