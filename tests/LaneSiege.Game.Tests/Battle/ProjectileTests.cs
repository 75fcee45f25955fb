/*
 * Fires Bullet objects at units and checks splash, seeking, piercing and slowing shots, then the
 * healing done by SkillObjects. Shot builds a bullet, Seek gives it a target, and the world is
 * stepped until it hits, ends or vanishes. The damage passed to Seek is the direct hit, while
 * splash damage and slow time come from the defender stats in World. Units start with 100 health,
 * so the expected values can be worked out by hand.
 */
using System.Numerics;
using LaneSiege.Engine.Collision;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Visuals;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Battle.Protocol;
using LaneSiege.Game.Content;

namespace LaneSiege.Game.Tests.Battle;

public class ProjectileTests
{
    // defender stat 4 (splash damage or slow seconds) is 5
    private static BattleWorld World() => new(
        attackers: BattleWorld.Six<ATKunitStats>(5, 100, 10, 0, 10, 8),
        defenders: BattleWorld.Six<DEFunitStats>(100, 10, 20, 1, 5));

    /// <summary>
    /// The bullet is configured before it joins the world, so its first frame already sees the
    /// final settings. The trigger collider is needed just for shots that hit what they pass
    /// through.
    /// </summary>
    private static Bullet Shot(BattleWorld w, Vector3 at, Action<Bullet> setup, bool trigger = false)
    {
        var obj = new SceneObject("Shot");
        obj.Transform.Position = at;
        if (trigger)
        {
            var c = obj.AddComponent<SphereCollider>();
            c.Radius = 0.8f;
            c.IsTrigger = true;
        }
        var b = obj.AddComponent<Bullet>();
        setup(b);
        w.Add(obj);
        return b;
    }

    [Fact]
    public void A_splash_hit_damages_the_target_twice_and_each_neighbour_once()
    {
        var w = World();
        var target = w.Unit(new Vector3(0, 0, 0));
        var left = w.Unit(new Vector3(-3, 0, 0));
        var right = w.Unit(new Vector3(3, 0, 0));
        var far = w.Unit(new Vector3(0, 0, 8));
        w.Step();
        var shot = Shot(w, new Vector3(0, 0, -0.5f), b =>
        {
            b.aoeRadius = 4f;
            b.AOE = true;
        });
        // The target takes the direct 10 and then 5 splash like everyone within 4 units, leaving
        // 85. The neighbours 3 units away take the 5 alone, and the unit 8 away takes nothing.
        shot.Seek(target.Transform, 10f, true);
        w.Step(2);
        Assert.Equal(100f - 10f - 5f, target.health);
        Assert.Equal(95f, left.health);
        Assert.Equal(95f, right.health);
        Assert.Equal(100f, far.health);
        Assert.True(shot.IsDestroyed);
    }

    [Fact]
    public void A_seeking_shot_whose_target_is_gone_vanishes_without_damage()
    {
        var w = World();
        var target = w.Unit(new Vector3(0, 0, 30));
        w.Step();
        var shot = Shot(w, Vector3.Zero, _ => { });
        shot.Seek(target.Transform, 10f, true);
        // The target goes after Seek has stored its transform, so the shot must notice in flight
        // that it is gone.
        w.Host.Destroy(target.Object);
        w.Step(3);
        Assert.True(shot.IsDestroyed);
    }

    [Fact]
    public void A_piercing_shot_aims_twenty_times_the_distance_at_launch_height_and_stops_after_two_seconds()
    {
        var w = World();
        var target = w.Unit(new Vector3(10, 0, 0));
        var behind = w.Unit(new Vector3(20, 1, 0), name: "Behind");
        w.Step();
        var shot = Shot(w, new Vector3(0, 1, 0), b =>
        {
            b.Pierce = true;
            b.speed = 40f;
        }, trigger: true);
        shot.Seek(target.Transform, 10f, true);
        // The target is 10 away along X, so the aim point lies 20 x 10 = 200 out. Y stays at the
        // launch height of 1 instead of dropping to the target's 0.
        Assert.Equal(new Vector3(200, 1, 0), shot.BulletGo);
        // At speed 40 the shot passes x = 10 and x = 20 within this second, and each unit loses 10
        // once.
        w.Run(1f);
        Assert.Equal(90f, target.health);
        Assert.Equal(90f, behind.health);
        w.Run(1.1f);
        Assert.True(shot.HasEnded);
        var stopped = shot.Transform.Position;
        w.Run(0.5f);
        Assert.Equal(stopped, shot.Transform.Position);
        // Two seconds at speed 40 make 80 units; the range allows for whole frames.
        Assert.InRange(stopped.X, 79f, 82f);
    }

    [Fact]
    public void A_slowing_shot_slows_units_around_it_after_its_particles_touch_them()
    {
        var w = World();
        var unit = w.Unit(new Vector3(0, 0, 0));
        var outside = w.Unit(new Vector3(30, 0, 0), name: "Outside");
        w.Step();
        unit.speed = unit.StartSpeed = 10f;
        outside.speed = outside.StartSpeed = 10f;
        var obj = new SceneObject("Frost");
        obj.Transform.Position = new Vector3(3, 0, 0);
        var emitter = obj.AddComponent<ParticleEmitter>();
        emitter.RateOverTime = 30f;
        // The particles must cross the 3 units to the target themselves, since the shot has speed
        // 0.
        emitter.StartSpeed = 4f;
        emitter.ConeAngle = 0f;
        var shot = obj.AddComponent<Bullet>();
        shot.IsSlowing = true;
        shot.SlowDecrease = 30f;
        shot.aoeRadius = 5f;
        shot.speed = 0f;
        shot.Particles = emitter;
        w.Add(obj);
        shot.Seek(unit.Transform, 0f, true);
        Assert.Equal(5f, shot.SlowDuration);
        // Particles reach the unit after about half a second; the field follows 1.5 s later.
        w.Run(1.5f);
        Assert.Equal(10f, unit.speed);
        w.Run(1f);
        // SlowDecrease is a percentage, so 30 turns 10 into 7. The outside unit, 27 units from the
        // shot, is beyond the radius of 5.
        Assert.Equal(7f, unit.speed, 0.001f);
        Assert.Equal(10f, outside.speed);
    }

    [Fact]
    public void A_healer_heals_the_nearest_hurt_unit_but_not_full_ones_or_other_healers()
    {
        var w = World();
        var healer = w.Unit(Vector3.Zero, name: "Kateal_E1");
        var skill = healer.Object.AddComponent<SkillObjects>();
        skill.range = 10f;
        skill.HealRate = 0.5f;
        skill.KatHeal = w.Host.Templates.Get("KatHeal");
        var full = w.Unit(new Vector3(1, 0, 0), name: "Full");
        // This unit differs from the hurt one just in name and place, and it is nearer (2 against
        // 6). Choosing the nearest hurt unit without regard to healers would therefore pick it.
        var otherHealer = w.Unit(new Vector3(0, 0, 2), name: "Kateal_E2");
        var hurt = w.Unit(new Vector3(0, 0, -6), name: "Hurt");
        w.Step();
        Assert.Equal(8f, skill.HealAmount);
        otherHealer.PUNTakeDMG(new PunTakeDmgCall(true, 50f));
        hurt.PUNTakeDMG(new PunTakeDmgCall(true, 50f));
        w.Run(0.6f);
        Assert.Same(hurt.Transform, skill.target);

        var heals = 0;
        var last = hurt.health;
        // 150 frames of 1/30 s make five seconds. Heals are counted as rises in health between
        // frames, so the count and the total of 50 + 24 = 74 are checked separately.
        for (var i = 0; i < 30 * 5; i++)
        {
            w.Step();
            if (hurt.health > last)
                heals++;
            last = hurt.health;
        }
        // One heal every 2 s: at about 0.6, 2.6 and 4.6 s.
        Assert.Equal(3, heals);
        Assert.Equal(50f + (3 * 8f), hurt.health);
        Assert.Equal(100f, full.health);
        Assert.Equal(50f, otherHealer.health);
    }
}
