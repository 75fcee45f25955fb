/*
 * Pins down how ATKunitStats works out one stat from a stage's base array and a growth rate shared
 * by the stages; a stage outside 0 to 2 must give 0 instead of throwing.
 */
using LaneSiege.Game.Content;

namespace LaneSiege.Game.Tests.Battle;

public class UnitStatsTests
{
    private static ATKunitStats Unit() => new()
    {
        StatsE1 = [12.9f, 100f, 10f],
        StatsE2 = [20f, 150f, 10f],
        StatsE3 = [30f, 200f, 10f],
        Multipli = [0f, 0.1f, 0f],
    };

    /// <summary>
    /// From level 2 on the rate is multiplied by the level itself, not by level minus 1: 100 × (1 +
    /// 0.1 × 2) = 120, while levels 0 and 1 return the plain 100.
    /// </summary>
    [Theory]
    [InlineData("level 1 is the base", 0, 1, 1, 100f)]
    [InlineData("level 0 is the base too", 0, 1, 0, 100f)]
    [InlineData("level 2 doubles the first step", 0, 1, 2, 120f)]
    [InlineData("level 3 adds one step", 0, 1, 3, 130f)]
    [InlineData("stage 1 reads its own array", 1, 1, 2, 180f)]
    [InlineData("stage 2 at level 10", 2, 1, 10, 400f)]
    [InlineData("no growth keeps the value", 0, 2, 7, 10f)]
    [InlineData("stage 3 yields nothing", 3, 1, 5, 0f)]
    [InlineData("stage -1 yields nothing", -1, 0, 1, 0f)]
    public void Stat_lookup(string because, int stage, int stat, int lvl, float expected)
    {
        Assert.True(Math.Abs(Unit().GetStat(stage, stat, lvl) - expected) < 1e-3f, because);
    }

    [Theory]
    [InlineData(0, 12)]
    [InlineData(1, 20)]
    [InlineData(3, 0)]
    public void Stage_price_drops_the_fraction(int stage, int price)
    {
        Assert.Equal(price, Unit().StagePrice(stage));
    }
}
