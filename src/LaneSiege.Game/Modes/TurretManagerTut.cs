using LaneSiege.Engine.Hosting;
using LaneSiege.Game.Battle;

namespace LaneSiege.Game.Modes;

/// <summary>
/// The tutorial's build and upgrade menus over the tutorial's build nodes: a node without a tower opens the
/// build menu, one with a tower the upgrade menu; the range rings use the match's defender unit levels.
/// </summary>
public sealed class TurretManagerTut : BuildMenu<GroundTutorial>
{
    public static TurretManagerTut? instance
    {
        get => HostLocal<TurretManagerTut>.Value;
        set => HostLocal<TurretManagerTut>.Value = value;
    }

    protected override void Awake()
    {
        if (instance is null || instance.IsDestroyed)
            instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    protected override bool OpensBuildMenu(GroundTutorial node) => node.turret is null;

    protected override int OwnLevel(int unit)
    {
        var levels = DefenderStats.instance?.UnitLvl;
        return levels is { Length: 6 } ? levels[unit] : 1;
    }
}
