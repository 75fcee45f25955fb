namespace LaneSiege.Game.Battle;

/// <summary>Relays the attacker's spawn and upgrade buttons to the spawn manager.</summary>
public sealed class SpawnShop : MatchManager<SpawnShop>
{
    public SpawnManager? sManager;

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
