/*
 * Steps a lone EnemyPassFX frame by frame and records the cone angle it gives its emitter, to
 * check both the sequence of angles and how long each one lasts.
 */
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Visuals;
using LaneSiege.Game.Battle;

namespace LaneSiege.Game.Tests.Battle;

public class LaneEndBurstTests
{
    [Fact]
    public void The_lane_end_cone_closes_by_15_degrees_every_tenth_of_a_second_from_75()
    {
        var w = new BattleWorld();
        var obj = new SceneObject("Pass");
        var emitter = obj.AddComponent<ParticleEmitter>();
        obj.AddComponent<EnemyPassFX>().EP = emitter;
        w.Add(obj);
        var angles = new List<float>();
        // The loop ends at 15 degrees, or after 30 frames if the cone never closes that far.
        for (var i = 0; i < 30 && (angles.Count == 0 || angles[^1] > 15f); i++)
        {
            w.Step();
            angles.Add(emitter.ConeAngle);
        }
        Assert.Equal([75f, 60f, 45f, 30f, 15f], angles.Distinct().ToList());
        // Each step holds while the accumulator has not yet exceeded 0.1 s: three or four 1/30 s frames.
        var holds = angles.GroupBy(a => a).Select(g => g.Count()).ToList();
        // The last hold is cut short by the loop's exit and the first includes start-up, so
        // neither is measured.
        Assert.All(holds.Skip(1).SkipLast(1), n => Assert.InRange(n, 3, 4));
    }
}
