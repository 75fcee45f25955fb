using LaneSiege.Engine.Hosting;

namespace LaneSiege.Game.Battle;

/// <summary>
/// The match context the menu fills just before it loads a match scene: which side the local player
/// plays and the two four-unit decks. Nothing in the match writes it. Each running game (host) keeps
/// its own context, so two headless clients in one process do not share one.
/// </summary>
public static class CrossString
{
    private sealed class Values
    {
        public bool IsAttack;
        public int[] AtkInvent = [.. DefaultDeck];
        public int[] DefInvent = [.. DefaultDeck];
    }

    /// <summary>
    /// A new player's deck on either side, as the menu stores it when no deck is stored yet. A match
    /// opened without the menu plays with it too, so it meets the same opponent as a new player.
    /// </summary>
    public static IReadOnlyList<int> DefaultDeck { get; } = [1, 2, 3, 4];

    private static readonly Values Fallback = new();

    private static Values Current
    {
        get
        {
            var host = GameHost.Current;
            if (host is null)
                return Fallback;
            var values = HostLocal<Values>.Get(host);
            if (values is null)
            {
                values = new Values();
                HostLocal<Values>.Set(host, values);
            }
            return values;
        }
    }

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
