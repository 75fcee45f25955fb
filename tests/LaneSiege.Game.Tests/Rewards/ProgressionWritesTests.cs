/*
 * Checks how match results, card grants, upgrades and purchases change a player record held in
 * memory. ProgressionWrites gets its preferences and record from the test, and its callbacks write
 * to a shared log, so a test can compare both the new numbers and the order of the notifications.
 * GainRewardPlayed takes experience, gold and rating as arguments but reads the kind of result,
 * the coop cards and the won chest from the preferences, so those keys must be set before the
 * call.
 */
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Storage;
using LaneSiege.Game.Account;
using LaneSiege.Game.Profile;

namespace LaneSiege.Game.Tests.Rewards;

public sealed class ProgressionWritesTests
{
    private readonly PreferenceStore _prefs = new();
    private readonly PlayerUser _player = new() { username = "Ann" };
    private readonly List<string> _log = [];
    private readonly ProgressionWrites _writes;

    public ProgressionWritesTests()
    {
        // The callbacks share one list, so a single comparison proves their relative order. The
        // chest line also records the gold at that moment, which shows whether the gold was added
        // before the call.
        _writes = new ProgressionWrites(_prefs, () => _player, () => null, () => "uid")
        {
            SetUserText = () => _log.Add("text"),
            LvlUP = (a, b) => _log.Add($"lvlup {a}>{b}"),
            CallChest = p => _log.Add($"chests cur={p.cur}"),
            SetRandomChest = k => _log.Add($"won chest {k}"),
            IsInstantChest = on => _log.Add($"instant {on}"),
            InitChestOpening = (now, kind) => _log.Add($"open {now} {kind}"),
            OpenIap = i => _log.Add($"iap {i}"),
            ShowDiamonds = d => _log.Add($"diamonds {d}"),
        };
    }

    [Fact]
    public void The_experience_table_needs_0_100_200_500_700_900_then_1000_up_to_level_299()
    {
        // The index is the current level and the entry is the experience needed to leave it; 300
        // entries cover indexes 0 to 299.
        var table = ProgressionWrites.BuildExperienceTable(ProgressionWrites.MaxLvl);
        Assert.Equal(300, table.Length);
        Assert.Equal([0, 100, 200, 500, 700, 900, 1000], table[..7]);
        Assert.All(table[6..], need => Assert.Equal(1000, need));
    }

    /// <summary>
    /// The need is subtracted and the rest kept: at level 5, 880 + 69 = 949, minus 900 leaves 49.
    /// With one level per result, a gain of 2000 at level 1 leaves 1900, although level 2 needs
    /// only 200.
    /// </summary>
    [Theory]
    [InlineData(1, 60, 40, 2, 0, true)]
    [InlineData(1, 60, 39, 1, 99, false)]
    [InlineData(5, 880, 69, 6, 49, true)]
    [InlineData(1, 0, 2000, 2, 1900, true)] // at most one level per result
    [InlineData(2, 199, 1, 3, 0, true)]
    [InlineData(7, 0, 999, 7, 999, false)]
    public void Experience_gains_at_most_one_level_and_keeps_the_rest(int lvl, int exp, int gain, int newLvl, int newExp, bool levelUp)
    {
        _player.lvl = lvl;
        _player.exp = exp;
        _prefs.SetInt("PlayedLastGame", 1);

        _writes.GainRewardPlayed(gain, 0, 0);

        Assert.Equal((newLvl, newExp), (_player.lvl, _player.exp));
        Assert.Equal(levelUp ? [$"lvlup {lvl}>{lvl + 1}"] : Array.Empty<string>(), _log.Where(l => l.StartsWith("lvlup", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The same gain is added after a win and subtracted otherwise: 1000 - 20 = 980, while 30 - 79
    /// would be -49 and is held at 0. A null case leaves the key unset.
    /// </summary>
    [Theory]
    [InlineData(1, 1000, 20, 1020)]
    [InlineData(0, 1000, 20, 980)]
    [InlineData(null, 1000, 20, 980)] // missing reads as lost
    [InlineData(0, 30, 79, 0)] // the floor is 0
    [InlineData(1, 0, 0, 0)]
    public void Rating_goes_up_on_a_win_down_on_a_loss_and_never_below_zero(int? played, int elo, int gain, int expected)
    {
        _player.elo = elo;
        if (played is { } p)
            _prefs.SetInt("PlayedLastGame", p);

        _writes.GainRewardPlayed(0, 0, gain);

        Assert.Equal(expected, _player.elo);
    }

    [Fact]
    public void A_won_coop_match_keeps_the_rating_and_adds_its_coop_cards()
    {
        _player.elo = 1234;
        _player.cards = 5;
        _prefs.SetInt("PlayedLastGame", 1);
        _prefs.SetInt("GainElo", 0);
        // Coop cards have no argument of their own and come only from this key: 5 + 12 = 17. The
        // key is removed afterwards, so the same cards cannot be added twice.
        _prefs.SetInt("GainCard", 12);

        _writes.GainRewardPlayed(0, 30, 0);

        Assert.Equal((1234, 17, 30), (_player.elo, _player.cards, _player.cur));
        Assert.False(_prefs.HasKey("GainCard"));
    }

    [Fact]
    public void A_lost_match_that_ended_on_its_end_screen_applies_in_order_clears_its_keys_and_leaves_the_won_chest_key_to_the_slots()
    {
        _player.cur = 100;
        _player.lvl = 1;
        _player.exp = 90;
        // The record starts with a rating of 1000, so the loss gives 1000 - 60 = 940. Experience
        // is 90 + 15 = 105, which pays the 100 for level 1 and leaves 5.
        foreach (var (key, value) in new[] { ("PlayedLastGame", 0), ("GainMoney", 25), ("GainElo", 60), ("GainEXP", 15), ("WonNewChest", 3) })
            _prefs.SetInt(key, value);

        _writes.GainRewardPlayed(15, 25, 60);

        // The chest callback already sees 125 gold, and the won chest is handed over before the
        // level-up and text notices. The instant chest offer comes last.
        Assert.Equal(["chests cur=125", "won chest 3", "lvlup 1>2", "text", "instant True"], _log);
        Assert.Equal((125, 940, 2, 5), (_player.cur, _player.elo, _player.lvl, _player.exp));
        // The chest slots still need this key, so it must outlive the cleanup that removes the
        // others.
        Assert.True(_prefs.HasKey("WonNewChest"));
        foreach (var key in new[] { "PlayedLastGame", "GainMoney", "GainElo", "GainEXP", "GainCard", "LocalStartGame" })
            Assert.False(_prefs.HasKey(key), key);
    }

    [Theory]
    [InlineData(1, false, false)] // a win
    [InlineData(0, true, false)] // a match that was left
    [InlineData(0, false, true)] // a loss on the end screen
    public void The_instant_chest_is_offered_only_after_a_loss_shown_on_the_end_screen(int played, bool left, bool offered)
    {
        _prefs.SetInt("PlayedLastGame", played);
        // The presence of this key marks a match that was left, which blocks the offer even though
        // the result reads as a loss. It is cleared in all three cases.
        if (left)
            _prefs.SetInt("LocalStartGame", 1);

        _writes.GainRewardPlayed(0, 0, 0);

        Assert.Equal(offered, _log.Contains("instant True"));
        Assert.False(_prefs.HasKey("LocalStartGame"));
    }

    [Fact]
    public void Claiming_the_card_chest_with_43_cards_opens_kind_2_and_keeps_no_cards()
    {
        // The amount of cards picks the chest kind, here 43 gives kind 2, and the whole stack is
        // used up with no remainder.
        _player.cards = 43;

        _writes.GetCardChest();

        Assert.Equal(0, _player.cards);
        Assert.Equal(["open True 2", "text", "instant True", "text"], _log);
    }

    [Fact]
    public void Card_grants_add_gold_diamonds_and_piles_of_unit_cards_and_ignore_other_names()
    {
        _player.atkunits.SetCards(2, 1);
        _player.defunits.SetCards(6, 4);

        // Amounts and names pair up by position, and a repeated name adds again: atk2 goes 1 + 3 +
        // 2 = 6 and def6 goes 4 + 7 = 11. The 9 paired with "gold" is dropped, since gold comes
        // from the first argument.
        _writes.AddUnitCards(50, 3, [3, 2, 7, 9], ["atk2", "atk2", "def6", "gold"]);

        Assert.Equal((50, 3, 6, 11), (_player.cur, _player.rcur, _player.atkunits.GetCards(2), _player.defunits.GetCards(6)));
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 7)]
    public void A_unit_number_outside_1_to_6_changes_nothing(bool isAttack, int index)
    {
        // Comparing the whole serialized record catches a change to any stored field, not just to
        // the unit. 0 and 7 are the nearest numbers outside the range.
        var before = ProfileJson.ToJson(_player);

        _writes.UpdateUnitP(isAttack, index, 9, 9);
        _writes.UpgradeUnit(isAttack, index, 9, 9, 9);

        Assert.Equal(before, ProfileJson.ToJson(_player));
    }

    [Fact]
    public void An_upgrade_sets_gold_cards_and_level_of_the_unit()
    {
        // The numbers are final values that replace the old ones, not amounts to add: gold, cards,
        // then level. The attack unit with the same number must stay at level 1.
        _writes.UpgradeUnit(false, 3, 120, 4, 5);

        Assert.Equal((120, 4, 5), (_player.cur, _player.defunits.GetCards(3), _player.defunits.GetLevel(3)));
        Assert.Equal(1, _player.atkunits.GetLevel(3));
    }

    [Fact]
    public void Diamonds_are_paid_for_a_pack_and_topped_up_through_the_one_buy_manager()
    {
        var host = new GameHost(new HostOptions { FixedDeltaTime = 1f / 30f });
        _player.rcur = 100;
        // The manager is reached statically, so it must be given this test's writes before
        // AddGold; otherwise the top-up would not reach this record.
        Buy_MGR.Writes = _writes;

        _writes.BuyIAPChest(30, 99, 4);
        // Despite its name, AddGold raises the diamonds in rcur: 100 - 30 = 70 after the pack,
        // then 70 + 1300 = 1370.
        Buy_MGR.Instance.AddGold(1300);

        Assert.Equal(1370, _player.rcur);
        Assert.Equal(["diamonds 70", "iap 4", "diamonds 1370"], _log);
        Assert.Same(Buy_MGR.Instance, host.FindComponent<Buy_MGR>());
    }
}
