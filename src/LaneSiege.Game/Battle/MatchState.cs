using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;

namespace LaneSiege.Game.Battle;

/// <summary>
/// Everything one match changes: the side and decks it was handed, the defender's wallet and lives, the
/// attacker's crystals, the clock, the blueprints priced for this match and the lanes of its map. The
/// match scene builds one and hands it to its behaviours; the class-level members other code reaches
/// (<see cref="DefenderStats.Money"/>, <see cref="Waypoint.points"/>, …) read the host's current one, so
/// several hosts in one process each play their own match.
/// </summary>
public sealed class MatchState
{
    /// <summary>Lanes a map may have: long, short, and the coop map's third.</summary>
    public const int LaneCount = 3;

    private static readonly MatchState Fallback = new(new MatchContext());
    private readonly Transform[][] _lanes = [[], [], []];
    private int _lives = 10;

    public MatchState(MatchContext context) => Context = context;

    /// <summary>The side and decks the menu handed over.</summary>
    public MatchContext Context { get; }

    /// <summary>True when the local player attacks.</summary>
    public bool IsAttack => Context.IsAttack;

    /// <summary>The defender's money.</summary>
    public MoneyAccount Wallet { get; set; } = new(500, 500);

    /// <summary>The attacker's crystals.</summary>
    public CrystalAccount Crystals { get; set; } = new(45, 50);

    /// <summary>The defender's remaining lives; never below zero.</summary>
    public int Lives
    {
        get => _lives;
        set => _lives = Math.Max(0, value);
    }

    /// <summary>The match clock.</summary>
    public MatchClock Clock { get; } = new();

    /// <summary>Tower blueprints by defender unit number, priced for this match.</summary>
    public TurretBlueprint[] Weapons { get; set; } = [];

    /// <summary>The defender deck in play: unit numbers of the four build buttons.</summary>
    public int[] TurretFormation { get; set; } = [0, 1, 2, 3];

    /// <summary>Unit blueprints by attacker unit number, priced for this match.</summary>
    public EnemyBlueprint[] Enemys { get; set; } = [];

    /// <summary>The attacker deck in play: unit numbers of the four spawn buttons.</summary>
    public int[] EnemyFormation { get; set; } = [0, 1, 2, 3];

    /// <summary>The defender's and the attacker's stats objects of this match (the first of each that woke).</summary>
    public DefenderStats? Defender { get; set; }

    public SpawnerStats? Spawner { get; set; }

    /// <summary>The current match of the running host; a host that has none gets an empty one.</summary>
    public static MatchState Current => GameHost.Current is { } host ? Of(host) : Fallback;

    /// <summary>The host's current match, made on first use.</summary>
    public static MatchState Of(GameHost host)
    {
        if (HostLocal<MatchState>.Get(host) is { } state)
            return state;
        return Begin(host);
    }

    /// <summary>A new match on <paramref name="host"/> with the side and decks its menu handed over; it becomes the host's current one.</summary>
    public static MatchState Begin(GameHost host)
    {
        var state = new MatchState(ContextOf(host));
        HostLocal<MatchState>.Set(host, state);
        return state;
    }

    /// <summary>The side and decks the host's menu hands its next match.</summary>
    public static MatchContext ContextOf(GameHost host)
    {
        if (HostLocal<MatchContext>.Get(host) is { } context)
            return context;
        context = new MatchContext();
        HostLocal<MatchContext>.Set(host, context);
        return context;
    }

    /// <summary>The waypoints of lane <paramref name="lane"/>; empty when the map has no such lane.</summary>
    public Transform[] Lane(int lane) => lane is >= 0 and < LaneCount ? _lanes[lane] : [];

    /// <summary>Installs a lane's waypoints (the lane object, when it wakes).</summary>
    public void SetLane(int lane, Transform[] points) => _lanes[lane] = points;
}
