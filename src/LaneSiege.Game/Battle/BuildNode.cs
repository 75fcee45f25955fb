using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Visuals;
using LaneSiege.Game.Battle.Protocol;
using LaneSiege.Networking;

namespace LaneSiege.Game.Battle;

/// <summary>
/// What every build node shares: the tower it holds, where that tower stands, the node's highlight, the
/// position stream and the build effects. A kind of node decides who may build on it, what a build or an
/// upgrade also sets off, and which calls it sends. Node names must be unique.
/// </summary>
public abstract class BuildNode : Behaviour, IStreamObserved<BuildNodeStream>, IBuildNode
{
    int IBuildNode.Stage => UpgradeLevel;

    TurretBlueprint? IBuildNode.Blueprint => currentBlueprint;

    public Color4 SelectedColor = new(0.88f, 0.82f, 0.38f, 1f);
    public Vector3 positionOffset = new(0f, 0.5f, 0f);

    /// <summary>The node's drawn shape and its colour at start.</summary>
    public MeshShape? render;
    public Color4 startcolor;

    /// <summary>Non-empty on the builder's peer while the node holds the builder's tower.</summary>
    public SceneObject? turret;

    /// <summary>The tower's networked object (builder's peer).</summary>
    public SceneObject? GO;

    public TurretBlueprint? currentBlueprint;

    /// <summary>The tower's stage 0 to 2 (builder's peer).</summary>
    public int UpgradeLevel;

    /// <summary>Where the tower stands.</summary>
    public Vector3 BuildPosPUN;

    private NetView? _view;

    protected NetView View => _view ??= Object.GetComponent<NetView>()
        ?? throw new InvalidOperationException($"build node '{Object.Name}' has no NetView");

    protected override void Start()
    {
        render ??= Object.GetComponent<MeshShape>();
        if (render is not null)
            startcolor = render.Material.Color;
    }

    /// <summary>Node position + offset: where a tower stands.</summary>
    public Vector3 GetBuildPosition() => Transform.Position + positionOffset;

    public abstract void OnTap();

    public abstract void Build(TurretBlueprint blueprint);

    public abstract void UpgradeTurret();

    public abstract void SellTurret();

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

    /// <summary>Pays for a stage-0 tower of the blueprint and places it on the node.</summary>
    protected void PlaceTower(TurretBlueprint blueprint, Template template)
    {
        DefenderStats.Wallet.TrySpend(blueprint.cost[0]);
        currentBlueprint = blueprint;
        GO = Net.Instantiate(template.Name, GetBuildPosition(), Quaternion.Identity);
        turret = GO;
    }

    /// <summary>The price and the template of the tower's next stage, when it has one.</summary>
    protected bool TryNextStage(out int price, [NotNullWhen(true)] out Template? template)
    {
        price = 0;
        template = null;
        var blueprint = currentBlueprint;
        if (blueprint is null || UpgradeLevel >= 2)
            return false;
        price = blueprint.cost[UpgradeLevel + 1];
        template = blueprint.pref[UpgradeLevel + 1];
        return template is not null;
    }

    /// <summary>Replaces the tower by the (paid) next stage's <paramref name="template"/>.</summary>
    protected void ReplaceTower(Template template)
    {
        if (GO is not null)
            Net.Destroy(GO);
        GO = turret = Net.Instantiate(template.Name, BuildPosPUN, Quaternion.Identity);
        UpgradeLevel += 1;
    }

    /// <summary>Pays out half the tower's build price and clears the node.</summary>
    protected void RemoveTower(TurretBlueprint blueprint)
    {
        DefenderStats.Wallet.Add(blueprint.GetSellAmount());
        if (GO is not null)
            Net.Destroy(GO);
        GO = null;
        UpgradeLevel = 0;
        turret = null;
        currentBlueprint = null;
    }

    /// <summary>On every peer: a tower now stands at the build position, shown by the build effect.</summary>
    protected void ShowBuilt(Template? effect)
    {
        BuildPosPUN = GetBuildPosition();
        Burst(effect, BuildPosPUN + new Vector3(0f, 0.5f, 0f), 1.5f);
    }

    /// <summary>On every peer: the build effect where the tower was upgraded.</summary>
    protected void ShowUpgraded(Template? effect) => Burst(effect, BuildPosPUN, 5f);

    /// <summary>On every peer: the sell effect where the tower was sold.</summary>
    protected void ShowSold(Template? effect) => Burst(effect, GetBuildPosition() + new Vector3(0f, 0.5f, 0f), 3f);

    private void Burst(Template? template, Vector3 position, float life)
    {
        if (template is null)
            return;
        var fx = Instantiate(template, position, Quaternion.Identity);
        Destroy(fx, life);
    }
}
