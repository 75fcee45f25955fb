using System.Numerics;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Visuals;
using LaneSiege.Game.Battle.Protocol;
using LaneSiege.Networking;

namespace LaneSiege.Game.Battle;

/// <summary>
/// A build node beside a lane. On the builder's peer it holds the tower's networked object, blueprint
/// and stage; every peer knows whether it is taken and where its tower stands. Node names must be unique.
/// </summary>
public sealed class Ground : Behaviour, IStreamObserved<BuildNodeStream>, IBuildNode
{
    int IBuildNode.Stage => UpgradeLevel;

    TurretBlueprint? IBuildNode.Blueprint => currentBlueprint;

    public Color4 SelectedColor = new(0.88f, 0.82f, 0.38f, 1f);
    public Vector3 positionOffset = new(0f, 0.5f, 0f);

    /// <summary>The node's drawn shape and its colour at start.</summary>
    public MeshShape? render;
    public Color4 startcolor;

    public TurretManager? tManager;

    /// <summary>Non-empty on the builder's peer while the node holds the builder's tower.</summary>
    public SceneObject? turret;

    /// <summary>The tower's networked object (builder's peer).</summary>
    public SceneObject? GO;

    public TurretBlueprint? currentBlueprint;

    /// <summary>The tower's stage 0 to 2 (builder's peer).</summary>
    public int UpgradeLevel;

    /// <summary>Where the tower stands; known on every peer.</summary>
    public Vector3 BuildPosPUN;

    /// <summary>The node holds a tower; known on every peer.</summary>
    public bool _isSet;

    /// <summary>The tower on the node was built by the local player.</summary>
    public bool _IsMine;

    private NetView? _view;

    private NetView View => _view ??= Object.GetComponent<NetView>()
        ?? throw new InvalidOperationException($"build node '{Object.Name}' has no NetView");

    protected override void Start()
    {
        render ??= Object.GetComponent<MeshShape>();
        if (render is not null)
            startcolor = render.Material.Color;
        tManager ??= TurretManager.instance;
    }

    /// <summary>Node position + offset: where a tower stands.</summary>
    public Vector3 GetBuildPosition() => Transform.Position + positionOffset;

    /// <summary>A tap on the node's collider on the local peer: opens the build or upgrade menu when allowed.</summary>
    public void OnTap()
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
    public void Build(TurretBlueprint blueprint)
    {
        var template = blueprint.pref[0];
        if (template is null || DefenderStats.Money < blueprint.cost[0] || _isSet)
            return;
        _IsMine = true;
        DefenderStats.Wallet.TrySpend(blueprint.cost[0]);
        currentBlueprint = blueprint;
        GO = Net.Instantiate(template.Name, GetBuildPosition(), Quaternion.Identity);
        turret = GO;
        View.Send(new PunBuildCall());
    }

    [RemoteCall]
    public void PunBuild(PunBuildCall call = default)
    {
        _isSet = true;
        BuildPosPUN = GetBuildPosition();
        Burst(TurretManager.instance?.BuildEffect, BuildPosPUN + new Vector3(0f, 0.5f, 0f), 1.5f);
    }

    /// <summary>Replaces the tower by its next stage, paid from the defender's money (builder's peer).</summary>
    public void UpgradeTurret()
    {
        var blueprint = currentBlueprint;
        if (blueprint is null || UpgradeLevel >= 2)
            return;
        var price = blueprint.cost[UpgradeLevel + 1];
        var template = blueprint.pref[UpgradeLevel + 1];
        if (template is null || DefenderStats.Money < price)
            return;
        _IsMine = true;
        DefenderStats.Wallet.TrySpend(price);
        if (GO is not null)
            Net.Destroy(GO);
        GO = turret = Net.Instantiate(template.Name, BuildPosPUN, Quaternion.Identity);
        UpgradeLevel += 1;
        View.Send(new UpgradePunCall());
    }

    [RemoteCall]
    public void UpgradePun(UpgradePunCall call = default) => Burst(TurretManager.instance?.BuildEffect, BuildPosPUN, 5f);

    /// <summary>Sells the tower for half its build price, whatever its stage (builder's peer).</summary>
    public void SellTurret()
    {
        var blueprint = currentBlueprint;
        if (blueprint is null)
            return;
        _IsMine = false;
        DefenderStats.Wallet.Add(blueprint.GetSellAmount());
        if (GO is not null)
            Net.Destroy(GO);
        GO = null;
        UpgradeLevel = 0;
        turret = null;
        currentBlueprint = null;
        View.Send(new SellPunCall());
    }

    [RemoteCall]
    public void SellPun(SellPunCall call = default)
    {
        _isSet = false;
        Burst(TurretManager.instance?.sellEffect, GetBuildPosition() + new Vector3(0f, 0.5f, 0f), 3f);
    }

    public void SelectThis()
    {
        if (render is not null)
            render.Material.Color = SelectedColor;
    }

    public void DeselectThis()
    {
        if (render is not null)
            render.Material.Color = startcolor;
    }

    public BuildNodeStream? OnWriteStream() => BuildNodeStream.Of(GetBuildPosition());

    public void OnReadStream(BuildNodeStream frame) => BuildPosPUN = frame.Position;

    private void Burst(Template? template, Vector3 position, float life)
    {
        if (template is null)
            return;
        var fx = Instantiate(template, position, Quaternion.Identity);
        Destroy(fx, life);
    }
}
