/*
 * Checks the pure rules behind the upgrade panel: card and price texts, bar fill, permission to
 * upgrade, and the stat values with their bonuses. They need no host or profile, so each case
 * passes plain numbers to UpgradeRules. The last test ties the panel's value formula to the one
 * the unit catalogue uses, so the two cannot drift apart.
 */
using LaneSiege.Game.Content;
using LaneSiege.Game.Progression;

namespace LaneSiege.Game.Tests.Progression;

public sealed class UpgradeRulesTests
{
    /// <summary>
    /// Needs depend on the current level, and the fill is cards divided by need without a cap: 9
    /// cards at level 2 give 9 / 4 = 2.25. Level 10 has no next step, so text, price and fill take
    /// fixed values whatever is owned.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, "0/2", "- 50 $", 0f, false)]
    [InlineData(1, 2, 50, "2/2", "- 50 $", 1f, true)]
    [InlineData(1, 2, 49, "2/2", "- 50 $", 1f, false)]
    [InlineData(1, 1, 500, "1/2", "- 50 $", 0.5f, false)]
    [InlineData(2, 9, 100, "9/4", "- 100 $", 2.25f, true)] // more cards than needed: the text shows the true count
    [InlineData(9, 800, 10000, "800/800", "- 10000 $", 1f, true)]
    [InlineData(10, 5000, 99999, "MAX", "", 0f, false)]
    public void Cards_price_bar_and_the_upgrade_follow_the_level_table(int level, int cards, int gold, string cardText, string price, float fill, bool possible)
    {
        Assert.Equal(cardText, UpgradeRules.CardText(cards, level));
        Assert.Equal(price, UpgradeRules.PriceText(level));
        Assert.Equal(fill, UpgradeRules.Fill(cards, level), 3);
        Assert.Equal(possible, UpgradeRules.CanUpgrade(cards, gold, level));
    }

    /// <summary>
    /// From level 2 the value is base × (1 + growth × level), while level 1 shows the plain base:
    /// 143 at level 2 is 143 × 1.10 = 157.3, a bonus of 14.30. The icon picks the suffix and also
    /// how a zero reads: "0 sec" for 1, "-" for 4, "0%" for 13.
    /// </summary>
    [Theory]
    [InlineData(143f, 0.05f, 1, 2, "143", "")]
    [InlineData(143f, 0.05f, 2, 2, "157.3", "(+14.30)")]
    [InlineData(0.8f, 0f, 5, 1, "0.8 sec", "")] // no growth: no bonus at any level
    [InlineData(0f, 0f, 3, 1, "0 sec", "")]
    [InlineData(0f, 0.05f, 3, 4, "-", "(+0.00)")]
    [InlineData(0f, 0.05f, 3, 13, "0%", "(+0.00 %)")]
    [InlineData(12f, 0.05f, 3, 5, "13.8%", "(+1.80 %)")]
    [InlineData(2f, 0.05f, 4, 12, "2.4 sec", "(+0.40)")]
    public void Stat_texts_carry_the_suffix_of_their_icon_and_bonuses_appear_from_level_2(float baseValue, float growth, int level, int icon, string value, string bonus)
    {
        Assert.Equal(value, UpgradeRules.ValueText(UpgradeRules.Value(baseValue, growth, level), icon));
        Assert.Equal(bonus, UpgradeRules.BonusText(baseValue, growth, level, icon));
    }

    /// <summary>
    /// After is the value one level up and max the value at level 10: from level 1, 100 gives 100 ×
    /// 1.10 = 110 and 100 × 1.50 = 150. The marker -2 means nothing further to gain, and -1 a zero
    /// base, which counts even when a growth is given.
    /// </summary>
    [Theory]
    [InlineData(100f, 0.05f, 1, 110f, 150f)]
    [InlineData(100f, 0.05f, 9, -2f, -2f)] // the next upgrade reaches the maximum
    [InlineData(100f, 0f, 4, -2f, -2f)] // no growth: always at its maximum
    [InlineData(0f, 0.05f, 4, -1f, -1f)] // no such stat in this block
    public void After_and_max_values_or_their_markers(float baseValue, float growth, int level, float after, float max)
    {
        var (a, m) = UpgradeRules.AfterAndMax(baseValue, growth, level);
        Assert.Equal((after, max), (a, m));
    }

    [Fact]
    public void Panel_values_agree_with_the_catalogue_formula_for_levels_1_to_10()
    {
        // GetStat's first argument counts from 0, so 1 selects StatsE2. The zero growth in the
        // first column also covers a stat that stays the same at all levels.
        var unit = new ATKunitStats { StatsE1 = [4, 143, 9], StatsE2 = [6, 208, 9], StatsE3 = [8, 299, 9.5f], Multipli = [0, 0.05f, 0.01f] };
        for (var level = 1; level <= 10; level++)
        {
            for (var k = 0; k < 3; k++)
                Assert.Equal(unit.GetStat(1, k, level), UpgradeRules.Value(unit.StatsE2[k], unit.Multipli[k], level), 4);
        }
    }
}
