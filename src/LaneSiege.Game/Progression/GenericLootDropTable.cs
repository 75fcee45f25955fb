using LaneSiege.Engine.Maths;

namespace LaneSiege.Game.Progression;

/// <summary>
/// A weighted loot table. <see cref="ValidateTable"/> prepares the cumulative ranges once the data is
/// loaded; <see cref="PickLootDropItem"/> draws with those prepared ranges.
/// </summary>
public class GenericLootDropTable<T, U> where T : GenericLootDropItem<U>
{
    /// <summary>The items in authoring order.</summary>
    public List<T> lootDropItems = new();

    /// <summary>Sum of the prepared weights.</summary>
    public float probabilityTotalWeight;

    /// <summary>Messages written while preparing or picking (the log of this table).</summary>
    public Action<string> Log { get; set; } = static _ => { };

    /// <summary>Errors written while picking.</summary>
    public Action<string> LogError { get; set; } = static _ => { };

    /// <summary>Computes each item's range, the total weight and the display percentages.</summary>
    public void ValidateTable()
    {
        if (lootDropItems == null || lootDropItems.Count == 0)
        {
            return;
        }

        float sum = 0f;
        foreach (T lootDropItem in lootDropItems)
        {
            if (lootDropItem.probabilityWeight < 0f)
            {
                Log("You can't have negative weight on an item. Reseting item's weight to 0.");
                lootDropItem.probabilityWeight = 0f;
            }
            else
            {
                lootDropItem.probabilityRangeFrom = sum;
                sum += lootDropItem.probabilityWeight;
                lootDropItem.probabilityRangeTo = sum;
            }
        }

        probabilityTotalWeight = sum;

        foreach (T lootDropItem in lootDropItems)
        {
            // An all-zero table shows 0 % rather than NaN.
            lootDropItem.probabilityPercent = probabilityTotalWeight > 0f
                ? lootDropItem.probabilityWeight / probabilityTotalWeight * 100f
                : 0f;
        }
    }

    /// <summary>Draws one item; the first item when none qualifies (for instance a total weight of 0).</summary>
    public U PickLootDropItem(IRandomSource random)
    {
        float pickedNumber = random.Range(0f, probabilityTotalWeight);
        foreach (T lootDropItem in lootDropItems)
        {
            if (pickedNumber > lootDropItem.probabilityRangeFrom && pickedNumber < lootDropItem.probabilityRangeTo)
            {
                return lootDropItem.item;
            }
        }

        LogError("Item couldn't be picked... Be sure that all of your active loot drop tables have assigned at least one item!");
        return lootDropItems[0].item;
    }
}
