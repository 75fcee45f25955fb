/*
 * Drives EnemyWay units through a headless BattleWorld and checks slows, damage, healing,
 * bounties, dying and the end of the lane. Each test builds a world as master client or as the
 * other peer, places units, and moves the clock with Step or Run, since spawned objects are set up
 * and timers expire as frames pass. Money and lives are read from the static fields of
 * DefenderStats, so a test that checks them first spawns its own Defender to reset them. Several
 * tests compare both peers, because the master decides and the other peer waits for its calls.
 */
using System.Numerics;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Battle.Protocol;
using LaneSiege.Game.Content;

namespace LaneSiege.Game.Tests.Battle;

public class EnemyWayTests
{
    // price, health, speed, wall damage, wall range, heal
    private static BattleWorld World(bool master = true) =>
        new(master, attackers: BattleWorld.Six<ATKunitStats>(5, 100, 10, 10, 10, 5));

    /// <summary>
    /// The start values are set between Spawn and Step, so they are in place when the first frame
    /// runs. The static Money and Lives then begin from them, which gives sums such as 100 + 10 =
    /// 110 a known base.
    /// </summary>
    private static DefenderStats Defender(BattleWorld w, int money = 100, int lives = 10)
    {
        var d = w.Spawn<DefenderStats>("Defender");
        d.startMoney = money;
        d.StartLives = lives;
        w.Step();
        return d;
    }

    [Fact]
    public void Slows_do_not_stack_and_the_earliest_return_ends_them()
    {
        var w = World();
        // At speed 10 the unit covers about 51 of these 5000 units in the test, so it cannot reach
        // the lane end while its speed is sampled.
        w.Lane<Waypoint>(new Vector3(0, 0, 0), new Vector3(5000, 0, 0));
        var unit = w.Unit(Vector3.Zero);
        w.Step();
        Assert.Equal(10f, unit.speed);

        var t0 = w.Now;
        var samples = new List<(double At, float Speed)>();
        // Each run is measured from t0 rather than from the previous sample, so the rounding of
        // one run to whole frames does not add up over the later ones.
        void RunTo(double t)
        {
            w.Run((float)(t0 + t - w.Now));
        }
        unit.Slow(0.3f, 3f);
        samples.Add((0, unit.speed));
        RunTo(2);
        // This second slow leaves the speed at 7, not 4.9. The first slow's return at 3 s still
        // ends it, although its own three seconds would last until 5 s.
        unit.Slow(0.3f, 3f);
        samples.Add((2, unit.speed));
        RunTo(2.9);
        samples.Add((2.9, unit.speed));
        RunTo(3.1);
        samples.Add((3.1, unit.speed));
        RunTo(3.5);
        // Started at 3.5 s, this slow would last until 6.5 s, but the return still pending from
        // the slow at 2 s falls due at 5 s and restores full speed. Hence 7 at 4.9 s and 10 at 5.1
        // s.
        unit.Slow(0.3f, 3f);
        samples.Add((3.5, unit.speed));
        RunTo(4.9);
        samples.Add((4.9, unit.speed));
        RunTo(5.1);
        samples.Add((5.1, unit.speed));

        Assert.Equal([(0d, 7f), (2d, 7f), (2.9d, 7f), (3.1d, 10f), (3.5d, 7f), (4.9d, 7f), (5.1d, 10f)],
            samples.Select(s => (s.At, MathF.Round(s.Speed, 3))).ToList());
    }

    [Fact]
    public void A_unit_killed_twice_pays_once_and_its_label_reads_the_bounty()
    {
        var w = World();
        w.Spawn<EffectBlueprint>("Effects").MoneyDie = w.Host.Templates.Get("MoneyDie");
        Defender(w, money: 100);
        var unit = w.Unit(Vector3.Zero, setup: u => u.MoneyDrop = 10);
        w.Step();

        // Both calls come within one frame, before the dead unit is removed, so it is the unit's
        // own state that must stop a second payment: 100 + 10, not 120.
        unit.Die();
        unit.Die();
        Assert.Equal(110, DefenderStats.Money);
        Assert.Equal(EnemyWay.DeadTag, unit.Object.Tag);

        w.Run(1.6f);
        Assert.True(unit.IsDestroyed);
        // Single also proves that the second Die made no second label.
        var label = w.Host.Scenes.ActiveScene.Roots.Single(o => o.Name == "MoneyDie").GetComponent<FloatingLabel>()!;
        Assert.Equal("10 $", label.Label!.Content);
    }

    /// <summary>
    /// Health starts at 100, so 40 damage leaves a fill of 0.6. The rows at 0.5 and 0.2 pin down
    /// which side each limit belongs to: half is still green, a fifth is already red.
    /// </summary>
    [Theory]
    [InlineData("60 % stays green", 40f, 0.6f, 0f, 1f, 0f)]
    [InlineData("exactly half stays green", 50f, 0.5f, 0f, 1f, 0f)]
    [InlineData("30 % turns orange", 70f, 0.3f, 1f, 144f / 255f, 0f)]
    [InlineData("exactly 20 % turns red", 80f, 0.2f, 1f, 0f, 0f)]
    public void Damage_sets_the_bar_fill_and_colour(string because, float damage, float fill, float r, float g, float b)
    {
        var w = World();
        var bar = new Image("bar");
        var unit = w.Unit(Vector3.Zero, setup: u => u.healthbar = bar);
        w.Step();
        // The handler is called directly with its record, where true means damage and false means
        // healing, so no network round trip is involved.
        unit.PUNTakeDMG(new PunTakeDmgCall(true, damage));
        Assert.True(MathF.Abs(bar.FillAmount - fill) < 1e-4f, because);
        Assert.Equal(new Color4(r, g, b, 1f), bar.Color);
    }

    [Fact]
    public void Healing_stops_at_full_health_and_still_shows_the_burst()
    {
        var w = World();
        w.Spawn<EffectBlueprint>("Effects").HealFX = w.Host.Templates.Get("HealFX");
        var unit = w.Unit(Vector3.Zero);
        w.Step();
        unit.PUNTakeDMG(new PunTakeDmgCall(true, 10f));
        // 100 - 10 + 25 would be 115, and the cap holds it at 100. The next heal changes nothing
        // but still counts as the second HealFX.
        unit.PUNTakeDMG(new PunTakeDmgCall(false, 25f));
        Assert.Equal(100f, unit.health);
        unit.PUNTakeDMG(new PunTakeDmgCall(false, 5f));
        Assert.Equal(100f, unit.health);
        w.Step();
        Assert.Equal(2, w.Host.Scenes.ActiveScene.Roots.Count(o => o.Name == "HealFX"));
    }

    [Fact]
    public void Fatal_damage_kills_on_the_master_client()
    {
        var w = World();
        Defender(w, money: 100);
        var unit = w.Unit(Vector3.Zero, setup: u => u.MoneyDrop = 25);
        w.Step();
        // One hit leaves 40 health and the second takes it below zero, so the kill and its bounty
        // of 25 must follow from TakeDamage alone.
        unit.TakeDamage(true, 60f);
        unit.TakeDamage(true, 60f);
        Assert.True(unit.IsDying);
        Assert.Equal(125, DefenderStats.Money);
    }

    [Fact]
    public void Damage_requested_on_the_other_peer_is_ignored()
    {
        var w = World(master: false);
        var unit = w.Unit(Vector3.Zero);
        w.Step();
        unit.TakeDamage(true, 60f);
        Assert.Equal(100f, unit.health);
    }

    [Fact]
    public void A_dead_unit_s_copy_on_the_other_peer_hides_and_still_takes_the_lane_end_its_master_sends_late()
    {
        var w = World(master: false);
        Defender(w, lives: 10);
        var late = w.Unit(Vector3.Zero);
        var quiet = w.Unit(new Vector3(5, 0, 0));
        w.Step();
        // Here Die hides the unit instead of destroying it, because an EndPath from the master may
        // still arrive and needs an object to act on.
        late.Die();
        quiet.Die();
        w.Run(1.6f);
        Assert.False(late.IsDestroyed || late.Object.ActiveInHierarchy);

        late.EndPath();
        w.Step();
        Assert.True(late.IsDestroyed);
        Assert.Equal(9, DefenderStats.Lives);
        // No EndPath ever comes for quiet, so it goes away only once the waiting time has run out.
        w.Run(EnemyWay.LateLaneEndWait);
        Assert.True(quiet.IsDestroyed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Lane_end_on_the_master_removes_the_unit_at_once_the_other_peer_waits(bool master)
    {
        var w = World(master);
        Defender(w, lives: 10);
        // A single waypoint: the unit is at the lane end as soon as it reaches it.
        w.Lane<Waypoint>(new Vector3(2, 0, 0));
        var unit = w.Unit(Vector3.Zero, setup: u => u.EndDamage = 3);
        // Two units of lane at speed 10 take about 0.2 s, so half a second is enough to arrive on
        // either peer.
        w.Run(0.5f);
        Assert.Equal(master, unit.IsDestroyed);
        Assert.Equal(master ? 7 : 10, DefenderStats.Lives);
        if (!master)
        {
            // The other peer's copy stands at the lane end without costing lives. Only the EndPath
            // call removes it and takes the 3 lives, from 10 to 7.
            Assert.True(Vector3.Distance(unit.Transform.Position, new Vector3(2, 0, 0)) <= EnemyWay.ArrivalDistance);
            unit.EndPath();
            w.Step();
            Assert.True(unit.IsDestroyed);
            Assert.Equal(7, DefenderStats.Lives);
        }
    }

    [Fact]
    public void A_unit_walks_its_lane_at_full_speed()
    {
        var w = World();
        w.Lane<Waypoint>(new Vector3(0, 0, 0), new Vector3(20, 0, 0), new Vector3(20, 0, 20));
        var unit = w.Unit(Vector3.Zero);
        // Three seconds at speed 10 give about 30 units of path: 20 along X, then roughly 10 along
        // Z. The limit of 5 leaves room for the turn.
        w.Run(3f);
        Assert.Equal(2, unit.WayPointID);
        Assert.True(unit.Transform.Position.Z > 5f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Once_the_match_is_over_the_master_client_kills_every_unit(bool master)
    {
        var w = World(master);
        Defender(w, money: 100);
        var manager = w.Spawn<GameManager>("Match");
        var unit = w.Unit(Vector3.Zero, setup: u => u.MoneyDrop = 10);
        w.Step();
        // The static instance is set by hand so that units see this test's manager and not one
        // from another test.
        GameManager.instance = manager;
        manager.GameIsOverBool = true;
        w.Step(3);
        Assert.Equal(master, unit.IsDying);
        Assert.Equal(master ? 110 : 100, DefenderStats.Money);
    }
}
