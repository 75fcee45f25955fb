/*
 * Builds small synthetic scenes on headless hosts and times one engine mechanism in each. Costs
 * that sit inside a frame are found by subtraction: TimePerFrame measures a populated host and an
 * empty one, and the difference is the figure. Sphere queries are called directly instead, and a
 * brute-force scan from the same run gives a yardstick for the machine's speed. The nested
 * behaviours supply the load, from a bare counter to one that moves, queries and runs a routine.
 */
using System.Diagnostics;
using System.Numerics;
using LaneSiege.Engine.Collision;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Timing;

namespace LaneSiege.Bench;

/// <summary>Engine figures: update dispatch, named calls, sphere queries, allocation per frame.</summary>
internal sealed class EngineFigures : IFigureGroup
{
    public string Name => "engine";

    public void Run(FigureWriter output)
    {
        output.Figure("engine.update_dispatch_per_behaviour (10000 behaviours)", UpdateDispatchNs(), "ns");
        output.Figure("engine.named_calls_due_in_one_frame (1000 calls)", NamedCallsUs(), "us");
        // Count and radius are the same in both sphere runs; only density changes. 140 x 73 is
        // 10,220 square units against 160,000 for 400 x 400, so the second is about 16 times
        // thinner.
        var (ns, hits) = SphereQueryNs(140f, 73f);
        var battleAreaNs = ns;
        output.Figure("engine.overlap_sphere (2000 colliders on the 140x73 battle area, r=10)", ns, "ns");
        output.Figure("engine.overlap_sphere_mean_hits", hits, "colliders");
        (ns, hits) = SphereQueryNs(400f, 400f);
        output.Figure("engine.overlap_sphere_sparse (2000 colliders on 400x400, r=10)", ns, "ns");
        output.Figure("engine.overlap_sphere_sparse_mean_hits", hits, "colliders");
        var brute = BruteForceNs();
        output.Figure("engine.calibration_brute_distance_check_2000_points", brute, "ns");
        // The query against the plain scan measured in the same run: a figure that the machine's load moves little.
        output.Figure("engine.overlap_sphere_per_brute_scan", battleAreaNs / brute, "scans");
        output.Figure("engine.bytes_allocated_per_frame (steady state)", BytesPerFrame(), "bytes");
    }

    /// <summary>
    /// Its update is a single increment, so the time of many of them is nearly all dispatch.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Count;

        protected override void Update() => Count++;
    }

    /// <summary>
    /// Has no Update of its own; Tick runs only through the repeating calls that the scenes set up.
    /// </summary>
    private sealed class Repeater : Behaviour
    {
        public int Count;

        public void Tick() => Count++;
    }

    /// <summary>Moves, queries and looks up by tag every frame, as units and towers do.</summary>
    private sealed class Busy : Behaviour
    {
        /// <summary>
        /// Both result lists are kept between frames, so the queries can refill them instead of
        /// needing a new list each time.
        /// </summary>
        private readonly List<Collider> _hits = [];
        private readonly List<SceneObject> _tagged = [];
        private float _phase;

        public int Found;

        protected override void Start() => StartRoutine(Loop());

        protected override void Update()
        {
            _phase += Time.DeltaTime;
            Transform.Position += new Vector3(MathF.Sin(_phase) * 0.1f, 0, MathF.Cos(_phase) * 0.1f);
            Found += Host.Physics.OverlapSphere(Transform.Position, 10f, _hits);
            Found += Host.Tags.FindObjectsWithTag("Enemy", _tagged);
            if (Host.Tags.FindWithTag("Player") is not null) Found++;
        }

        private System.Collections.IEnumerator Loop()
        {
            // The yield hands control back once per pass; without it this endless loop would never
            // let the frame finish.
            while (true)
            {
                Found++;
                yield return null;
            }
        }
    }

    private static double UpdateDispatchNs()
    {
        const int n = 10_000;
        var empty = new GameHost();
        var host = new GameHost();
        for (var i = 0; i < n; i++)
        {
            var o = new SceneObject("c");
            o.AddComponent<Counter>();
            host.Add(o);
        }
        var withBehaviours = TimePerFrame(host, 200, 2000);
        var baseline = TimePerFrame(empty, 200, 2000);
        // Seconds per frame become nanoseconds per behaviour: a difference of 0.1 ms gives 0.0001
        // * 1e9 / 10,000 = 10 ns.
        return (withBehaviours - baseline) * 1e9 / n;
    }

    private static double NamedCallsUs()
    {
        const int n = 1000;
        var host = new GameHost(new HostOptions { FixedDeltaTime = 1f, MaximumDeltaTime = 1f });
        for (var i = 0; i < n; i++)
        {
            var o = new SceneObject("r");
            var r = o.AddComponent<Repeater>();
            host.Add(o);
            r.InvokeRepeating(r.Tick, 1f, 1f); // every frame of 1 s all 1,000 fall due together
        }
        // The empty host needs the same one-second step, or the subtraction would not leave just
        // the calls. The result is not divided by n: it is the cost of all 1,000 calls in a frame.
        var empty = new GameHost(new HostOptions { FixedDeltaTime = 1f, MaximumDeltaTime = 1f });
        return (TimePerFrame(host, 100, 2000) - TimePerFrame(empty, 100, 2000)) * 1e6;
    }

    private static (double Ns, double Hits) SphereQueryNs(float width, float depth)
    {
        var host = new GameHost();
        var rnd = new Random(7);
        for (var i = 0; i < 2000; i++)
        {
            var o = new SceneObject("u");
            o.Transform.Position = new Vector3(43.5f + rnd.NextSingle() * width, 0, -123f + rnd.NextSingle() * depth);
            if (i % 2 == 0) o.AddComponent(new SphereCollider { Radius = 0.5f + rnd.NextSingle() });
            else o.AddComponent(new BoxCollider { Size = new Vector3(1, 2, 1) });
            host.Add(o);
        }
        var results = new List<Collider>(256);
        var centres = new Vector3[1024];
        // Centres are drawn from the rectangle that holds the colliders and are prepared
        // beforehand, which keeps random number generation out of the timed loop.
        for (var i = 0; i < centres.Length; i++) centres[i] = new Vector3(43.5f + rnd.NextSingle() * width, 0, -123f + rnd.NextSingle() * depth);
        long hits = 0;
        // Untimed warm-up, whose hits are thrown away below. The mask 1023 wraps the index, so
        // 1025 becomes 1; this works because the array length is a power of two.
        for (var i = 0; i < 20_000; i++) hits += host.Physics.OverlapSphere(centres[i & 1023], 10f, results);
        const int queries = 80_000;
        hits = 0;
        var best = double.MaxValue;
        // Best of five runs, as for the other timings, keeps the other jobs on the machine out of the figure.
        for (var run = 0; run < 5; run++)
        {
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < queries; i++) hits += host.Physics.OverlapSphere(centres[i & 1023], 10f, results);
            best = Math.Min(best, sw.Elapsed.TotalSeconds * 1e9 / queries);
        }
        // Time is the best single run, but hits add up over all five, hence the division by
        // 400,000 queries.
        return (best, (double)hits / (5 * queries));
    }

    /// <summary>A plain loop of 2,000 distance checks, to tell a slow or loaded machine from a slow query.</summary>
    private static double BruteForceNs()
    {
        var rnd = new Random(7);
        var points = new Vector3[2000];
        for (var i = 0; i < points.Length; i++) points[i] = new Vector3(rnd.NextSingle() * 140f, 0, rnd.NextSingle() * 73f);
        long hits = 0;
        var best = double.MaxValue;
        for (var run = 0; run < 5; run++)
        {
            var sw = Stopwatch.StartNew();
            for (var q = 0; q < 4000; q++)
            {
                var c = points[q % points.Length];
                // One full pass over the points stands for one query, and 100 is the squared
                // radius of 10 used there. The figure is therefore per 2,000 checks, not per
                // check.
                foreach (var p in points)
                    if (Vector3.DistanceSquared(c, p) <= 100f) hits++;
            }
            best = Math.Min(best, sw.Elapsed.TotalSeconds * 1e9 / 4000);
        }
        // Uses the count after the loops, so the compiler cannot discard the work as having no
        // effect.
        GC.KeepAlive(hits);
        return best;
    }

    /// <summary>
    /// Fills one host with a mixed crowd of counters, repeating calls and busy objects, then
    /// averages the bytes allocated over 1,000 steps.
    /// </summary>
    private static double BytesPerFrame()
    {
        var host = new GameHost();
        var rnd = new Random(3);
        for (var i = 0; i < 10_000; i++)
        {
            var o = new SceneObject("c");
            o.AddComponent<Counter>();
            host.Add(o);
        }
        for (var i = 0; i < 1000; i++)
        {
            var o = new SceneObject("r") { Tag = "Enemy" };
            o.Transform.Position = new Vector3(rnd.NextSingle() * 140f, 0, rnd.NextSingle() * 70f);
            o.AddComponent(new SphereCollider { Radius = 0.5f });
            var r = o.AddComponent<Repeater>();
            host.Add(o);
            r.InvokeRepeating(r.Tick, 0.1f, 0.1f);
        }
        for (var i = 0; i < 200; i++)
        {
            var o = new SceneObject("b");
            o.Transform.Position = new Vector3(rnd.NextSingle() * 140f, 0, rnd.NextSingle() * 70f);
            o.AddComponent(new SphereCollider { Radius = 1f, IsTrigger = i % 4 == 0 });
            o.AddComponent<Busy>();
            host.Add(o);
        }
        host.Add(new SceneObject("player") { Tag = "Player" });
        // These steps let start-up work and growing buffers finish first; counted in, they would
        // raise the steady-state average.
        host.Step(600);
        const int frames = 1000;
        // This counter covers the calling thread alone, so the figure shows what Step allocates on
        // this thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        var after = GC.GetAllocatedBytesForCurrentThread();
        return (double)(after - before) / frames;
    }

    /// <summary>
    /// Returns seconds per frame, which callers scale. 2,000 frames are split into five runs of
    /// 400; the division is an integer one, so frames must be at least 5 for a run to step at all.
    /// </summary>
    private static double TimePerFrame(GameHost host, int warmup, int frames)
    {
        host.Step(warmup);
        var best = double.MaxValue;
        // Best of five runs keeps noise from the other jobs on the machine out of the figure.
        for (var run = 0; run < 5; run++)
        {
            var sw = Stopwatch.StartNew();
            host.Step(frames / 5);
            sw.Stop();
            best = Math.Min(best, sw.Elapsed.TotalSeconds / (frames / 5));
        }
        return best;
    }
}
