using LaneSiege.Game.Battle;
using LaneSiege.Game.Battle.Protocol;
using LaneSiege.Networking;

namespace LaneSiege.Game.Modes;

/// <summary>
/// A build node of the tutorial: like a PvP node, but any tap opens its menu (no side or owner checks), a build
/// moves the tutorial's message on, and every upgrade starts the tutorial's attacker part. Its calls are kept
/// by the room (buffered).
/// </summary>
public sealed class GroundTutorial : BuildNode
{
    public TurretManagerTut? tManager;

    protected override void Start()
    {
        base.Start();
        tManager ??= TurretManagerTut.instance;
    }

    /// <summary>A tap on the node: an empty node opens the build menu, a node with a tower its upgrade menu.</summary>
    public override void OnTap()
    {
        var manager = tManager ?? TurretManagerTut.instance;
        if (manager is null || Host.Ui.IsPointerOverWidget() || manager.BuildIsActive || manager.UpdateIsActive)
        {
            return;
        }

        if (turret is null)
        {
            TutorialCompanion.instance?.ChangeText(0);
            manager.SelectMenu(true, this);
        }
        else
        {
            manager.SelectMenu(false, this);
        }
    }

    /// <summary>Builds a stage-0 tower of the blueprint when the money covers it.</summary>
    public override void Build(TurretBlueprint blueprint)
    {
        var template = blueprint.pref[0];
        if (template is null || turret is not null || DefenderStats.Money < blueprint.cost[0])
        {
            return;
        }

        TutorialCompanion.instance?.ChangeText(1);
        UpgradeLevel = 0;
        PlaceTower(blueprint, template);
        View.Send(new PunBuildCall());
    }

    [RemoteCall]
    public void PunBuild(PunBuildCall call = default) => ShowBuilt(tManager?.BuildEffect);

    /// <summary>Replaces the tower by its next stage when the money covers it, and starts the attacker part.</summary>
    public override void UpgradeTurret()
    {
        if (!TryNextStage(out var price, out var template) || !DefenderStats.Wallet.TrySpend(price))
        {
            return;
        }

        ReplaceTower(template);
        TutorialCompanion.instance?.InitThidPhase();
        View.Send(new UpgradePunTutCall());
    }

    [RemoteCall]
    public void UpgradePun(UpgradePunTutCall call = default) => ShowUpgraded(tManager?.BuildEffect);

    /// <summary>Sells the tower for half its build price.</summary>
    public override void SellTurret()
    {
        if (currentBlueprint is { } blueprint)
        {
            RemoveTower(blueprint);
            View.Send(new SellPunTutCall());
        }
    }

    [RemoteCall]
    public void SellPun(SellPunTutCall call = default) => ShowSold(tManager?.sellEffect);
}
