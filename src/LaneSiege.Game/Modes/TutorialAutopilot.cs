using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Timing;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;
using LaneSiege.Game.Battle;

namespace LaneSiege.Game.Modes;

/// <summary>
/// Plays the tutorial unattended, through the same operations as a player's taps: each hint bubble once it has
/// shown, the marked build node, the cheapest tower, the node again and its upgrade, then the spawn buttons
/// until the defender's lives are gone. Raises <see cref="Finished"/> when the end panel shows.
/// </summary>
public sealed class TutorialAutopilot : Behaviour
{
    /// <summary>Seconds between two taps, about as fast as a reader who already knows the way.</summary>
    public float TapPause = 0.5f;

    /// <summary>The build node the marker shows.</summary>
    public int MarkedNode = 2;

    private float _wait;
    private bool _reported;

    /// <summary>What the autopilot did last, for a stuck run's report.</summary>
    public string LastStep { get; private set; } = "";

    /// <summary>Raised once, when the end panel is shown.</summary>
    public event Action? Finished;

    protected override void Update()
    {
        TutorialCompanion? companion = TutorialCompanion.instance;
        if (companion is null || _reported)
        {
            return;
        }

        if (companion.IsOver && companion.TutOverPanel is { Active: true })
        {
            _reported = true;
            Finished?.Invoke();
            return;
        }

        _wait -= Time.DeltaTime;
        if (_wait > 0f)
        {
            return;
        }

        if (Act(companion))
        {
            _wait = TapPause;
        }
    }

    private bool Act(TutorialCompanion companion)
    {
        // A hint bubble on screen is read and tapped first.
        for (var i = 0; i < companion.MSG_IMGs.Length && i < 6; i++)
        {
            if (BubbleButton(companion, i) is { IsInteractive: true } bubble)
            {
                LastStep = "bubble " + i;
                bubble.PerformClick();
                return true;
            }
        }

        if (companion.ATK_UI is { ActiveInHierarchy: true })
        {
            return Attack();
        }

        if (companion.Phase == TutorialPhase.Second && companion.DEF_UI is { ActiveInHierarchy: true })
        {
            return Defend();
        }

        return false;
    }

    private bool Defend()
    {
        TurretManagerTut? menu = TurretManagerTut.instance;
        var nodes = new List<GroundTutorial>();
        Host.FindComponents(nodes);
        GroundTutorial? node = nodes.Find(n => n.Object.Name == "Node" + (MarkedNode + 1));
        if (menu is null || node is null || DefenderStats.instance is not { } defender)
        {
            return false;
        }

        if (!menu.BuildIsActive && !menu.UpdateIsActive)
        {
            LastStep = node.turret is null ? "tap the node to build" : "tap the node to upgrade";
            node.OnTap();
            return true;
        }

        if (menu.ClickTimer < TurretManagerTut.ClickGuard)
        {
            return false;
        }

        if (menu.BuildIsActive)
        {
            Button? cheapest = null;
            foreach (Button? b in defender.TurretButtons)
            {
                if (b is { IsInteractive: true })
                {
                    cheapest = b;
                    break;
                }
            }

            if (cheapest is null)
            {
                return false;
            }

            LastStep = "build " + cheapest.Name;
            cheapest.PerformClick();
            return true;
        }

        if (menu.UpgradeButton is { IsInteractive: true } upgrade)
        {
            LastStep = "upgrade";
            upgrade.PerformClick();
            return true;
        }

        return false;
    }

    private bool Attack()
    {
        if (SpawnerStats.instance is not { } spawner)
        {
            return false;
        }

        // The cheapest unit the crystals cover goes down the lane.
        var best = -1;
        var bestCost = int.MaxValue;
        for (var i = 0; i < 4; i++)
        {
            var unit = SpawnerStats.EnemyFormation[i];
            var cost = SpawnerStats.Enemys[unit].cost[SpawnerStats.Enemys[unit].UpgradeLevel];
            if (cost <= SpawnerStats.Crystal && cost < bestCost && spawner.SpawnButtons[i] is { IsInteractive: true })
            {
                best = i;
                bestCost = cost;
            }
        }

        if (best < 0)
        {
            return false;
        }

        LastStep = "spawn " + best;
        spawner.SpawnButtons[best]!.PerformClick();
        return true;
    }

    private static Button? BubbleButton(TutorialCompanion companion, int index)
    {
        SceneObject? bubble = companion.MSG_IMGs[index];
        if (bubble is null || !bubble.ActiveInHierarchy)
        {
            return null;
        }

        return bubble.GetComponent<WidgetTween>()?.Target as Button;
    }
}
