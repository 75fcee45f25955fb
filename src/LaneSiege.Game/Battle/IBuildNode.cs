namespace LaneSiege.Game.Battle;

/// <summary>What the build and upgrade menus need of a build node.</summary>
public interface IBuildNode
{
    /// <summary>The stage of the tower on the node (0 to 2).</summary>
    int Stage { get; }

    /// <summary>The tower type built on the node, or null.</summary>
    TurretBlueprint? Blueprint { get; }

    void OnTap();

    void SelectThis();

    void DeselectThis();

    void Build(TurretBlueprint blueprint);

    void UpgradeTurret();

    void SellTurret();
}
