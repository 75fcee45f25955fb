using LaneSiege.Engine.Objects;

namespace LaneSiege.Game.Battle;

/// <summary>Relays the attacker's spawn and upgrade buttons to the spawn manager.</summary>
public sealed class SpawnShop : Behaviour
{
    public static SpawnShop? instance
    {
        get => MatchState.Current.Manager<SpawnShop>();
        set => MatchState.Current.SetManager(value);
    }

    // The match this manager registered with when it woke.
    private MatchState? _match;

    public SpawnManager? sManager;

    protected override void Awake()
    {
        _match = MatchState.Of(Host);
        _match.Claim(this);
    }

    protected override void OnDestroy()
    {
        _match?.Release(this);
    }

    protected override void Start() => sManager ??= SpawnManager.instance;

    /// <summary>Spawn button <paramref name="Index"/> (0 to 3).</summary>
    public void SpawnMob(int Index)
    {
        var manager = sManager ?? SpawnManager.instance;
        manager?.SelectMobToSpawn(SpawnerStats.Enemys[SpawnerStats.EnemyFormation[Index]]);
    }

    /// <summary>Upgrade button <paramref name="Index"/> (0 to 3).</summary>
    public void UpgradeMob(int Index)
    {
        var manager = sManager ?? SpawnManager.instance;
        manager?.UpgradeMob(SpawnerStats.Enemys[SpawnerStats.EnemyFormation[Index]], Index);
    }
}
