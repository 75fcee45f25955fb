using LaneSiege.Engine.Objects;

namespace LaneSiege.Game.Battle;

/// <summary>What a build menu works with in the scene: its object, the build, sell and selection effects, the two
/// range rings and the anchors that the build and upgrade menus follow.</summary>
public sealed class BuildMenuParts
{
    public required SceneObject Object { get; init; }
    public Template? BuildEffect { get; init; }
    public Template? SellEffect { get; init; }
    public Template? SelectedFX { get; init; }
    public required SceneObject TurretRange { get; init; }
    public required SceneObject TurretRangeUpgrade { get; init; }
    public required SceneObject GroundShop { get; init; }
    public required SceneObject GroundUI { get; init; }
}
