using LaneSiege.Game.Battle.Protocol;
using LaneSiege.Networking;

namespace LaneSiege.Game.Battle;

/// <summary>
/// A build node beside a lane. On the builder's peer it holds the tower's networked object, blueprint
/// and stage; every peer knows whether it is taken and where its tower stands.
/// </summary>
public sealed class Ground : BuildNode
{
    public TurretManager? tManager;

    /// <summary>The node holds a tower; known on every peer.</summary>
    public bool _isSet;

    /// <summary>The tower on the node was built by the local player.</summary>
    public bool _IsMine;

    protected override void Start()
    {
        base.Start();
        tManager ??= TurretManager.instance;
    }

    /// <summary>A tap on the node's collider on the local peer: opens the build or upgrade menu when allowed.</summary>
    public override void OnTap()
    {
        var manager = tManager ?? TurretManager.instance;
        if (manager is null)
            return;
        if (Host.Ui.IsPointerOverWidget())
            return;
        // Both coop players defend (the master client included) until the coop match is over.
        if (GameManagerCoop.instance is { } coop ? coop.GameIsOverBool : CrossString.IsAttack)
            return;
        if (manager.BuildIsActive || manager.UpdateIsActive)
            return;
        if (turret is null && _isSet)
            return;
        manager.SelectMenu(!_IsMine, this);
    }

    /// <summary>Builds a stage-0 tower of the blueprint, paid from the defender's money (builder's peer).</summary>
    public override void Build(TurretBlueprint blueprint)
    {
        var template = blueprint.pref[0];
        if (template is null || DefenderStats.Money < blueprint.cost[0] || _isSet)
            return;
        _IsMine = true;
        PlaceTower(blueprint, template);
        View.Send(new PunBuildCall());
    }

    [RemoteCall]
    public void PunBuild(PunBuildCall call = default)
    {
        _isSet = true;
        ShowBuilt(TurretManager.instance?.BuildEffect);
    }

    /// <summary>Replaces the tower by its next stage, paid from the defender's money (builder's peer).</summary>
    public override void UpgradeTurret()
    {
        if (!TryNextStage(out var price, out var template) || DefenderStats.Money < price)
            return;
        _IsMine = true;
        DefenderStats.Wallet.TrySpend(price);
        ReplaceTower(template);
        View.Send(new UpgradePunCall());
    }

    [RemoteCall]
    public void UpgradePun(UpgradePunCall call = default) => ShowUpgraded(TurretManager.instance?.BuildEffect);

    /// <summary>Sells the tower for half its build price, whatever its stage (builder's peer).</summary>
    public override void SellTurret()
    {
        if (currentBlueprint is not { } blueprint)
            return;
        _IsMine = false;
        RemoveTower(blueprint);
        View.Send(new SellPunCall());
    }

    [RemoteCall]
    public void SellPun(SellPunCall call = default)
    {
        _isSet = false;
        ShowSold(TurretManager.instance?.sellEffect);
    }
}
