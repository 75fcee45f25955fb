using LaneSiege.Engine;
using LaneSiege.Game.Battle;

namespace LaneSiege.Game.Modes;

/// <summary>
/// A simple attacker for unattended PvP matches: every second or three it sends a unit of its deck with
/// the attacker's crystals, through the operation the spawn buttons use, switches lanes now and then, and
/// buys an upgrade when crystals pile up. Its choices are random, so it wins some matches and loses others.
/// </summary>
public sealed class AutopilotAttacker : Behaviour
{
    /// <summary>Shortest and longest pause between two spawns, in seconds.</summary>
    public float MinPause = 0.7f, MaxPause = 2.5f;

    /// <summary>Crystals above which it buys an upgrade instead of a unit.</summary>
    public int UpgradeAbove = 25;

    /// <summary>Units sent so far.</summary>
    public int Sent { get; private set; }

    private float _timer;
    private float _pause = 1f;
    private int _sinceSwitch;
    private bool _longLane = true;

    protected override void Update()
    {
        GameManager? match = GameManager.instance;
        SpawnManager? spawner = SpawnManager.instance;
        if (match == null || spawner == null || !match.GameStarted || match.GameIsOverBool || !CrossString.IsAttack)
            return;
        _timer += Time.DeltaTime;
        if (_timer < _pause)
            return;
        _timer = 0f;
        IRandomSource random = Host.Random;
        _pause = random.Range(MinPause, MaxPause);
        var deck = CrossString.AtkInvent;
        var slot = random.Range(0, deck.Length);
        if (SpawnerStats.GetCrystal() > UpgradeAbove)
        {
            spawner.UpgradeMob(SpawnerStats.SpawnEnemy(deck[slot]), slot);
            return;
        }

        if (++_sinceSwitch > random.Range(3, 8))
        {
            _longLane = !_longLane;
            spawner.Switch(_longLane);
            _sinceSwitch = 0;
        }

        var before = SpawnerStats.GetCrystal();
        spawner.SelectMobToSpawn(SpawnerStats.SpawnEnemy(deck[slot]));
        if (SpawnerStats.GetCrystal() < before)
            Sent++;
    }
}
