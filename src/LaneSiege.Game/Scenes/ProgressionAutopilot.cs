using LaneSiege.Engine.Hosting;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Menu;
using LaneSiege.Game.Profile;
using LaneSiege.Game.Progression;

namespace LaneSiege.Game.Scenes;

/// <summary>
/// Tends the progression between matches as a player's taps would, one step per frame: it opens and collects
/// chests on the stage (choosing units for a special one), watches the ads it is offered, opens a ready slot
/// chest, starts unlocking a locked one, claims timed free chests, and upgrades a unit whenever its cards and
/// the gold allow. <see cref="Step"/> says whether it is still busy, so that the road waits before searching.
/// </summary>
public sealed class ProgressionAutopilot
{
    /// <summary>Longest wait for an ad or a chest before the pilot gives up on it (seconds of game time).</summary>
    public const float GiveUpSeconds = 60f;

    private float _waited;
    private bool _adsGaveUp;

    /// <summary>Chests collected on the stage.</summary>
    public int ChestsOpened { get; private set; }

    /// <summary>Units upgraded.</summary>
    public int Upgrades { get; private set; }

    /// <summary>Ads watched to their end.</summary>
    public int AdsStarted { get; private set; }

    /// <summary>One step; true while something is under way that the road should wait for.</summary>
    public bool Step(GameHost host, PlayerUser player, float deltaTime)
    {
        if (Busy(host))
        {
            _waited += deltaTime;
            if (_waited > GiveUpSeconds)
            {
                _waited = 0f;
                _adsGaveUp = true;
                AdOfferPanel.instance?.CloseAdPanel();
                return false;
            }

            return true;
        }

        _waited = 0f;
        return Act(host, player);
    }

    // Waiting for something the pilot started or was offered; each branch acts when it can.
    private bool Busy(GameHost host)
    {
        if (NetworkManagerConnection.instance?.Object.GetComponent<ShowMessage>() is { } messages)
        {
            if (messages.UnitLvlUpP?.Active == true)
                messages.UnitLvlUPClose();
            if (messages.LevelUpPanel?.Active == true)
                return true;
        }

        if (CrateOpenManager.instance is { IsOpen: true } stage)
        {
            TendStage(stage);
            return true;
        }

        if (AdOfferPanel.instance is { } offer)
        {
            if (offer.Ads is null)
            {
                // Without an ad service no offer can be watched: it is declined at once.
                _adsGaveUp = true;
                if (offer.LoseMsgPanel?.Active == true || offer.AdPanel?.Active == true)
                    offer.CloseAdPanel();
                return false;
            }

            if (offer.Ads is LaneSiege.Services.Ads.LocalRewardedAds { Showing: not null })
                return true;
            if (offer.LoseMsgPanel?.Active == true)
            {
                if (offer.LostAdB?.Interactable == true)
                {
                    AdsStarted++;
                    offer.ShowAd();
                }

                return true;
            }

            if (offer.AdPanel?.Active == true)
            {
                if (offer.ShowAdB?.Interactable == true)
                {
                    AdsStarted++;
                    offer.ReceiveReward();
                }

                return true;
            }
        }

        var timers = new List<WebTimer>();
        host.FindComponents(timers);
        return timers.Any(t => t.IsChecking);
    }

    private void TendStage(CrateOpenManager stage)
    {
        if (stage.CrateTrigScript is not { CurrentCrate: { } crate } trigger)
            return;
        var chest = crate.GetComponent<ChestOpenAnimScript>();
        var rewards = trigger.Object.GetComponent<RewardPanel>();
        if (chest is { IsOpening: false })
        {
            if (chest.IsSpecial && trigger.SelectSpecialU is { } choice)
            {
                // The units a player would want most: the lowest level of each side.
                choice.SelectATK(Lowest(true));
                choice.SelectDEF(Lowest(false));
            }

            trigger.OpenCrate();
        }
        else if (rewards is { IsRevealed: true })
        {
            ChestsOpened++;
            rewards.CloseReward();
        }
    }

    private bool Act(GameHost host, PlayerUser player)
    {
        if (UserChest.instance is { } slots)
        {
            for (var i = 0; i < Chests.SlotCount; i++)
            {
                if (slots.TimerAt(i) is { IsReady: true, timerButton.Interactable: true } ready)
                {
                    ready.rewardClicked();
                    return true;
                }
            }

            if (host.Prefs.GetString("_SingleT").Length == 0)
            {
                for (var i = 0; i < Chests.SlotCount; i++)
                {
                    if (slots.TimerAt(i) is { } locked)
                    {
                        locked.StartOpen();
                        return true;
                    }
                }
            }
        }

        if (AdOfferPanel.instance is { } offer && !_adsGaveUp)
        {
            for (var i = 0; i < offer.RewardB.Length; i++)
            {
                if (offer.RewardB[i] is { timerButton.Interactable: true } free)
                {
                    // A ready one opens its chest; an available one offers its ad.
                    _ = free;
                    offer.OpenAdPanel(i);
                    return true;
                }
            }
        }

        return Upgrade(player);
    }

    private bool Upgrade(PlayerUser player)
    {
        if (SkillPanel.instance is not { } panel || DefineUnitsStats.instance is not { } catalogue)
            return false;
        for (var u = 1; u <= 6; u++)
        {
            if (UpgradeRules.CanUpgrade(player.atkunits.GetCards(u), player.cur, player.atkunits.GetLevel(u)))
            {
                panel.InitUnitATK(catalogue.ATKunit[u - 1]);
                panel.UpgradeUnit();
                Upgrades++;
                return true;
            }

            if (UpgradeRules.CanUpgrade(player.defunits.GetCards(u), player.cur, player.defunits.GetLevel(u)))
            {
                panel.InitUnitDEF(catalogue.DEFunit[u - 1]);
                panel.UpgradeUnit();
                Upgrades++;
                return true;
            }
        }

        return false;
    }

    private static int Lowest(bool attack)
    {
        if (NetworkManagerConnection.instance?.GetPlayerUser() is not { } p)
            return 0;
        var best = 0;
        for (var i = 1; i < 6; i++)
        {
            var level = attack ? p.atkunits.GetLevel(i + 1) : p.defunits.GetLevel(i + 1);
            var bestLevel = attack ? p.atkunits.GetLevel(best + 1) : p.defunits.GetLevel(best + 1);
            if (level < bestLevel)
                best = i;
        }

        return best;
    }
}
