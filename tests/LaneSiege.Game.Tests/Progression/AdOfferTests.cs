/*
 * Drives the offers of a headless progression menu: free chests paid for with an ad, the instant
 * chest and the diamond packs. A typical test opens a panel, steps until its button can be used
 * and triggers the reward. Results are read from the stored keys, from whether the chest stage is
 * open and from Trigger.CrateID, the chest kind that was opened. Keys of a free chest end in its
 * button's index, as in ReadyToOpen1 and _timer1.
 */
using LaneSiege.Engine.UI;
using LaneSiege.Game.Profile;

namespace LaneSiege.Game.Tests.Progression;

public sealed class AdOfferTests
{
    [Fact]
    public void An_ad_watched_to_its_end_on_free_chest_button_1_closes_the_offer_and_starts_its_wait()
    {
        using var m = new ProgressionMenu();
        m.Offer.OpenAdPanel(1);
        Assert.True(m.Offer.AdPanel!.Active);
        Assert.False(m.Offer.ShowAdB!.Interactable);
        // The button is off until an ad is ready, so the test has to step before it can ask for
        // the reward.
        m.StepUntil(() => m.Offer.ShowAdB.Interactable);

        m.Offer.ReceiveReward();
        Assert.NotNull(m.Ads.Showing);
        m.StepUntil(() => m.Ads.Showing is null);
        // The wait's start time is fetched after the ad ends, so _timer1 can be read only when
        // that fetch is over.
        m.StepUntilFetched();

        Assert.False(m.Offer.AdPanel.Active);
        // A 1 here does not mean the chest can be opened now: the ad has been watched, but the
        // button is off and the stage closed while the wait runs.
        Assert.Equal(1, m.Host.Prefs.GetInt("ReadyToOpen1"));
        Assert.Equal("10:00:00", m.Host.Prefs.GetString("_timer1"));
        Assert.False(m.Offer.RewardB[1]!.timerButton!.Interactable);
        Assert.False(m.Stage.IsOpen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_skipped_or_failed_ad_grants_nothing_and_leaves_the_offer_open(bool skip)
    {
        using var m = new ProgressionMenu();
        m.Offer.OpenAdPanel(0);
        if (skip)
        {
            m.StepUntil(() => m.Offer.ShowAdB!.Interactable);
            m.Offer.ReceiveReward();
            m.Seconds(1);
            m.Ads.Skip();
        }
        else
        {
            // Shown before any ad is ready: the provider reports a failure.
            m.Offer.ShowAd();
        }

        // The extra second gives a late reward the chance to show up before the checks that
        // nothing was granted.
        m.Seconds(1);

        Assert.True(m.Offer.AdPanel!.Active);
        Assert.False(m.Host.Prefs.HasKey("ReadyToOpen0"));
        Assert.False(m.Host.Prefs.HasKey("_timer0"));
        Assert.False(m.Stage.IsOpen);
    }

    [Fact]
    public void A_free_chest_whose_wait_is_over_opens_at_once_and_the_next_tap_offers_the_ad_again()
    {
        using var m = new ProgressionMenu();
        m.Host.Prefs.SetInt("ReadyToOpen2", 1);
        m.Host.Prefs.SetString("_timer2", "09:00:00");

        m.Offer.OpenAdPanel(2);

        // Free chest button 2 opens chest kind 10. Opening deletes _timer2, which is why the next
        // tap starts over with the ad.
        Assert.Equal((true, 10), (m.Stage.IsOpen, m.Trigger.CrateID));
        Assert.False(m.Host.Prefs.HasKey("_timer2"));
        Assert.False(m.Offer.AdPanel!.Active);
        m.Offer.OpenAdPanel(2);
        Assert.True(m.Offer.AdPanel.Active);
    }

    [Fact]
    public void The_instant_offer_waits_for_an_ad_and_finishing_it_opens_chest_kind_8()
    {
        using var m = new ProgressionMenu();
        m.Offer.IsInstantChest(true);
        Assert.True(m.Offer.LoseMsgPanel!.Active);
        Assert.False(m.Offer.LostAdB!.Interactable);
        m.StepUntil(() => m.Offer.LostAdB.Interactable);

        m.Offer.ShowAd();
        m.StepUntil(() => m.Stage.IsOpen);

        Assert.Equal(8, m.Trigger.CrateID);
        Assert.False(m.Offer.LoseMsgPanel.Active);
    }

    [Fact]
    public void A_pack_s_diamond_icon_stands_clear_of_its_price()
    {
        using var m = new ProgressionMenu();
        foreach (var pack in m.Offer.IAPB)
        {
            var price = pack!._RCUR_T!;
            var icon = price.Parent!.Find("Dia")!;
            // The icon's right edge may touch the price's left edge but not pass it.
            Assert.True(icon.ScreenRect.X + icon.ScreenRect.Width <= price.ScreenRect.X, $"{icon.ScreenRect} overlaps {price.ScreenRect}");
        }
    }

    /// <summary>
    /// The price is 60 and the comparison is strict: exactly 60 diamonds buy nothing, while 61 buy
    /// the pack and leave 1.
    /// </summary>
    [Theory]
    [InlineData(60, false)]
    [InlineData(61, true)]
    public void A_pack_is_bought_only_with_more_diamonds_than_its_price_and_opens_its_chest(int diamonds, bool buys)
    {
        var record = new PlayerUser { username = "Annie", rcur = diamonds };
        using var m = new ProgressionMenu(record);
        var price = m.Offer.IAPB[0]!._RCUR_price;
        Assert.Equal(60, price);

        m.Offer.OpenIAP(0);
        Assert.Equal(buys, m.Offer.ShowAdB!.Interactable);
        m.Host.Step(1);
        var hint = (Text)m.Offer.AdPanel!.Find("ShowAdBHintText")!;
        Assert.Equal(!buys, hint.ActiveInHierarchy);
        if (!buys)
            Assert.Equal("Needs more than 60 diamonds (you have 60)", hint.Content);
        // Called even when the button is off, so the refusal has to come from the purchase itself
        // and not just from the disabled button.
        m.Offer.ReceiveReward();

        Assert.Equal(buys ? diamonds - price : diamonds, record.rcur);
        Assert.Equal(buys, m.Stage.IsOpen);
        if (buys)
            Assert.Equal(4, m.Trigger.CrateID);
    }
}
