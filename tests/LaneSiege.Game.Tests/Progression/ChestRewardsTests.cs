/*
 * Checks how a chest's cards are split into piles, turned into gold and diamonds, and given to
 * units. The steps build on each other: Piles returns the counts, Currency takes the last of them
 * and Units takes how many there are. Seeds are fixed so that a failure repeats, and the loops
 * draw hundreds of times because one draw shows a single point of each range.
 */
using LaneSiege.Engine.Maths;
using LaneSiege.Game.Content;
using LaneSiege.Game.Profile;
using LaneSiege.Game.Progression;

namespace LaneSiege.Game.Tests.Progression;

public sealed class ChestRewardsTests
{
    [Fact]
    public void Every_chest_kind_splits_all_its_cards_into_its_piles_with_gold_and_diamonds_in_range()
    {
        var random = new SeededRandom(7);
        foreach (var kind in ProgressionContent.Shared.Chests)
        {
            for (var draw = 0; draw < 300; draw++)
            {
                var piles = ChestRewards.Piles(random, kind.Amount, kind.IsLow, kind.IsSpecial);
                Assert.Equal(kind.IsLow ? 2 : 4, piles.Length);
                Assert.Equal(kind.Amount, piles.Sum());
                Assert.All(piles, p => Assert.True(p >= 0));
                var last = piles[^1];
                var (gold, dia) = ChestRewards.Currency(random, last, kind.IsLow);
                // Gold is at least 9 and less than 10 per card of the last pile, so 6 cards give
                // 54 to 59. For an empty pile the upper formula gives -1, below the lower bound of
                // 0, and Max keeps the range valid.
                Assert.InRange(gold, 9 * last, Math.Max(9 * last, (10 * last) - 1));
                Assert.InRange(dia, kind.IsLow ? 1 : 5, kind.IsLow ? 4 : 19);
                var units = ChestRewards.Units(random, piles.Length, kind.IsLow, kind.IsSpecial, 2, 4);
                Assert.All(units, u => Assert.True(UnitKeys.TryParse(u, out _, out _), u));
            }
        }
    }

    [Fact]
    public void Piles_of_a_100_card_chest_take_their_shares_of_what_is_left()
    {
        var random = new SeededRandom(3);
        for (var draw = 0; draw < 500; draw++)
        {
            var ordinary = ChestRewards.Piles(random, 100, isLow: false, isSpecial: false);
            Assert.InRange(ordinary[0], 40, 49);
            var left = 100 - ordinary[0];
            // The second share is taken from the remainder: a first pile of 40 leaves 60, so 24 to
            // 29, and one of 49 leaves 51, so 20 to 24. The casts drop fractions.
            Assert.InRange(ordinary[1], (int)(left * 0.4), (int)(left * 0.5) - 1);
            var special = ChestRewards.Piles(random, 100, isLow: false, isSpecial: true);
            // In a special chest both leading piles are shares of the full 100, not of the
            // remainder, which leaves 22 to 30 cards for the last two.
            Assert.InRange(special[0], 35, 39);
            Assert.InRange(special[1], 35, 39);
            Assert.Equal(100, special.Sum());
        }
    }

    [Fact]
    public void A_small_chest_of_10_cards_gives_4_and_6_and_a_chest_of_none_only_diamonds()
    {
        var random = new SeededRandom(1);
        Assert.Equal([4, 6], ChestRewards.Piles(random, 10, isLow: true, isSpecial: false));
        var (gold, _) = ChestRewards.Currency(random, 6, isLow: true);
        Assert.InRange(gold, 54, 59);
        // An empty chest still has its four piles, and its gold is 0 because gold is counted on
        // the last one.
        Assert.Equal([0, 0, 0, 0], ChestRewards.Piles(random, 0, isLow: false, isSpecial: false));
        Assert.Equal(0, ChestRewards.Currency(random, 0, isLow: false).Gold);
    }

    [Fact]
    public void A_special_chest_gives_its_first_piles_to_the_chosen_units_and_the_others_to_different_ones()
    {
        var random = new SeededRandom(11);
        for (var draw = 0; draw < 200; draw++)
        {
            var units = ChestRewards.Units(random, 4, isLow: false, isSpecial: true, atkChosen: 3, defChosen: 0);
            // The chosen numbers count from 0 and the unit keys from 1, so 3 becomes atk4 and 0
            // becomes def1.
            Assert.Equal(("atk4", "def1"), (units[0], units[1]));
            Assert.StartsWith("atk", units[2], StringComparison.Ordinal);
            Assert.NotEqual("atk4", units[2]);
            Assert.StartsWith("def", units[3], StringComparison.Ordinal);
            Assert.NotEqual("def1", units[3]);
        }

        // With -1 no unit is chosen. Here the first two piles go to attackers and the last two to
        // defenders, whereas a special chest alternates the sides.
        var ordinary = ChestRewards.Units(random, 4, isLow: false, isSpecial: false, -1, -1);
        Assert.Contains(ordinary[0], new[] { "atk1", "atk2" });
        Assert.Contains(ordinary[1], new[] { "atk4", "atk5", "atk6" });
        Assert.Contains(ordinary[2], new[] { "def1", "def2" });
        Assert.Contains(ordinary[3], new[] { "def4", "def5", "def6" });
    }
}
