using LaneSiege.Engine;
using LaneSiege.Game.Battle;

namespace LaneSiege.Game.Modes;

/// <summary>
/// A simple attacker for unattended network matches: every second or so it presses a spawn button of
/// its deck, now and then moves the lane switch, and once the upgrade phase opens it presses upgrade
/// buttons, all through the operations the attacker's buttons use and paid with the attacker's crystals.
/// It plays only when the local player attacks.
/// </summary>
public sealed class AutopilotAttacker : Behaviour
{
    /// <summary>Shortest and longest pause between two presses, in seconds.</summary>
    public float MinPause = 0.6f, MaxPause = 1.8f;

    /// <summary>Spawns between two lane switches, drawn anew after each switch.</summary>
    public int MinRun = 3, MaxRun = 7;

    /// <summary>Units sent so far.</summary>
    public int Spawns { get; private set; }

    /// <summary>Upgrade presses so far.</summary>
    public int UpgradePresses { get; private set; }

    private float _timer;
    private float _pause = 1f;
    private int _run;
    private int _untilSwitch = 4;
    private bool _longLane = true;

    protected override void Update()
    {
        GameManager? match = GameManager.instance;
        SpawnShop? shop = SpawnShop.instance;
        SpawnManager? spawner = SpawnManager.instance;
        if (match == null || shop == null || spawner == null || !match.GameStarted || match.GameIsOverBool || !CrossString.IsAttack)
        {
            return;
        }

        _timer += Time.DeltaTime;
        if (_timer < _pause)
        {
            return;
        }

        _timer = 0f;
        IRandomSource random = Host.Random;
        _pause = random.Range(MinPause, MaxPause);

        // The upgrade buttons appear once the clock is below 130.
        if (match.SecI < 130 && SpawnerStats.GetCrystal() >= 10 && random.Range(0, 3) == 0)
        {
            shop.UpgradeMob(random.Range(0, 4));
            UpgradePresses++;
            return;
        }

        if (++_run >= _untilSwitch)
        {
            // The lane switch is a slider (0 long lane, 1 short lane); moving it sends the switch to every peer.
            _longLane = !_longLane;
            if (spawner._SpawnSlider is { } slider)
            {
                slider.Value = _longLane ? 0f : 1f;
            }
            else
            {
                spawner.Switch(_longLane);
            }

            _run = 0;
            _untilSwitch = random.Range(MinRun, MaxRun + 1);
        }

        int before = SpawnerStats.GetCrystal();
        shop.SpawnMob(random.Range(0, 4));
        if (SpawnerStats.GetCrystal() < before)
        {
            Spawns++;
        }
    }
}
