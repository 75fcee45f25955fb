/*
 * Tests the attacker's side of a match: crystal income, buying units, upgrading them and choosing
 * the lane. Setup builds two lanes, the shop, its labels and the spawn manager, and returns them
 * as a Match after one frame. SpawnShop spends the static SpawnerStats.Crystal, while SpawnManager
 * holds the lane that the next unit will walk. Because those statics outlive a test, each test
 * calls Setup with its own starting amount.
 */
using System.Numerics;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.UI;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Content;
using LaneSiege.Networking;

namespace LaneSiege.Game.Tests.Battle;

public class SpawnTests
{
    /// <summary>
    /// Long is the spawn point for lane 0 and Short the one for lane 1.
    /// </summary>
    private sealed record Match(BattleWorld World, SpawnManager Spawns, SpawnShop Shop, SpawnerStats Stats, SceneObject Long, SceneObject Short);

    // Attacker prices per stage: 6, 8, 10.
    private static Match Setup(int crystals = 45)
    {
        var attackers = BattleWorld.Six<ATKunitStats>(6, 100, 10, 5, 10, 0);
        foreach (var a in attackers)
        {
            a.StatsE2 = [8, 100, 10, 5, 10, 0];
            // The fraction in 10.7 shows that prices are cut to whole crystals: the label reads 10
            // and a purchase takes 10.
            a.StatsE3 = [10.7f, 100, 10, 5, 10, 0];
        }
        var w = new BattleWorld(attackers: attackers);
        w.Lane<Waypoint>(new Vector3(0, 0, 0), new Vector3(500, 0, 0));
        w.Lane<Waypoint2>(new Vector3(0, 0, 50), new Vector3(500, 0, 50));
        var stats = w.Spawn<SpawnerStats>("Spawner");
        stats.startCrystal = crystals;
        stats.CostText = [new Text(), new Text(), new Text(), new Text()];
        stats.UpgradeText = [new Text(), new Text(), new Text(), new Text()];
        stats.UpgradeButtons = [new Button(), new Button(), new Button(), new Button()];
        // The buttons start hidden, so the upgrade test can see EnableUpgrade turn them on.
        foreach (var b in stats.UpgradeButtons)
            b!.SetActive(false);
        foreach (var bp in new[] { stats.Enemy1, stats.Enemy2, stats.Enemy3, stats.Enemy4, stats.Enemy5, stats.Enemy6 })
        {
            bp.pref = [w.Host.Templates.Get("Ila_E1"), w.Host.Templates.Get("Ila_E2"), w.Host.Templates.Get("Ila_E3")];
            bp.UpgradeCost = [5, 10];
        }
        var longSpawn = w.Add(new SceneObject("Long"));
        var shortSpawn = w.Add(new SceneObject("Short"));
        shortSpawn.Transform.Position = new Vector3(0, 0, 50);
        var obj = new SceneObject("SpawnManager");
        obj.AddComponent<NetView>().ViewId = 20;
        var spawns = obj.AddComponent<SpawnManager>();
        spawns.LongSpawns = longSpawn;
        spawns.ShortSpawns = shortSpawn;
        spawns._SpawnSlider = new Slider();
        // This connects the slider to the manager, so setting Value in a test runs SwitchLane as a
        // player's drag would.
        spawns._SpawnSlider.ValueChanged += _ => spawns.SwitchLane();
        spawns.SpawnFX = w.Add(new SceneObject("Marker"));
        var shop = obj.AddComponent<SpawnShop>();
        // The object is added only after its references and slider handler are set, so its
        // components start fully wired.
        w.Add(obj);
        w.Step();
        return new Match(w, spawns, shop, stats, longSpawn, shortSpawn);
    }

    private static List<EnemyWay> Units(BattleWorld w)
    {
        var found = new List<SceneObject>();
        // Units are found by tag, so one that has died and carries DeadTag is not counted.
        w.Host.Tags.FindObjectsWithTag(EnemyWay.EnemyTag, found);
        return found.Select(o => o.GetComponent<EnemyWay>()!).ToList();
    }

    [Fact]
    public void Crystals_reach_the_cap_five_seconds_after_the_start_and_stay()
    {
        var m = Setup(crystals: 45);
        // Setup has already run one frame, so the start is put back by that frame.
        var start = m.World.Now - BattleWorld.Frame;
        while (SpawnerStats.Crystal < 50)
            m.World.Step();
        Assert.InRange(m.World.Now - start, 5.0, 5.3);
        // Ten more seconds would bring further crystals if the cap of 50 did not hold.
        m.World.Run(10f);
        Assert.Equal(50, SpawnerStats.Crystal);
    }

    [Theory]
    [InlineData("exact price leaves nothing", 6, 1, 0)]
    [InlineData("one short buys nothing", 5, 0, 5)]
    [InlineData("enough for two", 12, 2, 0)]
    public void Spawning_pays_the_current_stage_price(string because, int crystals, int units, int left)
    {
        var m = Setup(crystals);
        m.Shop.SpawnMob(0);
        // Two purchases are tried in each row. With 6 crystals the first takes them all and the
        // second is refused; with 12 both succeed; with 5 neither does and nothing is deducted.
        m.Shop.SpawnMob(1);
        m.World.Step();
        Assert.True(units == Units(m.World).Count, because);
        Assert.True(left == SpawnerStats.Crystal, because);
    }

    [Fact]
    public void Upgrades_change_the_labels_then_hide_the_button_at_stage_2()
    {
        var m = Setup(crystals: 45);
        Assert.Equal("6", m.Stats.CostText[1]!.Content);
        Assert.Equal("5", m.Stats.UpgradeText[1]!.Content);
        SpawnerStats.EnableUpgrade();
        Assert.All(m.Stats.UpgradeButtons, b => Assert.True(b!.Active));

        // The first upgrade costs 5 (45 to 40) and moves both labels on to the next stage: 10 for
        // the next upgrade, 8 for a unit.
        m.Shop.UpgradeMob(1);
        Assert.Equal(40, SpawnerStats.Crystal);
        Assert.Equal("10", m.Stats.UpgradeText[1]!.Content);
        Assert.Equal("8", m.Stats.CostText[1]!.Content);

        m.Shop.UpgradeMob(1);
        Assert.Equal(30, SpawnerStats.Crystal);
        Assert.Equal("10", m.Stats.CostText[1]!.Content);
        // At the last stage the button is hidden by a zero scale, so its Active flag is not what
        // to check.
        Assert.Equal(Vector2.Zero, m.Stats.UpgradeButtons[1]!.Scale);

        m.Shop.SpawnMob(1);
        m.World.Step();
        // The unit bought at stage 2 costs 10, taking 30 to 20, and carries the stage it was
        // bought at.
        Assert.Equal(20, SpawnerStats.Crystal);
        Assert.Equal(2, Units(m.World).Single().EvoStage);
    }

    [Fact]
    public void An_upgrade_without_enough_crystals_does_nothing()
    {
        // Four crystals are one short of the first upgrade price of 5, so neither the balance nor
        // the level may change.
        var m = Setup(crystals: 4);
        m.Shop.UpgradeMob(0);
        Assert.Equal(4, SpawnerStats.Crystal);
        Assert.Equal(0, SpawnerStats.Enemys[0].UpgradeLevel);
    }

    [Fact]
    public void The_lane_switch_moves_the_marker_above_the_short_spawn_and_the_next_unit_walks_lane_1()
    {
        var m = Setup(crystals: 45);
        // The slider's event switches the side at once, without a frame in between, and the marker
        // moves to 3 above the short spawn.
        m.Spawns._SpawnSlider!.Value = 1f;
        Assert.Equal(1, m.Spawns._StartSide);
        Assert.Equal(m.Short.Transform.Position + new Vector3(0, 3, 0), m.Spawns.SpawnFX!.Transform.Position);
        m.Shop.SpawnMob(0);
        m.World.Step(2);
        var unit = Units(m.World).Single();
        Assert.Equal(1, unit.WaySide);

        // Switch(true) selects the long lane directly, and SpawnPos follows although the slider is
        // not touched.
        m.Spawns.Switch(true);
        Assert.Equal(0, m.Spawns._StartSide);
        Assert.Equal(m.Long.Transform.Position + new Vector3(0, 3, 0), m.Spawns.SpawnPos);
    }
}
