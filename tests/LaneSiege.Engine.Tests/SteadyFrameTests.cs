using System.Numerics;
using LaneSiege.Engine.Collision;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Engine.Tests;

public class SteadyFrameTests
{
    [Fact]
    public void Frames_of_colliders_entering_unused_cells_and_of_new_particle_clouds_lent_targets_and_filling_up_allocate_nothing()
    {
        var host = Host.Create();
        var marchers = new List<Marcher>();
        for (var i = 0; i < 32; i++)
        {
            var o = new SceneObject("m" + i);
            o.Transform.Position = new Vector3(0f, 0f, i * 9f);
            o.AddComponent(new SphereCollider { Radius = 0.5f });
            marchers.Add(o.AddComponent<Marcher>());
            host.Add(o);
        }

        AddCloud(host);
        host.Step(5);
        for (var attempt = 1; ; attempt++)
        {
            // Made outside the count, as the harness of the battle bench makes its shots.
            AddCloud(host);
            GC.Collect();
            var collections = GC.CollectionCount(0);
            var churn = host.ObjectChurnBytes;
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(40);
            // What the clouds' starts allocate is part of making them.
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before - (host.ObjectChurnBytes - churn);
            // A collection in the frames (tests beside this one allocate) can move the thread's count: count again.
            if (GC.CollectionCount(0) != collections && attempt < 3) continue;
            Assert.Equal(0, bytes);
            break;
        }

        Assert.All(marchers, m => Assert.True(m.Seen > 0));
    }

    private static void AddCloud(Hosting.GameHost host)
    {
        var fx = new SceneObject("fx");
        fx.AddComponent(new ParticleEmitter { RateOverTime = 60f, StartLifetime = 1f, MaxParticles = 200 });
        fx.AddComponent<TargetLender>();
        host.Add(fx);
    }
}
