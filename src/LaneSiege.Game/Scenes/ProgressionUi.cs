using LaneSiege.Engine.UI;

namespace LaneSiege.Game.Scenes;

/// <summary>The progression's widgets that other parts of the menu place or open.</summary>
public sealed class ProgressionUi
{
    public required Widget ChestSlots { get; init; }
    public required Widget ChestInfoPanel { get; init; }
    public required Button UnlockB { get; init; }
    public required Button DeckB { get; init; }

    /// <summary>The deck collections with the upgrade panel beside them.</summary>
    public required Widget DeckPanel { get; init; }
    public required Button ShopB { get; init; }
    public required Widget ShopPanel { get; init; }
    public required Widget AdPanel { get; init; }
    public required Widget LoseMsgPanel { get; init; }
    public required Widget AdScreen { get; init; }
}
