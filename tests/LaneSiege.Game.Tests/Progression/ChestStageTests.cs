/*
 * Plays chests on the stage of a headless menu and checks both the profile record and the reward
 * panel. Each test builds its own ProgressionMenu, puts a chest up with InitChestOpening and opens
 * it through the trigger's OpenCrate. The cards and currency are in the record as soon as that
 * call returns, while the tiles and the closing of the stage need game time, which passes only
 * through the menu's Seconds and StepUntil.
 */
using LaneSiege.Engine.UI;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Content;
using LaneSiege.Game.Profile;
using LaneSiege.Game.Progression;

namespace LaneSiege.Game.Tests.Progression;

public sealed class ChestStageTests
{
    /// <summary>
    /// Range takes a start and a count, so this adds the piles of units 1 to 6 on both sides. The
    /// sum equals the granted amount only because the record starts without cards.
    /// </summary>
    private static int Cards(PlayerUser p) => Enumerable.Range(1, 6).Sum(u => p.atkunits.GetCards(u) + p.defunits.GetCards(u));

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(8)]
    public void An_ordinary_chest_grants_all_its_cards_at_once_reveals_them_one_by_one_and_returns_to_the_menu(int kind)
    {
        using var m = new ProgressionMenu();
        var info = ProgressionContent.Shared.Chests[kind];
        var (gold, dia) = (m.Record.cur, m.Record.rcur);

        m.Stage.InitChestOpening(true, kind);
        Assert.True(m.Trigger.OpenB!.Active);
        Assert.False(m.Trigger.SelectCratePanel!.Active);
        m.Trigger.OpenCrate();

        // No frame has been stepped since OpenCrate, so the grant cannot depend on the reveal.
        Assert.Equal(info.Amount, Cards(m.Record));
        Assert.Equal(gold + m.Rewards.ZenyAmount, m.Record.cur);
        Assert.Equal(dia + m.Rewards.DiaAmount, m.Record.rcur);
        m.Seconds(RewardPanel.RevealDelay - 0.1f);
        Assert.False(m.Rewards.RewardP!.Active);
        m.StepUntil(() => m.Rewards.IsRevealed);
        // UnitRewards can hold null places, so only the filled ones count: 4 tiles for a low
        // chest, 6 for the others.
        var tiles = m.Rewards.UnitRewards.Where(t => t is not null).ToArray();
        Assert.Equal(info.IsLow ? 4 : 6, tiles.Length);
        Assert.All(tiles, t => Assert.True(t!.Active));

        m.Rewards.CloseReward();
        m.Seconds(0.4f);
        Assert.False(m.Stage.IsOpen);
        Assert.Null(m.Trigger.CurrentCrate);
    }

    [Fact]
    public void A_special_chest_opens_only_with_both_units_chosen_and_gives_them_the_biggest_piles()
    {
        using var m = new ProgressionMenu();
        m.Stage.InitChestOpening(true, 10);
        var choice = m.Trigger.SelectSpecialU!;
        Assert.True(m.Trigger.SelectCratePanel!.Active);
        Assert.False(choice.SubmitB!.Active);
        choice.SelectATK(1);
        // A second attack choice replaces the first: index 4 ends up highlighted and index 1
        // returns to the default colour.
        choice.SelectATK(4);
        Assert.False(choice.SubmitB.Active);
        choice.SelectDEF(2);
        Assert.True(choice.SubmitB.Active);
        Assert.Equal(choice.SelectedColor, choice.ATKunits[4]!.Color);
        Assert.Equal(choice.DefaultColor, choice.ATKunits[1]!.Color);

        m.Trigger.OpenCrate();

        // Choices count from 0 and card names from 1, so attack index 4 gives atk5 and defence
        // index 2 gives def3.
        Assert.Equal(("atk5", "def3"), (m.Rewards.CardType[0], m.Rewards.CardType[1]));
        var catalogue = DefineUnitsStats.Ensure(m.Host);
        // Unit tiles sit two places after their card entries: CardType[0] is shown by tile 2 and
        // CardType[1] by tile 3.
        Assert.Equal(catalogue.ATKunit[4].Name, ((Text)m.Rewards.UnitRewards[2]!.Find("UnitName")!).Content);
        Assert.Equal(catalogue.DEFunit[2].Name, ((Text)m.Rewards.UnitRewards[3]!.Find("UnitName")!).Content);
        Assert.Null(m.Rewards.UnitRewards[0]!.Find("UnitName"));
        // The third pile may land on atk5 as well, so its amount is taken off before comparing
        // with the first pile.
        Assert.Equal(m.Rewards.CardAmount[0], m.Record.atkunits.GetCards(5) - (m.Rewards.CardType[2] == "atk5" ? m.Rewards.CardAmount[2] : 0));
        Assert.Equal((-1, -1), (choice._SelectedAtkIndex, choice._SelectedDefIndex));
    }

    [Fact]
    public void A_chest_that_arrives_while_another_is_on_the_stage_waits_its_turn()
    {
        using var m = new ProgressionMenu();
        m.Stage.InitChestOpening(true, 2);
        m.Stage.InitChestOpening(true, 1);
        // The second chest only raises the waiting count; kind 2 stays on the stage until its
        // reward is closed.
        Assert.Equal((2, 1), (m.Trigger.CrateID, m.Stage.Waiting));
        m.Trigger.OpenCrate();
        m.Rewards.CloseReward();
        m.Seconds(0.4f);
        Assert.True(m.Stage.IsOpen);
        Assert.Equal((1, 0), (m.Trigger.CrateID, m.Stage.Waiting));
        Assert.True(m.Trigger.OpenB!.Active);
    }
}
