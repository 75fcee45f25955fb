namespace LaneSiege.Game.Progression;

/// <summary>One weighted entry of a loot table: the thing dropped and its interval on the cumulative weight line.</summary>
public class GenericLootDropItem<T>
{
    /// <summary>The thing dropped.</summary>
    public T item = default!;

    /// <summary>Relative weight; negative weights are reset to 0 when the table is prepared.</summary>
    public float probabilityWeight;

    /// <summary>Share of the total weight in percent, for display.</summary>
    public float probabilityPercent;

    /// <summary>Start of this item's interval on the cumulative weight line.</summary>
    public float probabilityRangeFrom;

    /// <summary>End of this item's interval on the cumulative weight line.</summary>
    public float probabilityRangeTo;
}
