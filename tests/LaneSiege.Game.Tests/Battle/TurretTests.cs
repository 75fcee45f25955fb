/*
 * Tests how a Turret picks targets and times its shots, and how RangeCalculator draws the range
 * ring. Tower builds a turret whose projectile is a ShotProbe, so each shot writes its time and
 * muzzle position into a list owned by the test. Units are placed around the origin and the world
 * runs long enough for the target search and the warm-up. With the stats in World a tower has
 * range 10 and one second between shots.
 */
using System.Numerics;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Visuals;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Content;
using LaneSiege.Networking;

namespace LaneSiege.Game.Tests.Battle;

public class TurretTests
{
    // price, range, damage, seconds between shots, stat 4
    private static BattleWorld World() => new(
        attackers: BattleWorld.Six<ATKunitStats>(5, 100, 0, 0, 10, 0),
        defenders: BattleWorld.Six<DEFunitStats>(100, 10, 20, 1, 0));

    /// <summary>A tower whose projectile template logs every shot's time and muzzle position.</summary>
    private static Turret Tower(BattleWorld w, List<(double At, Vector3 Muzzle)> shots, bool twoSided = false)
    {
        // The name includes the list's hash code, so towers with different lists register
        // different templates.
        var name = "LogShot" + shots.GetHashCode().ToString(System.Globalization.CultureInfo.InvariantCulture);
        w.Host.Templates.Register(name, () =>
        {
            var o = new SceneObject(name);
            // The probe gets the caller's list in place of its own, so all shots of this tower end
            // up in one log in firing order.
            o.AddComponent<ShotProbe>().Log = shots;
            return o;
        });
        var obj = new SceneObject("Tower");
        obj.AddComponent<NetView>();
        var head = new SceneObject("Head");
        head.Transform.SetParent(obj.Transform, keepWorld: false);
        // The muzzles hang from the head at X = -1 and X = 1 and turn with it, so a shot's X tells
        // which one fired.
        var m0 = new SceneObject("M0");
        m0.Transform.SetParent(head.Transform, keepWorld: false);
        m0.Transform.LocalPosition = new Vector3(-1, 0, 0);
        var m1 = new SceneObject("M1");
        m1.Transform.SetParent(head.Transform, keepWorld: false);
        m1.Transform.LocalPosition = new Vector3(1, 0, 0);
        var turret = obj.AddComponent<Turret>();
        turret.RotateHead = head.Transform;
        turret.firePoint = twoSided ? [m0.Transform, m1.Transform] : [m0.Transform];
        turret.TwoSided = twoSided;
        turret.bulletPref = w.Host.Templates.Get(name);
        w.Add(obj);
        return turret;
    }

    [Theory]
    [InlineData("exactly at range is targeted", 10f, true)]
    [InlineData("just beyond is not", 10.01f, false)]
    [InlineData("well inside", 3f, true)]
    public void Range_boundary(string because, float distance, bool targeted)
    {
        var w = World();
        var turret = Tower(w, []);
        w.Unit(new Vector3(distance, 0, 0));
        // Targets are searched for every 0.5 s, so 0.6 s is sure to contain a search.
        w.Run(0.6f);
        Assert.True(targeted == (turret.target is not null), because);
    }

    [Fact]
    public void Of_two_units_at_the_same_distance_the_first_found_is_targeted()
    {
        var w = World();
        var turret = Tower(w, []);
        // First and Second are both 5 away on opposite sides. The later one must not replace the
        // earlier on a tie, so the order of creation decides here.
        var first = w.Unit(new Vector3(5, 0, 0), name: "First");
        w.Unit(new Vector3(-5, 0, 0), name: "Second");
        w.Unit(new Vector3(0, 0, 7), name: "Farther");
        w.Run(0.6f);
        Assert.Same(first.Transform, turret.target);
    }

    [Fact]
    public void The_first_shot_comes_after_one_second_with_a_target_then_every_fire_rate()
    {
        var w = World();
        var shots = new List<(double, Vector3)>();
        Tower(w, shots);
        w.Step();
        var t0 = w.Now;
        w.Unit(new Vector3(5, 0, 0));
        // The first shot comes by 1.6 s at the latest, so the fourth falls within 4.7 s, while a
        // fifth could not come before 5.0 s. That makes the count exactly four.
        w.Run(4.7f);
        var times = shots.Select(s => s.Item1 - t0).ToList();
        Assert.Equal(4, times.Count);
        // Targets are looked for every 0.5 s, then 1 s of warm-up; a frame of slack either way.
        Assert.InRange(times[0], 1.0, 1.6);
        for (var i = 1; i < times.Count; i++)
            Assert.InRange(times[i] - times[i - 1], 1.0 - 0.001, 1.0 + BattleWorld.Frame + 0.001);
    }

    [Fact]
    public void A_two_sided_tower_alternates_its_muzzles()
    {
        var w = World();
        var shots = new List<(double, Vector3)>();
        Tower(w, shots, twoSided: true);
        // The unit stands straight ahead on Z, so the muzzles stay on their own sides of X = 0
        // when the head faces it.
        w.Unit(new Vector3(0, 0, 5));
        w.Run(5.5f);
        var sides = shots.Take(4).Select(s => s.Item2.X < 0 ? 0 : 1).ToList();
        Assert.Equal([0, 1, 0, 1], sides);
    }

    [Fact]
    public void The_other_peer_aims_but_never_fires()
    {
        var w = new BattleWorld(master: false, defenders: BattleWorld.Six<DEFunitStats>(100, 10, 20, 1, 0));
        var shots = new List<(double, Vector3)>();
        var turret = Tower(w, shots);
        w.Unit(new Vector3(0, 0, 5));
        // Three seconds would be enough for a master's tower to fire, so the empty log shows that
        // the peer holds back and not that time was short.
        w.Run(3f);
        Assert.NotNull(turret.target);
        Assert.Empty(shots);
    }

    [Fact]
    public void A_laser_fires_one_and_a_half_seconds_after_its_flash()
    {
        var w = World();
        var shots = new List<(double, Vector3)>();
        var turret = Tower(w, shots);
        turret.useLaser = true;
        w.Step();
        // The flash is triggered by hand with no unit in the world, so the delay is measured
        // without the target search or warm-up.
        turret.PrepareShoot();
        var t0 = w.Now;
        w.Run(1.4f);
        Assert.Empty(shots);
        // This brings the time to 1.6 s, just past the delay, and Single rules out a second shot.
        w.Run(0.2f);
        Assert.Single(shots);
        Assert.InRange(shots[0].Item1 - t0, 1.5, 1.5 + BattleWorld.Frame + 0.001);
    }

    [Fact]
    public void The_range_ring_has_segments_plus_one_points_starting_at_20_degrees()
    {
        var w = World();
        var obj = new SceneObject("Ring");
        var line = obj.AddComponent<LineStrip>();
        var ring = obj.AddComponent<RangeCalculator>();
        ring.line = line;
        ring.xradius = 10f;
        w.Add(obj);
        w.Step();
        // Fifty segments need 51 points, because the last repeats the first to close the ring.
        Assert.Equal(51, line.PositionCount);
        var first = line.GetPosition(0);
        // X takes the sine and Z the cosine, so the angle counts from the Z axis: 20 degrees at
        // radius 10 gives about (3.42, 9.40).
        Assert.Equal(MathF.Sin(20f * MathF.PI / 180f) * 10f, first.X, 0.001f);
        Assert.Equal(MathF.Cos(20f * MathF.PI / 180f) * 10f, first.Z, 0.001f);
        Assert.Equal(first.X, line.GetPosition(50).X, 0.001f);
        Assert.Equal(first.Z, line.GetPosition(50).Z, 0.001f);
    }
}
