/*
 * Plays the defender's build menu in a headless BattleWorld. Setup wires one TurretManager, a
 * DefenderStats with four buttons and two Ground nodes; tests then open a node, let the menu's
 * button delay pass and call Buy, Upgrade or Sell. Balance, readiness and the attacker flag are
 * reached through static members, so each test starts with Setup and reads the balance from
 * DefenderStats. Setup also stops income, which leaves balances to change only by what a test
 * does.
 */
using System.Numerics;
using LaneSiege.Engine.Input;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.UI;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Content;
using LaneSiege.Networking;

namespace LaneSiege.Game.Tests.Battle;

public class BuildTests
{
    // Tower prices: build 75, upgrade to stage 1 for 50, to stage 2 for 60.
    private static DEFunitStats[] Towers()
    {
        var towers = BattleWorld.Six<DEFunitStats>(75, 10, 20, 1, 0);
        // Six hands the same stats array to all its records and stages, so stages are replaced
        // with new arrays; writing to an element in place would change every record.
        foreach (var t in towers)
        {
            t.StatsE2 = [50, 12, 20, 1, 0];
            // The fraction shows that prices are cut, not rounded: the menu reads $60 and the
            // balance drops from 375 to 315.
            t.StatsE3 = [60.9f, 12, 20, 1, 0];
        }
        return towers;
    }

    private sealed record Match(BattleWorld World, TurretManager Menu, Ground Node, Ground Other, Text UpgradeCost, Text SellAmount, Button UpgradeButton, Button[] BuildButtons);

    private static Match Setup(int money = 500)
    {
        var w = new BattleWorld(defenders: Towers());
        var menuObject = new SceneObject("TurretManager");
        var menu = menuObject.AddComponent<TurretManager>();
        menu.upgradeCost = new Text("cost");
        menu.sellAmount = new Text("sell");
        menu.UpgradeButton = new Button("upgrade");
        w.Add(menuObject);
        // No frame is stepped between this Spawn and w.Step below, so the start money, buttons and
        // templates are in place when the first frame runs.
        var defender = w.Spawn<DefenderStats>("Defender");
        defender.startMoney = money;
        var buttons = new[] { new Button("b0"), new Button("b1"), new Button("b2"), new Button("b3") };
        defender.TurretButtons = buttons;
        var pref = new[] { defender.weapon1, defender.weapon2, defender.weapon3, defender.weapon4, defender.weapon5, defender.weapon6 };
        foreach (var bp in pref)
            bp.pref = [w.Host.Templates.Get("Bolt_T1"), w.Host.Templates.Get("Bolt_T2"), w.Host.Templates.Get("Bolt_T3")];
        // Both nodes share one TurretManager, which is what lets a menu open on one node block a
        // tap on the other.
        Ground Node(string name, int id, Vector3 at)
        {
            var obj = new SceneObject(name);
            obj.Transform.Position = at;
            obj.AddComponent<NetView>().ViewId = id;
            var g = obj.AddComponent<Ground>();
            g.tManager = menu;
            w.Add(obj);
            return g;
        }
        var node = Node("NodeA", 30, new Vector3(0, 0, 0));
        var other = Node("NodeB", 31, new Vector3(20, 0, 0));
        w.Step();
        // No income unless a test asks for it: prices are easier to follow.
        CheckPlayerStatus.instance!.DEFisReady = false;
        return new Match(w, menu, node, other, menu.upgradeCost, menu.sellAmount, menu.UpgradeButton, buttons);
    }

    /// <summary>
    /// The 0.75 seconds take the menu just past the 0.7 seconds in which it ignores its buttons.
    /// Tests of that delay call SelectMenu directly instead.
    /// </summary>
    private static void Open(Match m, Ground node, bool empty)
    {
        m.Menu.SelectMenu(empty, node);
        m.World.Run(0.75f);
    }

    [Fact]
    public void Build_buttons_show_the_stage_0_price_and_follow_the_money()
    {
        var m = Setup(money: 80);
        Assert.Equal("75 $", m.BuildButtons[0].Label.Content);
        Assert.All(m.BuildButtons, b => Assert.True(b.Interactable));
        Open(m, m.Node, empty: true);
        m.Menu.Buy(0);
        Assert.Equal(5, DefenderStats.Money);
        // The purchase changes the balance at once, but the buttons are read only after a frame
        // has let them follow it. With 5 left, none can pay 75.
        m.World.Step();
        Assert.All(m.BuildButtons, b => Assert.False(b.Interactable));
    }

    [Fact]
    public void Build_upgrade_twice_and_sell_pay_and_refund_the_catalogue_prices()
    {
        var m = Setup(money: 500);
        var seen = new List<(int Money, string Cost)>();

        Open(m, m.Node, empty: true);
        m.Menu.Buy(0);
        Assert.True(m.Node._isSet);
        seen.Add((DefenderStats.Money, ""));

        // Three rounds for two upgrades: the third opens the menu at the top stage, records MAX,
        // and its Upgrade call takes no money.
        for (var i = 0; i < 3; i++)
        {
            Open(m, m.Node, empty: false);
            seen.Add((DefenderStats.Money, m.UpgradeCost.Content));
            m.Menu.Upgrade();
        }
        Assert.Equal(2, m.Node.UpgradeLevel);
        Assert.False(m.UpgradeButton.Interactable);
        // The refund is half the stage 0 price of 75, cut to 37; the money spent on upgrades does
        // not raise it.
        Assert.Equal("$37", m.SellAmount.Content);

        Open(m, m.Node, empty: false);
        m.Menu.Sell();
        seen.Add((DefenderStats.Money, ""));
        Assert.False(m.Node._isSet);
        Assert.Equal(0, m.Node.UpgradeLevel);

        // Each pair is taken before the upgrade of its round: 500 - 75 = 425, then 425 - 50 = 375
        // and 375 - 60 = 315. The sale adds 37 for 352.
        Assert.Equal([(425, ""), (425, "$50"), (375, "$60"), (315, "MAX"), (352, "")], seen);
        m.World.Step();
        Assert.Equal(0, m.World.Host.Tags.Count("Tower"));
    }

    [Fact]
    public void Selling_near_the_cap_loses_the_excess()
    {
        var m = Setup(money: 500);
        Open(m, m.Node, empty: true);
        m.Menu.Buy(0);
        // Fills the wallet to its cap of 500, so the refund of 37 finds no room.
        DefenderStats.Wallet.Add(1000);
        Open(m, m.Node, empty: false);
        m.Menu.Sell();
        Assert.Equal(500, DefenderStats.Money);
    }

    [Fact]
    public void Buttons_within_0_7_seconds_of_opening_are_ignored()
    {
        var m = Setup(money: 500);
        m.Menu.SelectMenu(true, m.Node);
        m.World.Run(0.5f);
        m.Menu.Buy(0);
        Assert.False(m.Node._isSet);
        Assert.True(m.Menu.BuildIsActive);
        // Together with the first 0.5 seconds this makes 0.8, past the limit. The ignored press
        // has to leave the menu open, or this second Buy would have no node to build on.
        m.World.Run(0.3f);
        m.Menu.Buy(0);
        Assert.True(m.Node._isSet);
        Assert.False(m.Menu.BuildIsActive);
    }

    [Fact]
    public void Tapping_a_second_node_while_a_menu_is_open_does_nothing()
    {
        var m = Setup();
        Open(m, m.Node, empty: true);
        m.Other.OnTap();
        Assert.Same(m.Node, m.Menu.selectedGround);
    }

    [Fact]
    public void The_attacker_cannot_open_a_node()
    {
        var m = Setup();
        CrossString.IsAttack = true;
        m.Node.OnTap();
        Assert.Null(m.Menu.selectedGround);
        // The flag is static, so it has to be cleared for the defender's tap below and for tests
        // that run later.
        CrossString.IsAttack = false;
        m.Node.OnTap();
        Assert.Same(m.Node, m.Menu.selectedGround);
    }

    [Theory]
    [InlineData("120 px to the side keeps the menu", 120f, 0f, true)]
    [InlineData("151 px to the side closes it", 151f, 0f, false)]
    [InlineData("101 px up closes it", 0f, -101f, false)]
    public void A_drag_of_the_view_closes_the_menu(string because, float dx, float dy, bool stillOpen)
    {
        var m = Setup();
        Open(m, m.Node, empty: true);
        var input = m.World.Host.Input;
        var start = new Vector2(600, 400);
        // The press and the move get a frame each, so the menu can see the start point before it
        // measures the distance. As the last row shows, upward is negative y on the screen.
        input.InjectTouch(0, start, TouchPhase.Began);
        m.World.Step();
        input.InjectTouch(0, start + new Vector2(dx, dy), TouchPhase.Moved);
        m.World.Step();
        Assert.True(stillOpen == m.Menu.BuildIsActive, because);
    }

    [Fact]
    public void After_a_long_drag_with_no_menu_open_the_next_menu_takes_its_buttons_at_once()
    {
        var m = Setup();
        var input = m.World.Host.Input;
        input.InjectTouch(0, new Vector2(600, 400), TouchPhase.Began);
        m.World.Step();
        input.InjectTouch(0, new Vector2(900, 400), TouchPhase.Moved);
        m.World.Step();
        // The long drag has already put the timer above 0.7. The test uses SelectMenu and not
        // Open, because the wait in Open would let Buy succeed anyway.
        Assert.Equal(1f, m.Menu.ClickTimer);
        m.Menu.SelectMenu(true, m.Node);
        m.Menu.Buy(0);
        Assert.True(m.Node._isSet);
    }

    [Fact]
    public void Income_starts_only_once_both_players_are_ready()
    {
        var m = Setup(money: 100);
        m.World.Run(5f);
        Assert.Equal(100, DefenderStats.Money);
        CheckPlayerStatus.instance!.DEFisReady = true;
        // The 5 seconds before readiness do not count towards the first payment: 2.95 seconds
        // after it there is still nothing, and by 3.2 seconds one payment of 10 has arrived.
        m.World.Run(2.95f);
        Assert.Equal(100, DefenderStats.Money);
        m.World.Run(0.25f);
        Assert.Equal(110, DefenderStats.Money);
    }
}
