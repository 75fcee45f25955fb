/*
 * Checks that lookups through the host stay in step with scene objects that change after they were
 * added. The tag test changes tag, active state and lifetime and asks the index again after each
 * change. The overlap test compares the physics query with a plain scan over the same colliders,
 * on layouts that repeat for a given seed. The trigger test steps the host and reads what two
 * Probe behaviours wrote to one list.
 */
using System.Numerics;
using LaneSiege.Engine.Collision;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Maths;
using LaneSiege.Engine.Objects;

namespace LaneSiege.Engine.Tests;

public class QueryTests
{
    [Fact]
    public void Tag_index_follows_create_retag_deactivate_and_destroy()
    {
        var host = Host.Create();
        var a = host.Add(new SceneObject("a") { Tag = "Enemy" });
        var b = host.Add(new SceneObject("b") { Tag = "Enemy" });
        var found = new List<SceneObject>();
        Assert.Equal(2, host.Tags.FindObjectsWithTag("Enemy", found));
        Assert.Same(a, host.Tags.FindWithTag("Enemy"));

        // No step runs between the change and the lookups, so the index must follow a retag at
        // once.
        a.Tag = "Dead";
        Assert.Same(b, host.Tags.FindWithTag("Enemy"));
        Assert.Same(a, host.Tags.FindWithTag("Dead"));

        b.SetActive(false);
        Assert.Null(host.Tags.FindWithTag("Enemy"));
        b.SetActive(true);

        // By now b is the last object tagged Enemy, so both counts must be zero once the step has
        // run.
        host.Destroy(b);
        host.Step();
        Assert.Equal(0, host.Tags.FindObjectsWithTag("Enemy", found));
        Assert.Equal(0, host.Tags.Count("Enemy"));
    }

    [Theory]
    [InlineData(1, 200, 4f, true)]
    [InlineData(2, 2000, 8f, true)]
    [InlineData(3, 500, 1f, true)]
    [InlineData(4, 2000, 8f, false)] // unrotated boxes take the grid's bounds-only path
    public void Overlap_sphere_equals_brute_force_on_random_layouts(int seed, int count, float cellSize, bool rotated)
    {
        var host = new GameHost(new HostOptions { PhysicsCellSize = cellSize, Seed = seed });
        var rnd = new Random(seed);
        var all = new List<Collider>();
        for (var i = 0; i < count; i++)
        {
            var o = new SceneObject($"c{i}");
            o.Transform.Position = new Vector3(rnd.NextSingle() * 100, rnd.NextSingle() * 4, rnd.NextSingle() * 60);
            // Drawn even when unused, so the rotated flag does not shift the random sequence
            // behind the sizes that follow.
            var yaw = rnd.NextSingle() * 360;
            if (rotated) o.Transform.Rotation = QuaternionMath.Euler(0, yaw, 0);
            Collider c = rnd.Next(2) == 0
                ? o.AddComponent(new SphereCollider { Radius = 0.2f + rnd.NextSingle() * 2 })
                : o.AddComponent(new BoxCollider { Size = new Vector3(0.5f + rnd.NextSingle() * 3, 1, 0.5f + rnd.NextSingle() * 3) });
            host.Add(o);
            all.Add(c);
        }
        // A floor far wider than the grid, which every query must still see.
        var floor = new SceneObject("floor");
        // A centre at -0.5 and a height of 1 put the top face at y 0, so a query reaches the floor
        // when its radius is at least the height of its centre.
        floor.Transform.Position = new Vector3(50, -0.5f, 30);
        all.Add(floor.AddComponent(new BoxCollider { Size = new Vector3(5000, 1, 5000) }));
        host.Add(floor);
        // Move a third of them after filing, so the grid has to re-file.
        for (var i = 0; i < count; i += 3) all[i].Transform.Position += new Vector3(rnd.NextSingle() * 20 - 10, 0, rnd.NextSingle() * 20 - 10);
        // Some colliders are both moved and switched off, such as index 15. The host never steps
        // here, so the queries must pick up both changes without one.
        for (var i = 1; i < count; i += 7) all[i].Object.SetActive(false);
        var results = new List<Collider>();
        for (var q = 0; q < 100; q++)
        {
            var center = new Vector3(rnd.NextSingle() * 110 - 5, rnd.NextSingle() * 4, rnd.NextSingle() * 70 - 5);
            // Queries 0, 10, 20 and so on get a radius of 40 to 100, queries 1, 26, 51 and 76 get
            // 100,000, and the rest stay below 12.
            var radius = q % 10 == 0 ? 40 + rnd.NextSingle() * 60 : q % 25 == 1 ? 1e5f : rnd.NextSingle() * 12; // some span many cells
            host.Physics.OverlapSphere(center, radius, results);
            // The reference answer: active colliders whose closest point lies within the radius,
            // boundary included. The var pattern always matches and just names the point.
            var expected = all.Where(c => c.Object.ActiveInHierarchy && c.ClosestPoint(center) is var p && Vector3.DistanceSquared(p, center) <= radius * radius).ToHashSet();
            Assert.True(expected.SetEquals(results), $"query {q}: {expected.Count} expected, {results.Count} found");
            // SetEquals ignores repeats, so a collider returned twice, say from two grid cells,
            // shows up only here.
            Assert.Equal(results.Count, results.Distinct().Count());
        }
    }

    [Fact]
    public void Trigger_entry_is_reported_once_per_entry_to_both_sides()
    {
        var host = Host.Create();
        var log = new List<string>();
        var zone = new SceneObject("zone") { Tag = "Zone" };
        zone.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2), IsTrigger = true });
        zone.AddComponent(new Probe { Log = log, Label = "zone" });
        host.Add(zone);
        var unit = new SceneObject("unit") { Tag = "Enemy" };
        unit.Transform.Position = new Vector3(5, 0, 0);
        unit.AddComponent(new SphereCollider { Radius = 0.5f });
        unit.AddComponent(new Probe { Log = log, Label = "unit" });
        host.Add(unit);
        host.Step();
        // Drops the start-up entries, written while the unit was still outside at x 5.
        log.Clear();

        // The zone reaches to x 1 and the unit's radius is 0.5, so they touch up to x 1.5. The
        // unit enters at 1.2, stays through 0.5 and 0, leaves at 3, enters again at 0.8 and stays:
        // two entries, each logged by both sides.
        float[] xs = [5, 1.2f, 0.5f, 0, 3, 0.8f, 0.4f];
        foreach (var x in xs)
        {
            unit.Transform.Position = new Vector3(x, 0, 0);
            host.Step();
        }
        var entries = log.Where(l => l.Contains("Enter")).ToList();
        Assert.Equal(["zone.Enter(Enemy)", "unit.Enter(Zone)", "zone.Enter(Enemy)", "unit.Enter(Zone)"], entries);

        // A trigger on a child of the unit is part of it: no entry between the two.
        log.Clear();
        var range = new SceneObject("range") { Tag = "Range" };
        range.AddComponent(new SphereCollider { Radius = 3, IsTrigger = true });
        // With keepWorld false the range sits on the unit and overlaps its sphere, so only their
        // kinship can keep the pair silent. The zone may still report the range, which is why the
        // check looks at the unit's lines alone.
        range.Transform.SetParent(unit.Transform, keepWorld: false);
        host.Step(2);
        Assert.DoesNotContain(log, l => l.Contains("Range") && l.StartsWith("unit"));
    }
}
