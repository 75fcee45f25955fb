using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Scenes;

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
    private readonly Dictionary<Type, Behaviour> _managers = [];
    private int _lives = 10;

    public MatchState(MatchContext context, Scene? scene = null)
    {
        Context = context;
        Scene = scene;
    }

    /// <summary>The scene this match is played in; a match belongs to one scene load.</summary>
    public Scene? Scene { get; }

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

    /// <summary>The current match of the running host; a host that has none gets an empty one.</summary>
    public static MatchState Current => GameHost.Current is { } host ? Of(host) : Fallback;

    /// <summary>The match of the host's active scene, made on first use (a scene built without one, a test world).</summary>
    public static MatchState Of(GameHost host)
    {
        if (HostLocal<MatchState>.Get(host) is { } state && state.Scene == host.Scenes.ActiveScene)
            return state;
        return Begin(host);
    }

    /// <summary>A new match for the host's active scene with the side and decks its menu handed over; it becomes the host's current one.</summary>
    public static MatchState Begin(GameHost host)
    {
        var state = new MatchState(ContextOf(host), host.Scenes.ActiveScene);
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

    /// <summary>The match's manager of kind <typeparamref name="T"/> (the class-level <c>instance</c> of each), null when none is alive.</summary>
    public T? Manager<T>() where T : Behaviour =>
        _managers.TryGetValue(typeof(T), out var manager) && !manager.IsDestroyed ? (T)manager : null;

    /// <summary>Registers <paramref name="manager"/> unless a live one of its kind is registered already; answers whether it is the one.</summary>
    public bool Claim<T>(T manager) where T : Behaviour
    {
        if (Manager<T>() is { } registered)
            return registered == manager;
        _managers[typeof(T)] = manager;
        return true;
    }

    /// <summary>Unregisters <paramref name="manager"/> if it is the registered one of its kind.</summary>
    public void Release<T>(T manager) where T : Behaviour
    {
        if (_managers.TryGetValue(typeof(T), out var registered) && registered == manager)
            _managers.Remove(typeof(T));
    }

    /// <summary>Puts <paramref name="manager"/> in place of the registered one (null unregisters).</summary>
    public void SetManager<T>(T? manager) where T : Behaviour
    {
        if (manager is null)
            _managers.Remove(typeof(T));
        else
            _managers[typeof(T)] = manager;
    }

    /// <summary>The waypoints of lane <paramref name="lane"/>; empty when the map has no such lane.</summary>
    public Transform[] Lane(int lane) => lane is >= 0 and < LaneCount ? _lanes[lane] : [];

    /// <summary>Installs a lane's waypoints (the lane object, when it wakes).</summary>
    public void SetLane(int lane, Transform[] points) => _lanes[lane] = points;
}
