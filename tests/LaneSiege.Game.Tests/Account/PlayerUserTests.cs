/*
 * Covers the in-memory player record and the database paths that address it. Random values are
 * checked by replaying the same seed, and card changes by reading the counters back. Unit keys
 * such as "atk1" serve both as arguments to GetATKorDEF and as the last part of a path, so both
 * uses must agree on their spelling.
 */
using LaneSiege.Game.Profile;

namespace LaneSiege.Game.Tests.Account;

public class PlayerUserTests
{
    [Theory]
    [InlineData(7, "#0007")]
    [InlineData(42, "#0042")]
    [InlineData(0, "#0000")]
    [InlineData(9998, "#9998")]
    public void Tag_has_four_digits(int number, string tag) => Assert.Equal(tag, PlayerUser.FormatTag(number));

    [Fact]
    public void New_player_draws_tag_then_name_within_range()
    {
        for (var seed = 0; seed < 200; seed++)
        {
            // A second generator with the same seed repeats the draws, so swapping tag and name
            // would fail. Upper bounds are exclusive: tags end at 9998 and names at 999.
            var expected = new Random(seed);
            var tag = expected.Next(0, 9999);
            var name = expected.Next(0, 1000);

            var user = new PlayerUser(new Random(seed));

            Assert.Equal(PlayerUser.FormatTag(tag), user.usernameID);
            Assert.Equal("Guest_" + name, user.username);
            Assert.Matches("^Guest_(0|[1-9][0-9]{0,2})$", user.username);
        }
    }

    /// <summary>
    /// The counter starts at 2, so adding 3 returns 5 and adding -2 returns 0. Level keys, wrong
    /// case, unit 7 and an empty key return 0 and change nothing.
    /// </summary>
    [Theory]
    [InlineData("def4", 3, 5, 5)]
    [InlineData("def4", -2, 0, 0)]
    [InlineData("atkL1", 3, 0, 2)]
    [InlineData("DEF4", 3, 0, 2)]
    [InlineData("def7", 3, 0, 2)]
    [InlineData("", 3, 0, 2)]
    public void Get_ATK_or_DEF_changes_only_card_counters(string key, int amount, int returned, int def4After)
    {
        var user = new PlayerUser();
        user.defunits.def4 = 2;

        Assert.Equal(returned, user.GetATKorDEF(key, amount));
        Assert.Equal(def4After, user.defunits.def4);
        Assert.Equal(1, user.atkunits.atkL1);
    }

    [Fact]
    public void Get_ATK_or_DEF_reaches_every_unit_key()
    {
        var user = new PlayerUser();
        for (var n = 1; n <= 6; n++)
        {
            // Amounts differ per key, with 3 for atk3 and 30 for def3, so a card credited to the
            // wrong unit shows up below.
            Assert.Equal(n, user.GetATKorDEF("atk" + n, n));
            Assert.Equal(10 * n, user.GetATKorDEF("def" + n, 10 * n));
        }
        Assert.Equal([1, 2, 3, 4, 5, 6], Enumerable.Range(1, 6).Select(user.atkunits.GetCards));
        Assert.Equal([10, 20, 30, 40, 50, 60], Enumerable.Range(1, 6).Select(user.defunits.GetCards));
    }

    [Theory]
    [InlineData("atk1", "atkunits/atk1")]
    [InlineData("def6", "defunits/def6")]
    public void Card_paths_follow_the_unit_key(string key, string path) => Assert.Equal(path, DatabasePaths.UnitCards(key));

    [Fact]
    public void Path_builders()
    {
        Assert.Equal("PlayerUser/u1", DatabasePaths.Profile("u1"));
        Assert.Equal("chests/chest3", DatabasePaths.ChestSlot(3));
        Assert.Equal("atkunits/atkL2", DatabasePaths.UnitLevel(true, 2));
        Assert.Equal("defunits/defL5", DatabasePaths.UnitLevel(false, 5));
        Assert.Equal("defunits/def1", DatabasePaths.UnitCards(false, 1));
        Assert.Equal("all_scores/-Nk1", DatabasePaths.ScoreRow("-Nk1"));
        // Slots run from 0 to 6, making 7 the first index refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => DatabasePaths.ChestSlot(7));
    }
}
