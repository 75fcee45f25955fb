using LaneSiege.Engine.UI;

namespace LaneSiege.Game.Scenes;

/// <summary>The progression's widgets that other parts of the menu place or open.</summary>
public sealed class ProgressionUi
{
    public required Widget ChestInfoPanel { get; init; }
    public required Button UnlockB { get; init; }
    public required Widget AdPanel { get; init; }
    public required Widget LoseMsgPanel { get; init; }
    public required Widget AdScreen { get; init; }
}
