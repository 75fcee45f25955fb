/*
 * Checks weighted random picking. ValidateTable lays the weights end to end as ranges and works
 * out percentages, and PickLootDropItem draws a number and looks for the range that holds it.
 * Build returns a validated table, ScriptedRandom places a draw on an exact spot, and
 * SeededRandomForTests supplies a long repeatable run for comparing frequencies.
 */
using LaneSiege.Engine.Maths;
using LaneSiege.Game.Progression;

namespace LaneSiege.Game.Tests.Match;

public sealed class LootTableTests
{
    private sealed class Item : GenericLootDropItem<string>
    {
    }

    private sealed class Table : GenericLootDropTable<Item, string>
    {
    }

    /// <summary>Answers a fixed sequence of fractions of the float range.</summary>
    private sealed class ScriptedRandom(params float[] fractions) : IRandomSource
    {
        private int _next;

        /// <summary>
        /// The index wraps round, so a single fraction answers any number of draws with the same
        /// value.
        /// </summary>
        public float Value => fractions[_next++ % fractions.Length];

        public int Range(int min, int max) => min;

        /// <summary>
        /// Scales the scripted fraction to the asked range: 0.25 over 0 to 4 gives exactly 1.
        /// </summary>
        public float Range(float min, float max) => min + ((max - min) * Value);

        public void Reseed(int seed) => _next = 0;
    }

    private static Table Build(params float[] weights)
    {
        var table = new Table();
        for (int i = 0; i < weights.Length; i++)
        {
            table.lootDropItems.Add(new Item { item = "item" + i, probabilityWeight = weights[i] });
        }

        // Must come after the items are added, because it computes their ranges from the weights
        // present at that moment.
        table.ValidateTable();
        return table;
    }

    [Fact]
    public void Preparation_gives_cumulative_ranges_and_percentages()
    {
        Table table = Build(1f, 3f, 0f);

        Assert.Equal(4f, table.probabilityTotalWeight);
        // Each range starts where the one before ended. The zero weight gets an empty range from 4
        // to 4, which no draw can fall strictly inside.
        Assert.Equal(new[] { (0f, 1f, 25f), (1f, 4f, 75f), (4f, 4f, 0f) },
            table.lootDropItems.Select(i => (i.probabilityRangeFrom, i.probabilityRangeTo, i.probabilityPercent)));
    }

    [Fact]
    public void Negative_weight_is_reset_to_zero_and_logged_without_a_range()
    {
        var table = new Table();
        var log = new List<string>();
        table.Log = log.Add;
        table.lootDropItems.Add(new Item { item = "a", probabilityWeight = 2f });
        // The ranges are preset to 7 and 9 to show that preparation passes over an item with a
        // negative weight and leaves its old range as it was.
        table.lootDropItems.Add(new Item { item = "b", probabilityWeight = -1f, probabilityRangeFrom = 7f, probabilityRangeTo = 9f });
        table.ValidateTable();

        Assert.Equal(0f, table.lootDropItems[1].probabilityWeight);
        Assert.Equal((7f, 9f), (table.lootDropItems[1].probabilityRangeFrom, table.lootDropItems[1].probabilityRangeTo));
        Assert.Equal(2f, table.probabilityTotalWeight);
        Assert.Equal("You can't have negative weight on an item. Reseting item's weight to 0.", Assert.Single(log));
    }

    [Theory]
    [InlineData(0.10f, "item0")] // 0.4 of 4
    [InlineData(0.30f, "item1")] // 1.2
    [InlineData(0.99f, "item1")] // 3.96
    [InlineData(0.25f, "item0")] // exactly 1.0: no strict range holds, the first item is the fallback
    public void Pick_uses_strict_prepared_ranges(float fraction, string expected)
    {
        Table table = Build(1f, 3f, 0f);
        var errors = new List<string>();
        table.LogError = errors.Add;

        Assert.Equal(expected, table.PickLootDropItem(new ScriptedRandom(fraction)));
        // A draw of exactly 1.0 lies on the border between 0 to 1 and 1 to 4 and is inside
        // neither, so the fallback also logs one error.
        Assert.Equal(fraction == 0.25f ? 1 : 0, errors.Count);
    }

    [Fact]
    public void Weights_one_and_three_pick_the_second_three_times_as_often_and_never_the_zero_weight()
    {
        Table table = Build(1f, 3f, 0f);
        var random = new SeededRandomForTests(7);
        var counts = new Dictionary<string, int> { ["item0"] = 0, ["item1"] = 0, ["item2"] = 0 };
        for (int i = 0; i < 20000; i++)
        {
            counts[table.PickLootDropItem(random)]++;
        }

        Assert.Equal(0, counts["item2"]);
        // With weights 1 and 3, about 5000 and 15000 of the 20000 draws are expected, a ratio of
        // 3. The margin of 0.3 allows for chance, and the fixed seed makes the result repeatable.
        Assert.InRange(counts["item1"] / (double)counts["item0"], 2.7, 3.3);
    }

    [Fact]
    public void Zero_total_weight_logs_the_error_and_returns_the_first_item()
    {
        Table table = Build(0f, 0f);
        var errors = new List<string>();
        table.LogError = errors.Add;

        Assert.Equal("item0", table.PickLootDropItem(new ScriptedRandom(0.5f)));
        Assert.Equal("Item couldn't be picked... Be sure that all of your active loot drop tables have assigned at least one item!", Assert.Single(errors));
        // The percentage must come out as 0 here, although a plain division by the total would be
        // 0 / 0 and give NaN.
        Assert.All(table.lootDropItems, i => Assert.Equal(0f, i.probabilityPercent));
    }

    private sealed class SeededRandomForTests(int seed) : IRandomSource
    {
        private Random _random = new(seed);

        public float Value => (float)_random.NextDouble();

        public int Range(int min, int max) => _random.Next(min, max);

        public float Range(float min, float max) => min + ((max - min) * Value);

        public void Reseed(int s) => _random = new Random(s);
    }
}
