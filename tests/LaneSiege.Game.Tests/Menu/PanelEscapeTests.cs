/*
 * Checks which menu panels Esc closes, in which order, and which ones it must leave alone. Each
 * test builds a ProgressionMenu, opens panels through buttons or component calls, and sends Esc
 * through the injected input, followed by two frames. Purchases and account switches have to
 * survive Esc, since they need an explicit choice.
 */
using LaneSiege.Engine.Input;
using LaneSiege.Game.Menu;
using LaneSiege.Game.Profile;
using LaneSiege.Game.Scenes;
using LaneSiege.Game.Tests.Progression;

namespace LaneSiege.Game.Tests.Menu;

/// <summary>Esc in the menu: the topmost open panel closes as its close or cancel button would.</summary>
public sealed class PanelEscapeTests
{
    [Fact]
    public void Esc_closes_the_topmost_panel_one_at_a_time_and_does_nothing_once_none_is_open()
    {
        using var m = new ProgressionMenu();
        var ui = MenuScene.CurrentUi!;
        var messages = m.Menu.Object.GetComponent<ShowMessage>()!;
        ui.SettingsB.PerformClick();
        ui.ReddemB.PerformClick();
        messages.ShowMSG("Title", 0, "Text");
        Assert.True(ui.MSGCanvas.Active && ui.RedeemP.Active && ui.SettingsPanel.Active);

        Esc(m);
        // Tuples compare all the panels at once, so a press that closed two of them would fail
        // here.
        Assert.Equal((false, true, true), (ui.MSGCanvas.Active, ui.RedeemP.Active, ui.SettingsPanel.Active));
        Esc(m);
        Assert.Equal((false, true), (ui.RedeemP.Active, ui.SettingsPanel.Active));
        Esc(m);
        Assert.False(ui.SettingsPanel.Active);
        Assert.False(MenuCamera.instance!.IsLocked);

        Esc(m);
        Assert.Null(PanelEscape.In(m.Host.Scenes.ActiveScene).Topmost());
        // With nothing left to close, Esc neither leaves the menu nor turns it: panel 1 stays in
        // view.
        Assert.Equal(1, MenuCamera.instance.TempCanvas);

        ui.LeaderboardB.PerformClick();
        Esc(m);
        Assert.False(ui.LeaderboardPanel.Active);
    }

    [Fact]
    public void Esc_leaves_a_purchase_and_an_account_switch_waiting_for_an_explicit_choice()
    {
        var record = new PlayerUser { username = "Annie", rcur = 500 };
        using var m = new ProgressionMenu(record);
        m.Offer.OpenIAP(0);
        Assert.True(m.Offer.ShowAdB!.Interactable);
        Esc(m);
        Assert.True(m.Offer.AdPanel!.Active, "a card pack waits for its price button or CLOSE");
        Assert.Equal(500, record.rcur);
        m.Offer.CloseAdPanel();
        // The same panel now serves a free chest instead of a card pack, so what was opened
        // decides whether Esc may close it, not the panel itself.
        m.Offer.OpenAdPanel(0);
        Esc(m);
        Assert.False(m.Offer.AdPanel.Active, "a free chest's ad offer is no purchase: Esc closes it");
        Assert.False(m.Stage.IsOpen);

        var messages = m.Menu.Object.GetComponent<ShowMessage>()!;
        m.Menu.SignWithPlatform();
        messages.SelectMethod(true);
        Esc(m);
        Assert.True(messages.ChangeAuthPanel!.Active);
        // Esc must not count as an answer: the account stays as it was, and only the cancel button
        // closes the question.
        Assert.Same(m.Menu, NetworkManagerConnection.instance);
        Assert.Equal("Annie", m.Menu.GetPlayerUser()!.username);
        MenuScene.CurrentUi!.ChangeCancelB.PerformClick();
        Assert.False(messages.ChangeAuthPanel.Active);

        // On the chest stage Esc never opens the chest; on the reward panel it collects, as COLLECT does.
        m.Stage.InitChestOpening(true, 0);
        Esc(m);
        Assert.True(m.Trigger.OpenB!.Active);
        m.Trigger.OpenCrate();
        // Collecting needs revealed rewards, so the test waits for them before pressing Esc.
        m.StepUntil(() => m.Rewards.IsRevealed);
        Esc(m);
        m.Seconds(0.4f);
        Assert.False(m.Stage.IsOpen);
    }

    [Fact]
    public void A_display_that_closes_by_itself_holds_esc_so_nothing_under_it_closes()
    {
        using var m = new ProgressionMenu();
        var ui = MenuScene.CurrentUi!;
        ui.SettingsB.PerformClick();
        m.Menu.Object.GetComponent<ShowMessage>()!.LvlUP(1, 2);
        Esc(m);
        // The level-up display is on top and ignores Esc, but still uses up the press; otherwise
        // the settings under it would close unseen.
        Assert.True(ui.LevelUpPanel.Active && ui.SettingsPanel.Active);
    }

    private static void Esc(ProgressionMenu m)
    {
        m.Host.Input.Injected!.TapKey(Key.Escape);
        m.Host.Step(2);
    }
}
