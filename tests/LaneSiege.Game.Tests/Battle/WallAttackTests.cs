/*
 * Runs single units against a wall in a simulated world and checks what each AttackType does
 * there: 0 shoots, 1 places a guard object, 2 charges and jumps. A test builds its world with
 * World(), adds a unit through a setup callback, then advances simulated time with Run and reads
 * position, speed and IsRunning. Run times add up within a test, so changing one shifts the moment
 * of the later checks.
 */
using System.Numerics;
using LaneSiege.Engine.Objects;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Content;

namespace LaneSiege.Game.Tests.Battle;

public class WallAttackTests
{
    /// <summary>
    /// A unit starting at x = 0 with speed 10 stops about 10 units short of this, at x = 20 after 2
    /// s; the run times below rest on that arrival.
    /// </summary>
    private static readonly Vector3 WallAt = new(30, 0, 0);

    private static (BattleWorld World, SceneObject Wall) World()
    {
        var w = new BattleWorld(attackers: BattleWorld.Six<ATKunitStats>(5, 100, 10, 10, 10, 5));
        w.Lane<Waypoint>(new Vector3(0, 0, -50), new Vector3(100, 0, -50));
        w.Lane<Waypoint2>(new Vector3(0, 0, 0), new Vector3(200, 0, 0));
        var wall = new SceneObject("Wall") { Tag = EnemyWay.WallTag };
        wall.Transform.Position = WallAt;
        wall.AddComponent<WallDestroy>();
        w.Add(wall);
        var spawns = w.Spawn<SpawnManager>("Spawns");
        spawns.Object.AddComponent<LaneSiege.Networking.NetView>().ViewId = 20;
        w.Step();
        spawns.Switch(false);
        return (w, wall);
    }

    private static int Count(BattleWorld w, string name) =>
        w.Host.Scenes.ActiveScene.Roots.Count(o => o.Name == name && !o.IsDestroyed);

    [Fact]
    public void A_shooter_stands_in_range_and_shoots_the_wall()
    {
        var (w, wall) = World();
        var unit = w.Unit(Vector3.Zero, setup: u =>
        {
            u.AttackType = 0;
            u.fireRate = 1f;
            u.ATKDelay = 0f;
            u.AttackBullet = w.Host.Templates.Get("WallShot");
        });
        w.Run(5f);
        Assert.InRange(unit.Transform.Position.X, 19.5f, 20.5f);
        Assert.Equal(0f, unit.speed);
        // Arrived after 2 s; shots at 2, 3 and 4 s have landed, 10 each.
        Assert.InRange(wall.GetComponent<WallDestroy>()!.health, 60f, 70f);
    }

    [Fact]
    public void A_guard_places_one_guard_object_and_drops_it_when_the_wall_falls()
    {
        var (w, wall) = World();
        var unit = w.Unit(Vector3.Zero, setup: u =>
        {
            u.AttackType = 1;
            u.WalkDelay = 0.5f;
            u.AttackBullet = w.Host.Templates.Get("GuardShield");
        });
        w.Run(4f);
        // About two seconds after arrival there is still one object, so the guard is not placed
        // again the way shots repeat.
        Assert.Equal(1, Count(w, "GuardShield"));
        Assert.Equal(0f, unit.speed);

        // IsRunning turns true soon after the wall is gone, but speed returns only after
        // WalkDelay, which is surely over at 0.7 s.
        w.Host.Destroy(wall);
        w.Run(0.2f);
        Assert.True(unit.IsRunning);
        Assert.Equal(0, Count(w, "GuardShield"));
        w.Run(0.5f);
        Assert.Equal(10f, unit.speed);
    }

    [Fact]
    public void A_charger_jumps_23_units_after_its_charge_and_walks_on_later()
    {
        var (w, _) = World();
        var unit = w.Unit(Vector3.Zero, setup: u =>
        {
            u.AttackType = 2;
            u.WalkDelay = 0.5f;
            u.AttackBullet = w.Host.Templates.Get("ChargeFX");
        });
        w.Run(2.05f);
        Assert.True(unit.Charged);
        var before = unit.Transform.Position.X;
        // The position was taken just after arrival; 1.3 s later it differs by the jump alone,
        // because speed stays 0 until the walk resumes.
        w.Run(1.3f);
        Assert.Equal(before + 23f, unit.Transform.Position.X, 0.01f);
        Assert.Equal(0f, unit.speed);
        w.Run(2f + 0.6f);
        Assert.True(unit.IsRunning);
        Assert.Equal(10f, unit.speed);
    }

    [Fact]
    public void A_charger_whose_wall_falls_mid_charge_leaves_at_once_and_still_jumps()
    {
        var (w, wall) = World();
        var unit = w.Unit(Vector3.Zero, setup: u =>
        {
            u.AttackType = 2;
            u.WalkDelay = 0.3f;
        });
        w.Run(2.05f);
        var start = unit.Transform.Position.X;
        // Losing the wall ends the stop but not the charge already begun, so walking and the
        // pending jump overlap.
        w.Host.Destroy(wall);
        w.Run(0.1f);
        Assert.True(unit.IsRunning);
        w.Run(0.4f);
        Assert.Equal(10f, unit.speed);
        w.Run(0.9f);
        // Walked about 0.9 s before the jump lands on top of that.
        Assert.InRange(unit.Transform.Position.X - start, 23f + 5f, 23f + 12f);
    }

    [Fact]
    public void A_unit_on_the_long_lane_never_stops_for_the_wall()
    {
        var (w, _) = World();
        SpawnManager.instance!.Switch(true);
        var unit = w.Unit(new Vector3(0, 0, -50), setup: u => u.AttackType = 0);
        w.Run(1f);
        w.Host.MakeCurrent();
        // About 5.4 units from the wall, well inside the 10 at which a unit on the other lane
        // stops, so distance alone must not halt it.
        unit.Transform.Position = new Vector3(25, 0, -2);
        w.Run(0.5f);
        Assert.Equal(10f, unit.speed);
        Assert.False(unit.IsRunning);
    }
}
