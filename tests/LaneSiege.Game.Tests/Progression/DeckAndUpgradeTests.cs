/*
 * Covers the choice of the four units in play and the upgrade panel, on the attack and the defence
 * side. A tap goes through a slot panel's SelectItem: a storage card is remembered in TempClick
 * and opens the shared SkillPanel, and a following tap on an in-play card completes the swap. The
 * panels are reached through static instances, so each test builds a ProgressionMenu before it
 * reads them. Upgrades are checked on the PlayerUser record handed to that menu.
 */
using LaneSiege.Engine.Storage;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Menu;
using LaneSiege.Game.Profile;
using LaneSiege.Game.Progression;

namespace LaneSiege.Game.Tests.Progression;

public sealed class DeckAndUpgradeTests
{
    /// <summary>
    /// Reads the four numbered keys of one side, such as AtkInvent1 to AtkInvent4, in slot order.
    /// </summary>
    private static int[] Stored(PreferenceStore prefs, string side) => Enumerable.Range(1, 4).Select(n => prefs.GetInt(side + n)).ToArray();

    [Fact]
    public void A_first_start_plays_units_1_to_4_and_keeps_0_and_5_in_storage_on_both_sides()
    {
        using var m = new ProgressionMenu();
        var atk = ATKSlotPanel.instance!;
        var def = DEFSlotPanel.instance!;
        Assert.Equal([1, 2, 3, 4], atk._ATKVemb);
        // The match context must hold the very same array as the panel, not an equal copy, so a
        // change made in place is seen by both.
        Assert.Same(atk._ATKVemb, CrossString.AtkInvent);
        Assert.Same(def._DEFVemb, CrossString.DefInvent);
        Assert.Equal(["AtkStorage", "AtkStorage"], new[] { 0, 5 }.Select(i => atk.ATKSlotGroup[i].Card!.Parent!.Name));
        Assert.Equal(["DefStorage", "DefStorage"], new[] { 0, 5 }.Select(i => def.DEFSlotGroup[i].Card!.Parent!.Name));
        Assert.All(new[] { 1, 2, 3, 4 }, i => Assert.True(atk.ATKSlotGroup[i].IsTop));
    }

    [Fact]
    public void Storage_card_0_swapped_with_in_play_card_3_gives_the_deck_0_1_2_4_kept_in_the_store_and_the_match_context()
    {
        using var m = new ProgressionMenu();
        var atk = ATKSlotPanel.instance!;
        // Tapping a storage card changes no deck yet: it opens the upgrade panel and marks in-play
        // cards as selected, to be tapped for the exchange.
        atk.SelectItem(atk.ATKSlotGroup[0]);
        Assert.True(SkillPanel.instance!.IsOpen);
        Assert.True(atk.ATKSlotGroup[2].IsSelected);

        atk.SelectItem(atk.ATKSlotGroup[3]);

        // The deck is kept in ascending order: putting 0 in the place of 3 in [1, 2, 3, 4] would
        // give [1, 2, 0, 4], and the result is [0, 1, 2, 4].
        Assert.Equal([0, 1, 2, 4], atk._ATKVemb);
        Assert.Equal([0, 1, 2, 4], Stored(m.Host.Prefs, "AtkInvent"));
        Assert.Equal([0, 1, 2, 4], CrossString.AtkInvent);
        Assert.Equal("AtkStorage", atk.ATKSlotGroup[3].Card!.Parent!.Name);
        Assert.Equal(-1, atk.TempClick);
        Assert.False(SkillPanel.instance.IsOpen);
        // The two sides are stored under separate keys, so an attack swap must leave the defence
        // deck as it was.
        Assert.Equal([1, 2, 3, 4], Stored(m.Host.Prefs, "DefInvent"));
    }

    [Fact]
    public void Closing_the_upgrade_panel_cancels_a_chosen_swap_and_an_in_play_tap_then_only_opens_its_panel()
    {
        using var m = new ProgressionMenu();
        var def = DEFSlotPanel.instance!;
        def.SelectItem(def.DEFSlotGroup[5]);
        Assert.Equal(5, def.TempClick);
        SkillPanel.instance!.ClosePanel();
        // -1 means that no storage card is waiting. If closing left the 5 here, the next in-play
        // tap would swap instead of only opening the panel.
        Assert.Equal(-1, def.TempClick);

        def.SelectItem(def.DEFSlotGroup[2]);

        Assert.Equal([1, 2, 3, 4], def._DEFVemb);
        Assert.True(SkillPanel.instance.IsOpen);
        Assert.Equal("Lancer", SkillPanel.instance.UnitName!.Content);
    }

    [Fact]
    public void An_upgrade_spends_the_cards_and_gold_raises_the_level_shows_the_display_and_closes()
    {
        var record = new PlayerUser { username = "Annie", cur = 50 };
        // The record numbers units from 1 and the slot group from 0, so unit 2 is the card at
        // index 1.
        record.atkunits.SetCards(2, 2);
        using var m = new ProgressionMenu(record);
        var atk = ATKSlotPanel.instance!;
        var panel = SkillPanel.instance!;
        atk.SelectItem(atk.ATKSlotGroup[1]);
        // Exactly enough is enough: level 1 asks for 2 cards and 50 gold, and both are held, so
        // the button is active and no reason is shown.
        Assert.Equal(("2/2", "- 50 $", true, ""), (panel.UpgradeBT!.Content, panel.UpgradeZ!.Content, panel.UpgradeB!.Interactable, panel.UpgradeWhy!.Content));
        Assert.Equal(panel.ActiveColor, panel.UpgradeBI!.Color);
        var n = atk.ATKSlotGroup[1].ATKunit.IconStats.Length;
        Assert.Equal(3 * n, panel.UnitStats.Length);

        panel.UpgradeUnit();

        // The price is taken in full: 2 - 2 cards and 50 - 50 gold leave 0 of each, and the level
        // goes from 1 to 2.
        Assert.Equal((0, 2, 0), (record.atkunits.GetCards(2), record.atkunits.GetLevel(2), record.cur));
        Assert.False(panel.IsOpen);
        Assert.True(m.Menu.Object.GetComponent<ShowMessage>()!.UnitLvlUpP!.Active);
        Assert.Equal(3 * n, m.Menu.Object.GetComponent<ShowMessage>()!.CurrentStatBars.Count);
    }

    /// <summary>
    /// Each case misses one condition by exactly one, so the shown reason must name that condition
    /// and the missing amount.
    /// </summary>
    [Theory]
    [InlineData(1, 50, "Needs 2 cards (1 more)")]
    [InlineData(2, 49, "Needs 50 gold (1 more)")]
    public void Without_enough_cards_or_gold_the_upgrade_is_refused(int cards, int gold, string why)
    {
        var record = new PlayerUser { username = "Annie", cur = gold };
        record.defunits.SetCards(1, cards);
        using var m = new ProgressionMenu(record);
        var def = DEFSlotPanel.instance!;
        def.SelectItem(def.DEFSlotGroup[0]);
        var panel = SkillPanel.instance!;
        Assert.False(panel.UpgradeB!.Interactable);
        Assert.Equal(panel.DisableColor, panel.UpgradeBI!.Color);
        Assert.Equal(why, panel.UpgradeWhy!.Content);

        // Called directly, past the disabled button, to show that the method itself refuses and
        // leaves cards, level and gold alone.
        panel.UpgradeUnit();

        Assert.Equal((cards, 1, gold), (record.defunits.GetCards(1), record.defunits.GetLevel(1), record.cur));
    }

    [Fact]
    public void A_unit_at_level_10_shows_max_with_no_price_and_no_upgrade()
    {
        // Gold and cards are far more than any price in these tests, so the level alone can be
        // what blocks the upgrade.
        var record = new PlayerUser { username = "Annie", cur = 1_000_000 };
        record.atkunits.SetLevel(1, 10);
        record.atkunits.SetCards(1, 5000);
        using var m = new ProgressionMenu(record);
        SkillPanel.instance!.InitUnitATK(ATKSlotPanel.instance!.ATKSlotGroup[0].ATKunit);
        var panel = SkillPanel.instance;
        Assert.Equal(("MAX", "", 0f, false, ""), (panel.UpgradeBT!.Content, panel.UpgradeZ!.Content, panel.UpgradeBI!.FillAmount, panel.UpgradeB!.Interactable, panel.UpgradeWhy!.Content));
    }
}
