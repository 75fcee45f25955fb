using LaneSiege.Engine.Maths;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Timing;
using LaneSiege.Game.Battle;

namespace LaneSiege.Game.Modes;

/// <summary>
/// A simple defender for unattended matches: every second or two it taps a build node and presses a
/// build or upgrade button, through the same operations a player's taps use, paying with the
/// defender's money. Its choices are random, so it wins some matches and loses others.
/// </summary>
public sealed class AutopilotDefender : Behaviour
{
    /// <summary>The build nodes it may use.</summary>
    public List<Ground> Nodes = new();

    /// <summary>Shortest and longest pause between two decisions, in seconds.</summary>
    public float MinPause = 0.4f, MaxPause = 1.6f;

    /// <summary>Share of decisions that prefer an upgrade over a new tower when both are possible.</summary>
    public float UpgradeShare = 0.35f;

    /// <summary>Towers built and upgrades bought so far.</summary>
    public int Builds { get; private set; }

    /// <summary>Upgrades bought so far.</summary>
    public int Upgrades { get; private set; }

    /// <summary>Reach used to rate a node by how much lane it covers.</summary>
    public float CoverRange = 12f;

    private readonly Dictionary<Ground, int> _cover = new();
    private float _timer;
    private float _pause = 1f;
    private int _slot;

    protected override void Update()
    {
        TurretManager? menus = TurretManager.instance;
        if (menus == null || !Playing())
        {
            return;
        }

        _timer += Time.DeltaTime;
        if (_timer < _pause)
        {
            return;
        }

        _timer = 0f;
        _pause = Host.Random.Range(MinPause, MaxPause);

        if (menus.BuildIsActive || menus.UpdateIsActive)
        {
            PressButton(menus);
            return;
        }

        if (ChooseNode())
        {
            // Press the menu's button as soon as it accepts buttons.
            _pause = TurretManager.ClickGuard + 0.05f;
        }
    }

    // A PvP match as its defender, or a coop match (where both players defend), started and not over.
    private static bool Playing()
    {
        if (GameManagerCoop.instance is { } coop)
        {
            return coop.GameStarted && !coop.GameIsOverBool;
        }

        return GameManager.instance is { GameStarted: true, GameIsOverBool: false } && !CrossString.IsAttack;
    }

    // Lane sample points (every 2 units along every lane) within reach of the node.
    private int Cover(Ground node)
    {
        if (_cover.TryGetValue(node, out int known))
        {
            return known;
        }

        int count = CountCovered(node, Waypoint.points) + CountCovered(node, Waypoint2.points) + CountCovered(node, Waypoint3.points);
        _cover[node] = count;
        return count;
    }

    private int CountCovered(Ground node, Transform[] lane)
    {
        int count = 0;
        System.Numerics.Vector3 at = node.Transform.Position;
        for (int i = 0; i + 1 < lane.Length; i++)
        {
            System.Numerics.Vector3 a = lane[i].Position;
            System.Numerics.Vector3 b = lane[i + 1].Position;
            int steps = Math.Max(1, (int)(System.Numerics.Vector3.Distance(a, b) / 2f));
            for (int k = 0; k < steps; k++)
            {
                if (System.Numerics.Vector3.Distance(System.Numerics.Vector3.Lerp(a, b, k / (float)steps), at) <= CoverRange)
                {
                    count++;
                }
            }
        }

        return count;
    }

    private void PressButton(TurretManager menus)
    {
        if (menus.ClickTimer < TurretManager.ClickGuard)
        {
            // The menu ignores buttons pressed too soon after it opened.
            _pause = TurretManager.ClickGuard;
            return;
        }

        if (menus.BuildIsActive)
        {
            Ground? node = menus.selectedGround;
            menus.Buy(_slot);
            if (node is { _isSet: true })
            {
                Builds++;
            }
        }
        else
        {
            Ground? node = menus.selectedGround;
            int before = node?.UpgradeLevel ?? 0;
            menus.Upgrade();
            if (node != null && node.UpgradeLevel > before)
            {
                Upgrades++;
            }
        }
    }

    private static bool DealsDamage(int unit) =>
        DefineUnitsStats.instance is not { } catalogue || catalogue.GetStatDEF(unit, 0, 2, 1) > 0f;

    private int OwnTowers(bool damaging)
    {
        int count = 0;
        foreach (Ground node in Nodes)
        {
            if (!node.IsDestroyed && node._isSet && node._IsMine && node.currentBlueprint is { } bp
                && Array.IndexOf(DefenderStats.Weapons, bp) is var unit and >= 0 && DealsDamage(unit) == damaging)
            {
                count++;
            }
        }

        return count;
    }

    private bool ChooseNode()
    {
        int money = DefenderStats.Money;
        IRandomSource random = Host.Random;
        var affordableSlots = new List<int>(4);
        int[] deck = DefenderStats.TurretFormation;
        // A tower that only slows is worth one for every two that hurt; buying one whenever it is the only
        // tower in reach would spend the money that a damaging one is being saved for.
        bool slowerWanted = OwnTowers(damaging: true) >= 2 * (OwnTowers(damaging: false) + 1);
        for (int i = 0; i < deck.Length; i++)
        {
            if (money >= DefenderStats.Weapons[deck[i]].cost[0] && (slowerWanted || DealsDamage(deck[i])))
            {
                affordableSlots.Add(i);
            }
        }

        var free = new List<Ground>();
        var upgradable = new List<Ground>();
        foreach (Ground node in Nodes)
        {
            if (node.IsDestroyed)
            {
                continue;
            }

            if (!node._isSet)
            {
                free.Add(node);
            }
            else if (node._IsMine && node.currentBlueprint is { } bp && node.UpgradeLevel < 2
                && money >= bp.cost[node.UpgradeLevel + 1])
            {
                upgradable.Add(node);
            }
        }

        bool canBuild = free.Count > 0 && affordableSlots.Count > 0;
        bool canUpgrade = upgradable.Count > 0;
        if (canUpgrade && (!canBuild || random.Value < UpgradeShare))
        {
            upgradable[random.Range(0, upgradable.Count)].OnTap();
            return true;
        }

        if (canBuild)
        {
            // Mostly the dearest tower it can pay, sometimes any; mostly the node covering the most lane.
            affordableSlots.Sort((a, b) => DefenderStats.Weapons[deck[b]].cost[0].CompareTo(DefenderStats.Weapons[deck[a]].cost[0]));
            _slot = random.Value < 0.6f ? affordableSlots[0] : affordableSlots[random.Range(0, affordableSlots.Count)];
            free.Sort((a, b) => Cover(b).CompareTo(Cover(a)));
            free[random.Value < 0.7f ? 0 : random.Range(0, free.Count)].OnTap();
            return true;
        }

        return false;
    }
}
