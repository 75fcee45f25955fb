namespace LaneSiege.Game.Content;

/// <summary>
/// One unit type of the catalogue: three stages of base stats and a per-level growth factor per stat.
/// The stat indices are shared by the four arrays.
/// </summary>
public class UnitStats
{
    /// <summary>Card picture (sprite name) shown on the spawn or build buttons and in the menu panels.</summary>
    public string UnitSprite = "";

    /// <summary>The unit number 0 to 5.</summary>
    public int Index;

    public string Name = "";

    public string Descript = "";

    /// <summary>One display kind per stat; its length is the number of stats the upgrade panel shows.</summary>
    public int[] IconStats = [];

    public float[] StatsE1 = [];

    public float[] StatsE2 = [];

    public float[] StatsE3 = [];

    /// <summary>Growth of each stat per level, the same for all three stages.</summary>
    public float[] Multipli = [];

    /// <summary>
    /// Stat <paramref name="indexStat"/> at a stage and level: the stage's base value at level 0 and 1,
    /// base + base × growth × level above. A stage outside 0..2 gives 0. Indices are not checked.
    /// </summary>
    public float GetStat(int indexStage, int indexStat, int lvl)
    {
        var stage = StageArray(indexStage);
        if (stage is null)
            return 0f;
        var value = stage[indexStat];
        if (lvl == 1)
            return value;
        return value + (value * Multipli[indexStat] * lvl);
    }

    /// <summary>The base stats of a stage (0..2), or null for any other stage.</summary>
    public float[]? StageArray(int indexStage) => indexStage switch
    {
        0 => StatsE1,
        1 => StatsE2,
        2 => StatsE3,
        _ => null,
    };

    /// <summary>The stage's price: stat 0 with its fraction dropped, whatever the level.</summary>
    public int StagePrice(int indexStage) => (int)(StageArray(indexStage)?[0] ?? 0f);

    /// <summary>Fills a blueprint's prices of the three stages: <c>cost[k]</c> is the price of stage k.</summary>
    public void PriceStages(int[] cost)
    {
        for (var stage = 0; stage < 3; stage++)
            cost[stage] = StagePrice(stage);
    }
}
