using LaneSiege.Engine.Objects;
using LaneSiege.Engine.UI;
using LaneSiege.Game.Battle;

namespace LaneSiege.Game.Progression;

/// <summary>The loot table that chooses the chest won at the end of a match.</summary>
public sealed class TreasureChest : Behaviour, IChestLoot
{
    /// <summary>The table of chest templates, prepared with <see cref="GenericLootDropTable{T,U}.ValidateTable"/>.</summary>
    public TemplateLootDropTable lootDropTable = new();

    /// <summary>How many picks one drop makes; the last pick is the result.</summary>
    public int numItemsToDrop = 1;

    /// <summary>The chest template picked by the loot table; none when <see cref="numItemsToDrop"/> is 0 or less.</summary>
    public Template? GetChest() => DropLootNearChest(numItemsToDrop);

    /// <inheritdoc />
    public int? ShowWon(SceneObject chest, Widget? box, RectLayout place)
    {
        if (chest.GetComponent<CrateSystem>() is not { } crate)
        {
            return null;
        }

        box?.Add(crate.CreateIcon(place));
        return crate.ID;
    }

    private Template? DropLootNearChest(int count)
    {
        Template? picked = null;
        for (int i = 0; i < count; i++)
        {
            picked = lootDropTable.PickLootDropItem(Host.Random);
        }

        return picked;
    }
}
