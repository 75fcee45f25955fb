using System.Numerics;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Visuals;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Battle.Protocol;
using LaneSiege.Networking;

namespace LaneSiege.Game.Modes;

/// <summary>
/// A build node of the tutorial: like a PvP node, but any tap opens its menu (no side or owner checks), a build
/// moves the tutorial's message on, and every upgrade starts the tutorial's attacker part. Its calls are kept
/// by the room (buffered).
/// </summary>
public sealed class GroundTutorial : Behaviour, IStreamObserved<BuildNodeStream>, IBuildNode
{
    int IBuildNode.Stage => UpgradeLevel;

    TurretBlueprint? IBuildNode.Blueprint => currentBlueprint;

    public Color4 SelectedColor = new(0.88f, 0.82f, 0.38f, 1f);
    public Vector3 positionOffset = new(0f, 0.5f, 0f);

    public MeshShape? render;
    public Color4 startcolor;

    public TurretManagerTut? tManager;

    /// <summary>The tower standing on the node, if any.</summary>
    public SceneObject? turret;

    /// <summary>The tower's networked object.</summary>
    public SceneObject? GO;

    public TurretBlueprint? currentBlueprint;

    /// <summary>The tower's stage, 0 to 2.</summary>
    public int UpgradeLevel;

    /// <summary>Where the tower stands.</summary>
    public Vector3 BuildPosPUN;

    private NetView? _view;

    private NetView View => _view ??= Object.GetComponent<NetView>()
        ?? throw new InvalidOperationException($"build node '{Object.Name}' has no NetView");

    protected override void Start()
    {
        render ??= Object.GetComponent<MeshShape>();
        if (render is not null)
        {
            startcolor = render.Material.Color;
        }

        tManager ??= TurretManagerTut.instance;
    }

    /// <summary>Node position + offset: where a tower stands.</summary>
    public Vector3 GetBuildPosition() => Transform.Position + positionOffset;

    /// <summary>A tap on the node: an empty node opens the build menu, a node with a tower its upgrade menu.</summary>
    public void OnTap()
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
    public void Build(TurretBlueprint blueprint)
    {
        var template = blueprint.pref[0];
        if (template is null || turret is not null || DefenderStats.Money < blueprint.cost[0])
        {
            return;
        }

        TutorialCompanion.instance?.ChangeText(1);
        DefenderStats.Wallet.TrySpend(blueprint.cost[0]);
        currentBlueprint = blueprint;
        UpgradeLevel = 0;
        GO = Net.Instantiate(template.Name, GetBuildPosition(), Quaternion.Identity);
        turret = GO;
        View.Send(new PunBuildCall());
    }

    [RemoteCall]
    public void PunBuild(PunBuildCall call = default)
    {
        BuildPosPUN = GetBuildPosition();
        Burst(tManager?.BuildEffect, BuildPosPUN + new Vector3(0f, 0.5f, 0f), 1.5f);
    }

    /// <summary>Replaces the tower by its next stage when the money covers it, and starts the attacker part.</summary>
    public void UpgradeTurret()
    {
        var blueprint = currentBlueprint;
        if (blueprint is null || UpgradeLevel >= 2)
        {
            return;
        }

        var price = blueprint.cost[UpgradeLevel + 1];
        var template = blueprint.pref[UpgradeLevel + 1];
        if (template is null || !DefenderStats.Wallet.TrySpend(price))
        {
            return;
        }

        if (GO is not null)
        {
            Net.Destroy(GO);
        }

        GO = turret = Net.Instantiate(template.Name, BuildPosPUN, Quaternion.Identity);
        TutorialCompanion.instance?.InitThidPhase();
        UpgradeLevel += 1;
        View.Send(new UpgradePunTutCall());
    }

    [RemoteCall]
    public void UpgradePun(UpgradePunTutCall call = default) => Burst(tManager?.BuildEffect, BuildPosPUN, 5f);

    /// <summary>Sells the tower for half its build price.</summary>
    public void SellTurret()
    {
        var blueprint = currentBlueprint;
        if (blueprint is null)
        {
            return;
        }

        DefenderStats.Wallet.Add(blueprint.GetSellAmount());
        if (GO is not null)
        {
            Net.Destroy(GO);
        }

        GO = null;
        turret = null;
        UpgradeLevel = 0;
        currentBlueprint = null;
        View.Send(new SellPunTutCall());
    }

    [RemoteCall]
    public void SellPun(SellPunTutCall call = default) =>
        Burst(tManager?.sellEffect, GetBuildPosition() + new Vector3(0f, 0.5f, 0f), 3f);

    public void SelectThis()
    {
        if (render is not null)
        {
            render.Material.Color = SelectedColor;
        }
    }

    public void DeselectThis()
    {
        if (render is not null)
        {
            render.Material.Color = startcolor;
        }
    }

    public BuildNodeStream? OnWriteStream() => BuildNodeStream.Of(GetBuildPosition());

    public void OnReadStream(BuildNodeStream frame) => BuildPosPUN = frame.Position;

    private void Burst(Template? template, Vector3 position, float life)
    {
        if (template is null)
        {
            return;
        }

        var fx = Instantiate(template, position, Quaternion.Identity);
        Destroy(fx, life);
    }
}
