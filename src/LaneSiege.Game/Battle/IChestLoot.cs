using LaneSiege.Engine.Objects;
using LaneSiege.Engine.UI;

namespace LaneSiege.Game.Battle;

/// <summary>
/// The end screen's loot table of won chests. The chest subsystem sits above the match and implements it,
/// so the end screen asks for a chest without knowing the chest types.
/// </summary>
public interface IChestLoot
{
    /// <summary>The chest template picked for a won match; none when the table gives none.</summary>
    Template? GetChest();

    /// <summary>
    /// Puts the picture of a chest made from a picked template into <paramref name="box"/> (when there is one)
    /// at <paramref name="place"/>, and returns the chest's kind; none when the object is no chest.
    /// </summary>
    int? ShowWon(SceneObject chest, Widget? box, RectLayout place);
}
