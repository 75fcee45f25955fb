using LaneSiege.Engine.Maths;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Timing;
using LaneSiege.Engine.UI;
using LaneSiege.Game.Battle;

namespace LaneSiege.Game.Modes;

/// <summary>
/// A simple attacker for unattended matches: every second or so it presses a spawn button, an upgrade
/// button (once the upgrade phase shows them) or moves the lane switch, through the same operations the
/// attacker's buttons and switch use, paying with the match's crystals. Its choices are random, so it
/// wins some matches and loses others.
/// </summary>
public sealed class AutopilotAttacker : Behaviour
{
    /// <summary>Shortest and longest pause between two decisions, in seconds.</summary>
    public float MinPause = 0.5f, MaxPause = 1.5f;

    /// <summary>Share of decisions that take an upgrade over a spawn when both are possible.</summary>
    public float UpgradeShare = 0.4f;

    /// <summary>Share of decisions that move the lane switch first.</summary>
    public float LaneSwitchShare = 0.15f;

    /// <summary>Share of decisions that wait for a dearer unit instead of buying the cheapest at hand.</summary>
    public float SaveShare = 0.3f;

    /// <summary>Units bought so far.</summary>
    public int Spawns { get; private set; }

    /// <summary>Unit upgrades bought so far.</summary>
    public int Upgrades { get; private set; }

    /// <summary>Lane switch moves so far.</summary>
    public int LaneSwitches { get; private set; }

    private readonly List<int> _choices = new(4);
    private float _timer;
    private float _pause = 1f;

    protected override void Update()
    {
        GameManager? match = GameManager.instance;
        SpawnShop? shop = SpawnShop.instance;
        SpawnerStats? stats = SpawnerStats.instance;
        if (match == null || shop == null || stats == null || !match.GameStarted || match.GameIsOverBool || !CrossString.IsAttack)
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

        if (random.Value < LaneSwitchShare && SpawnManager.instance?._SpawnSlider is { } lane)
        {
            // Moving the switch raises its change event, which the scene wires to the spawn manager.
            lane.Value = lane.Value == 0f ? lane.Max : 0f;
            LaneSwitches++;
        }

        Upgradable(stats);
        if (_choices.Count > 0 && random.Value < UpgradeShare)
        {
            int slot = _choices[random.Range(0, _choices.Count)];
            int before = Blueprint(slot).UpgradeLevel;
            shop.UpgradeMob(slot);
            if (Blueprint(slot).UpgradeLevel > before)
            {
                Upgrades++;
            }

            return;
        }

        Affordable();
        if (_choices.Count == 0)
        {
            return;
        }

        // Mostly the dearest unit it can pay; sometimes it waits a little longer for a dearer one.
        _choices.Sort((a, b) => Blueprint(b).SpawnPrice.CompareTo(Blueprint(a).SpawnPrice));
        if (_choices.Count < 4 && random.Value < SaveShare)
        {
            return;
        }

        int pick = random.Value < 0.6f ? _choices[0] : _choices[random.Range(0, _choices.Count)];
        int crystals = SpawnerStats.Crystal;
        shop.SpawnMob(pick);
        if (SpawnerStats.Crystal < crystals)
        {
            Spawns++;
        }
    }

    private static EnemyBlueprint Blueprint(int slot) => SpawnerStats.Enemys[SpawnerStats.EnemyFormation[slot]];

    // Deck slots whose upgrade button is shown and whose next stage the crystals pay.
    private void Upgradable(SpawnerStats stats)
    {
        _choices.Clear();
        for (int slot = 0; slot < 4 && slot < SpawnerStats.EnemyFormation.Length; slot++)
        {
            Widget? button = slot < stats.UpgradeButtons.Length ? stats.UpgradeButtons[slot] : null;
            EnemyBlueprint mob = Blueprint(slot);
            if (button is { Active: true } && mob.UpgradeLevel < 2 && mob.UpgradeLevel < mob.UpgradeCost.Length
                && SpawnerStats.Crystal >= mob.UpgradeCost[mob.UpgradeLevel])
            {
                _choices.Add(slot);
            }
        }
    }

    // Deck slots whose unit at its current stage the crystals pay.
    private void Affordable()
    {
        _choices.Clear();
        for (int slot = 0; slot < 4 && slot < SpawnerStats.EnemyFormation.Length; slot++)
        {
            EnemyBlueprint mob = Blueprint(slot);
            if (mob.pref[mob.UpgradeLevel] is not null && SpawnerStats.Crystal >= mob.SpawnPrice)
            {
                _choices.Add(slot);
            }
        }
    }
}
