/*
 * Exercises the host's frame loop: scene loads, hook order, destruction, activation, templates,
 * component search and repeatable runs. A typical test creates a host with a fixed clock,
 * registers scenes or adds objects, advances frames with Step, and then compares a log or counter
 * kept by a Probe. Game time moves on only through Step, so the number of steps is part of what is
 * asserted. Small private behaviours supply the action under test, such as destroying or loading
 * from inside a hook. An exception in a hook comes back through the Error handler set in
 * Host.Create, so finishing without one is itself a check.
 */
using LaneSiege.Engine.Collision;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Timing;

namespace LaneSiege.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void Scene_load_runs_hooks_in_frame_order_and_keeps_survivors()
    {
        var host = Host.Create();
        var log = new List<string>();
        host.Scenes.Register(0, "A", s =>
        {
            var a = new SceneObject("a");
            a.AddComponent(new Probe { Log = log, Label = "a" });
            s.Add(a);
            var keep = new SceneObject("keep");
            keep.AddComponent(new Probe { Log = log, Label = "k" });
            s.Add(keep);
        });
        host.Scenes.Register(1, "B", s =>
        {
            var b = new SceneObject("b");
            b.AddComponent(new Probe { Log = log, Label = "b" });
            s.Add(b);
        });
        host.Scenes.SceneLoaded += s => log.Add($"loaded {s.Name}");

        host.Scenes.LoadScene(0);
        host.Step();
        Assert.Equal(
            ["a.Awake", "a.OnEnable", "k.Awake", "k.OnEnable", "loaded A", "a.Start", "k.Start", "a.Update", "k.Update", "a.LateUpdate", "k.LateUpdate"],
            log);

        // Moving "keep" out of scene A before the load is what spares it: below, only "a" is
        // disabled and destroyed. The survivor gets no second Awake or Start, and its Update and
        // LateUpdate run ahead of those of the new scene's objects.
        host.Scenes.DontDestroyOnLoad(host.Scenes.ActiveScene.FindRoot("keep")!);
        log.Clear();
        host.Scenes.LoadScene("B");
        Assert.Empty(log); // a load happens at the start of the next frame
        host.Step();
        Assert.Equal(
            ["a.OnDisable", "a.OnDestroy", "b.Awake", "b.OnEnable", "loaded B", "b.Start", "k.Update", "b.Update", "k.LateUpdate", "b.LateUpdate"],
            log);
        Assert.Equal("B", host.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_root_that_keeps_itself_on_wake_does_not_stop_the_next_root_waking()
    {
        var host = Host.Create();
        var log = new List<string>();
        host.Scenes.Register(0, "A", s =>
        {
            var keeper = new SceneObject("keeper");
            keeper.AddComponent<Keeper>();
            s.Add(keeper);
            var next = new SceneObject("next");
            next.AddComponent(new Probe { Log = log, Label = "next" });
            s.Add(next);
        });
        host.Scenes.LoadScene(0);
        host.Step();
        Assert.Contains("next.Awake", log);
        Assert.Equal("keeper", Assert.Single(host.Scenes.Survivors.Roots).Name);
    }

    private sealed class Keeper : Behaviour
    {
        /// <summary>
        /// Moves the object from its scene to the survivors while that scene is still waking its
        /// roots, so the root list changes during the walk. A walk by plain index would skip the
        /// root that follows.
        /// </summary>
        protected override void Awake() => Host.Scenes.DontDestroyOnLoad(Object);
    }

    [Fact]
    public void Async_load_reports_progress_to_point_nine_then_is_done()
    {
        var host = Host.Create();
        host.Scenes.Register(0, "A", _ => { });
        host.Scenes.Register(1, "Menu", _ => { });
        var op = host.Scenes.LoadSceneAsync(1);
        var seen = new List<float>();
        // Progress is sampled after each frame. The last sample must be 1 and the one before it
        // 0.9, so the load needs at least two frames; the limit of 20 stops a load that never
        // finishes from hanging the test.
        while (!op.IsDone)
        {
            host.Step();
            seen.Add(op.Progress);
            Assert.True(seen.Count < 20);
        }
        Assert.All(seen.SkipLast(1), p => Assert.InRange(p, 0f, 0.9f));
        Assert.Equal(0.9f, seen[^2], 5);
        Assert.Equal(1f, seen[^1]);
        Assert.Equal("Menu", host.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Loader_routine_sees_rising_progress_and_ends_with_its_scene()
    {
        var host = Host.Create();
        Loader? loader = null;
        host.Scenes.Register(1, "Menu", s =>
        {
            var o = new SceneObject("loader");
            loader = o.AddComponent<Loader>();
            s.Add(o);
        });
        host.Scenes.Register(2, "Match", _ => { });
        host.Scenes.LoadScene("Menu");
        host.Step();
        // The loader exists only once the Menu scene has been built, which happens in the Step
        // above, so Begin cannot be called earlier.
        loader!.Begin(2);
        host.Step(10);
        Assert.Equal("Match", host.Scenes.ActiveScene.Name);
        Assert.True(loader.IsDestroyed);
        // Raw progress of 0, 0.3, 0.6 and 0.9, divided by 0.9, gives these four values. The final
        // 1 therefore means ready to activate, not done. The loader is destroyed with the Menu
        // scene, but its list can still be read through the captured reference.
        Assert.Equal([0f, 0.3333f, 0.6667f, 1f], loader.Seen.Select(p => MathF.Round(p, 4)));
    }

    private sealed class Loader : Behaviour
    {
        public List<float> Seen { get; } = [];

        public void Begin(int index) => StartRoutine(Load(index));

        private System.Collections.IEnumerator Load(int index)
        {
            var op = Host.Scenes.LoadSceneAsync(index);
            while (!op.IsDone)
            {
                Seen.Add(Math.Clamp(op.Progress / 0.9f, 0f, 1f));
                yield return null;
            }
        }
    }

    [Fact]
    public void Activation_can_be_held_at_point_nine()
    {
        var host = Host.Create();
        host.Scenes.Register(1, "Menu", _ => { });
        var op = host.Scenes.LoadSceneAsync("Menu");
        // Must be cleared before the first Step, or the load could activate during the ten frames
        // that are meant to show it waiting.
        op.AllowSceneActivation = false;
        host.Step(10);
        Assert.False(op.IsDone);
        Assert.Equal(0.9f, op.Progress, 5);
        op.AllowSceneActivation = true;
        host.Step();
        Assert.True(op.IsDone);
    }

    [Fact]
    public void Object_destroyed_mid_frame_finishes_the_frame_then_goes()
    {
        var host = Host.Create();
        var log = new List<string>();
        var a = host.Spawn<Probe>("a");
        // The log is attached after Spawn has already woken the probe, so Awake and OnEnable are
        // missing from the expected list. The victim is spawned before the killer, so its Update
        // has run by the time the killer asks for the destroy; its LateUpdate still follows in
        // that frame.
        a.Log = log;
        a.Label = "a";
        var killer = host.Spawn<Killer>();
        killer.Victim = a.Object;
        host.Step();
        Assert.True(a.Object.IsDestroyed);
        Assert.Equal(["a.Start", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], log);
        // The killer asks again for an object that is already destroyed; the count staying at five
        // shows that no hook runs twice.
        host.Step();
        Assert.Equal(5, log.Count);
    }

    [Fact]
    public void A_behaviour_can_remove_itself_and_its_object_lives_on()
    {
        var host = Host.Create();
        var p = host.Spawn<Probe>();
        var quitter = p.Object.AddComponent<Quitter>();
        host.Step(3);
        Assert.True(quitter.IsDestroyed);
        Assert.Null(p.Object.GetComponent<Quitter>());
        // Three frames ran, but the quitter was updated in the first only, while the probe beside
        // it got all three.
        Assert.Equal(1, quitter.Updates);
        Assert.Equal(3, p.Updates);
        Assert.False(p.Object.IsDestroyed);
    }

    private sealed class Quitter : Behaviour
    {
        public int Updates;

        protected override void Update()
        {
            Updates++;
            Destroy(this);
        }
    }

    public enum Kill { InUpdate, ImmediateInUpdate, InNamedCall, InRoutine, InTrigger, InLateUpdate }

    [Theory]
    [InlineData(Kill.InUpdate)]
    [InlineData(Kill.ImmediateInUpdate)]
    [InlineData(Kill.InNamedCall)]
    [InlineData(Kill.InRoutine)]
    [InlineData(Kill.InTrigger)]
    [InlineData(Kill.InLateUpdate)]
    public void Destroying_objects_from_any_hook_is_safe(Kill when)
    {
        var host = Host.Create();
        var victims = new List<SceneObject>();
        for (var i = 0; i < 5; i++)
        {
            var v = new SceneObject($"v{i}") { Tag = "Victim" };
            v.AddComponent(new SphereCollider { Radius = 1, IsTrigger = true });
            var p = v.AddComponent<Probe>();
            // With frames of 1/30 s, a 0.01 s interval comes due about three times per frame.
            // Together with the endless routine, this leaves every victim with pending work at the
            // moment it is destroyed.
            p.InvokeRepeating(() => p.Log.Add("tick"), 0, 0.01f);
            p.StartRoutine(Forever());
            host.Add(v);
            victims.Add(v);
        }
        var killer = new SceneObject("killer");
        killer.AddComponent(new SphereCollider { Radius = 1 });
        killer.AddComponent(new Reaper { When = when, Host2 = host });
        host.Add(killer);
        host.Step(5);
        Assert.All(victims, v => Assert.True(v.IsDestroyed));
        Assert.Equal(0, host.Tags.Count("Victim"));
        var hits = new List<Collider>();
        // The victims' spheres sat at the origin with the killer's, so a count of one means that
        // only the killer's collider is still registered.
        Assert.Equal(1, host.Physics.OverlapSphere(default, 5, hits));
        // Runs five more frames so that a call or routine left behind by a victim would show up as
        // a hook error.
        host.Step(5);

        static System.Collections.IEnumerator Forever()
        {
            while (true) yield return null;
        }
    }

    private sealed class Reaper : Behaviour
    {
        public Kill When;
        public GameHost? Host2;

        protected override void Start()
        {
            // At 1/30 s per frame, 0.05 s falls between the first and second frame, so the call
            // runs in the second.
            if (When == Kill.InNamedCall) Invoke(KillAll, 0.05f);
            if (When == Kill.InRoutine) StartRoutine(Later());
        }

        protected override void Update()
        {
            if (When == Kill.InUpdate) KillAll();
            if (When == Kill.ImmediateInUpdate)
            {
                // The matches are copied into a local list first. Immediate destruction changes
                // the host's own collections during the loop, and enumerating those directly would
                // break.
                var list = new List<SceneObject>();
                FindObjectsWithTag("Victim", list);
                foreach (var o in list) Host2!.DestroyImmediate(o);
            }
        }

        protected override void LateUpdate()
        {
            if (When == Kill.InLateUpdate) KillAll();
        }

        protected override void OnTriggerEnter(Collider other)
        {
            // No tag is checked: whatever enters the killer's sphere is destroyed, and in this
            // test that means the victims.
            if (When == Kill.InTrigger) Destroy(other.Object);
        }

        private System.Collections.IEnumerator Later()
        {
            yield return null;
            KillAll();
        }

        private void KillAll()
        {
            var list = new List<SceneObject>();
            FindObjectsWithTag("Victim", list);
            foreach (var o in list) Destroy(o);
        }
    }

    [Fact]
    public void Delayed_destroy_waits_its_game_time()
    {
        var host = Host.Create(0.1f);
        var p = host.Spawn<Probe>();
        host.Destroy(p.Object, 0.5f);
        // Four frames of 0.1 s reach 0.4 s, short of the 0.5 s delay; the fifth frame reaches it
        // and the object goes.
        host.Step(4);
        Assert.False(p.Object.IsDestroyed);
        host.Step();
        Assert.True(p.Object.IsDestroyed);
    }

    [Fact]
    public void Instantiate_wakes_at_once_and_starts_next_frame()
    {
        var host = Host.Create();
        var log = new List<string>();
        var t = host.Templates.Register("unit", () =>
        {
            var o = new SceneObject("unit");
            o.AddComponent(new Probe { Log = log, Label = "u" });
            return o;
        });
        var obj = host.Instantiate(t, new(1, 2, 3), System.Numerics.Quaternion.Identity);
        // Exactly one wake is logged, and before any Step, so code that instantiates can rely on
        // Awake having run when the call returns. Start waits for the next frame.
        Assert.Equal(["u.Awake", "u.OnEnable"], log);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), obj.Transform.Position);
        host.Step();
        Assert.Equal(["u.Awake", "u.OnEnable", "u.Start", "u.Update", "u.LateUpdate"], log);
    }

    [Fact]
    public void Deactivated_object_gets_no_updates_and_resumes_without_new_start()
    {
        var host = Host.Create();
        var p = host.Spawn<Probe>();
        host.Step();
        p.Object.SetActive(false);
        host.Step(3);
        Assert.Equal(1, p.Updates);
        p.Object.SetActive(true);
        host.Step();
        Assert.Equal(2, p.Updates);
        // Start ran in the first frame, before the object was deactivated, and reactivation must
        // not repeat it.
        Assert.Single(p.Log, "p.Start");
    }

    [Fact]
    public void Find_component_looks_through_active_and_surviving_objects()
    {
        var host = Host.Create();
        Assert.Null(host.FindComponent<Probe>());
        var hidden = host.Spawn<Probe>("hidden");
        hidden.Object.SetActive(false);
        Assert.Null(host.FindComponent<Probe>());
        var keep = host.Spawn<Probe>("keep");
        // Moves the object out of the active scene, so the searches below succeed only if they
        // cover the survivors as well.
        host.Scenes.DontDestroyOnLoad(keep.Object);
        Assert.Same(keep, host.FindComponent<Probe>());
        var all = new List<Probe>();
        host.FindComponents(all);
        Assert.Equal([keep], all);
    }

    [Fact]
    public void Host_local_values_are_per_host()
    {
        var a = Host.Create();
        var b = Host.Create();
        a.MakeCurrent();
        HostLocal<string>.Value = "a";
        b.MakeCurrent();
        Assert.Null(HostLocal<string>.Value);
        HostLocal<string>.Value = "b";
        // Host b was current until here. Reading "a" afterwards shows that stepping a host also
        // makes it the current one.
        a.Step();
        Assert.Equal("a", HostLocal<string>.Value);
    }

    [Fact]
    public void Same_seed_and_clock_give_the_same_run()
    {
        static string Run()
        {
            var host = Host.Create();
            var t = host.Templates.Register("w", () =>
            {
                var o = new SceneObject("w") { Tag = "Enemy" };
                o.AddComponent(new SphereCollider { Radius = 0.5f, IsTrigger = true });
                o.AddComponent<Wanderer>();
                return o;
            });
            // Fifty wanderers drawing two random numbers in each of 120 frames make 12,000 draws.
            // One draw more or less, or a change in update order, would shift later positions and
            // make the two strings differ.
            for (var i = 0; i < 50; i++) host.Instantiate(t);
            host.Step(120);
            var found = new List<SceneObject>();
            host.Tags.FindObjectsWithTag("Enemy", found);
            return string.Join(";", found.Select(o => o.Transform.Position.ToString()));
        }

        Assert.Equal(Run(), Run());
    }

    private sealed class Wanderer : Behaviour
    {
        protected override void Update() =>
            Transform.Position += new System.Numerics.Vector3(Host.Random.Range(-1f, 1f), 0, Host.Random.Range(-1f, 1f)) * Time.DeltaTime;
    }

    private sealed class Killer : Behaviour
    {
        public SceneObject? Victim { get; set; }

        /// <summary>
        /// Victim must be set before the first Step, because this runs every frame without a null
        /// check.
        /// </summary>
        protected override void Update() => Destroy(Victim!);
    }
}
