using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Scenes;
using LaneSiege.Networking;

namespace LaneSiege.Bench;

/// <summary>
/// Battle figures: a headless PvP match against the scripted attacker, filled with units, towers and
/// projectiles in flight (300, 40 and about 1,000 unless <c>BATTLE_SIZE</c> says "units/towers/projectiles",
/// e.g. "1000/100/3000"); simulation cost per frame and bytes allocated per frame.
/// </summary>
internal sealed class BattleFigures : IFigureGroup
{
    // Frames run before measuring (BATTLE_WARMUP) and measured (BATTLE_FRAMES).
    // The warm-up lets pools and lists grow to what the crowd needs (50 s of game time: at 1,000 units some 35,000
    // named calls are pending at once, and the scheduler's pool and heap reach that only after half a minute).
    private static readonly int WarmupFrames = Frames("BATTLE_WARMUP", 1500);
    private static readonly int MeasuredFrames = Frames("BATTLE_FRAMES", 600);

    private static readonly bool Breakdown = Environment.GetEnvironmentVariable("BATTLE_BREAKDOWN") == "1";

    private static readonly string[] UnitKinds = { "Ila", "Kateal", "Bront", "Rusk", "Catryn", "Vex" };
    private static readonly string[] TowerKinds = { "Bolt", "Mortar", "Lancer", "Frost", "Laser", "Twin" };

    public string Name => "battle";


    public void Run(FigureWriter output)
    {
        var (units, towers, projectiles) = Size(Environment.GetEnvironmentVariable("BATTLE_SIZE"));
        Measure(output, "battle", units, towers, projectiles, projectileSpeed: 6f);
        // The same crowd with no towers and projectiles too slow to land: little is created while measuring.
        Measure(output, "battle.quiet", units, 0, projectiles, projectileSpeed: 0.05f);
        // The scene alone, for what the frame loop costs and allocates with nothing on the field.
        Measure(output, "battle.empty", 0, 0, 0, projectileSpeed: 0f);
    }

    private static int Frames(string name, int fallback) =>
        Environment.GetEnvironmentVariable(name) is { Length: > 0 } v ? int.Parse(v, NumberStyles.None, CultureInfo.InvariantCulture) : fallback;

    private static (int Units, int Towers, int Projectiles) Size(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return (300, 40, 1000);
        var parts = text.Split('/');
        if (parts.Length != 3 || !parts.All(p => int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out _)))
            throw new ArgumentException($"BATTLE_SIZE is \"units/towers/projectiles\", e.g. \"1000/100/3000\", not \"{text}\".");
        int Part(int i) => int.Parse(parts[i], CultureInfo.InvariantCulture);
        return (Part(0), Part(1), Part(2));
    }

    private static void Measure(FigureWriter output, string prefix, int unitCount, int towers, int projectiles, float projectileSpeed)
    {

        GameHost host = new(new HostOptions { Seed = 7 });
        BotMatch.Start(host, autopilot: false);
        host.Step();
        GameManager match = GameManager.instance!;
        KeepPlaying(match);

        var random = new Random(3);
        var lanes = new[] { Waypoint.points.Select(p => p.Position).ToArray(), Waypoint2.points.Select(p => p.Position).ToArray() };
        var units = new List<EnemyWay>(unitCount);
        TopUpUnits(units, lanes, random, unitCount);

        for (int i = 0; i < towers; i++)
        {
            Vector3 at = PointOnLane(lanes[i % 2], random) + new Vector3(0f, 0.5f, (i / 2 % 2 == 0 ? 7f : -7f));
            Net.Instantiate(TowerKinds[i % TowerKinds.Length] + "_T" + (1 + (i / 6 % 3)), at, Quaternion.Identity);
        }

        host.Step();
        var bullets = new List<Bullet>(projectiles);
        for (int i = 0; i < WarmupFrames; i++)
        {
            Refill(host, units, bullets, lanes, random, unitCount, projectiles, projectileSpeed);
            host.Step();
        }

        var frames = new double[MeasuredFrames];
        // The same frames in the thread's CPU time: the wall clock also counts waits for a core on a loaded machine.
        var cpuFrames = new double[MeasuredFrames];
        // Per step: what it allocated, and how much of that went to building, waking, starting and destroying
        // objects (the engine counts it); the rest is what the frame loop allocates by itself.
        long stepBytes = 0;
        long churnBytes = 0;
        int framesBeyond = 0;
        long beyondMax = 0;
        long createdInSteps = 0;
        long destroyedInSteps = 0;
        // Stage times cost a few clock reads a frame; the breakdown by behaviour type (BATTLE_BREAKDOWN=1) costs two
        // per behaviour and slows the frames it measures.
        var stages = new FrameStageTimes { ByBehaviour = Breakdown };
        host.StageTimes = stages;
        // The measured frames start on a collected heap: a background collection that ran through them would move the
        // thread's allocation count by the unused rest of its allocation buffer, bytes no frame allocated.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        int gcBefore = GC.CollectionCount(0);
        double inFlight = 0;
        double alive = 0;
        long refilled = 0;
        for (int i = 0; i < MeasuredFrames; i++)
        {
            // Refilling is the harness's work: it happens outside the timed step and its allocation is not counted.
            refilled += Refill(host, units, bullets, lanes, random, unitCount, projectiles, projectileSpeed);
            long createdBefore = host.ObjectsCreated;
            long destroyedBefore = host.ObjectsDestroyed;
            long churnBefore = host.ObjectChurnBytes;
            // The clocks are read outside the allocation count: the first read of the thread's CPU clock sets it up.
            double cpuStart = ThreadCpuClock.NowMilliseconds();
            long start = Stopwatch.GetTimestamp();
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            frames[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            cpuFrames[i] = ThreadCpuClock.NowMilliseconds() - cpuStart;
            long churn = host.ObjectChurnBytes - churnBefore;
            stepBytes += bytes;
            churnBytes += churn;
            if (bytes > churn)
            {
                framesBeyond++;
                beyondMax = Math.Max(beyondMax, bytes - churn);
            }

            createdInSteps += host.ObjectsCreated - createdBefore;
            destroyedInSteps += host.ObjectsDestroyed - destroyedBefore;
            inFlight += CountLive(bullets);
            alive += CountLive(units);
        }

        int collections = GC.CollectionCount(0) - gcBefore;
        host.StageTimes = null;
        output.Figure(prefix + ".state_fingerprint", Fingerprint(host, units, bullets), "");
        Array.Sort(frames);
        Array.Sort(cpuFrames);
        double n = MeasuredFrames;
        output.Figure(prefix + ".units_alive_mean", alive / n, "units");
        output.Figure(prefix + ".towers", towers, "towers");
        output.Figure(prefix + ".projectiles_in_flight_mean", inFlight / n, "projectiles");
        output.Figure(prefix + ".frame_median", frames[MeasuredFrames / 2], "ms");
        output.Figure(prefix + ".frame_p99", frames[(int)(MeasuredFrames * 0.99)], "ms");
        if (ThreadCpuClock.IsThreadTime)
        {
            output.Figure(prefix + ".frame_cpu_median", cpuFrames[MeasuredFrames / 2], "ms");
            output.Figure(prefix + ".frame_cpu_p99", cpuFrames[(int)(MeasuredFrames * 0.99)], "ms");
        }

        output.Figure(prefix + ".bytes_allocated_per_frame", stepBytes / n, "bytes");
        output.Figure(prefix + ".objects_refilled_per_frame", refilled / n, "objects");
        output.Figure(prefix + ".objects_created_per_frame", createdInSteps / n, "objects");
        output.Figure(prefix + ".objects_destroyed_per_frame", destroyedInSteps / n, "objects");
        output.Figure(prefix + ".bytes_creating_and_destroying_per_frame", churnBytes / n, "bytes");
        output.Figure(prefix + ".bytes_per_frame_beyond_creation", (stepBytes - churnBytes) / n, "bytes");
        output.Figure(prefix + ".frames_allocating_beyond_creation", framesBeyond, "frames");
        output.Figure(prefix + ".most_bytes_beyond_creation_in_a_frame", beyondMax, "bytes");
        output.Figure(prefix + ".gen0_collections", collections, "collections");
        if (unitCount > 0)
        {
            WriteStages(output, prefix, stages);
        }
    }

    /// <summary>Mean milliseconds per frame of each stage of the step (wall clock), and with the breakdown the
    /// behaviour types that cost most.</summary>
    private static void WriteStages(FigureWriter output, string prefix, FrameStageTimes stages)
    {
        double frames = Math.Max(1, stages.Frames);
        foreach (FrameStage stage in Enum.GetValues<FrameStage>())
        {
            string name = prefix + ".stage." + stage.ToString().ToLowerInvariant();
            output.Figure(name + "_mean", stages.Milliseconds(stage) / frames, "ms");
            output.Figure(name + "_bytes_beyond_creation", stages.BytesBeyondChurn(stage) / frames, "bytes");
        }

        output.Figure(prefix + ".stage.collider_refiling_mean", stages.RefilingMilliseconds / frames, "ms");
        if (!stages.ByBehaviour)
        {
            return;
        }

        foreach (var (type, ms, bytes) in stages.BehaviourCosts().Take(16))
        {
            output.Figure(prefix + ".behaviour." + type.Name + "_mean", ms / frames, "ms");
            output.Figure(prefix + ".behaviour." + type.Name + "_bytes", bytes / frames, "bytes");
        }
    }

    /// <summary>A hash of where the crowd stands after the measured frames: an engine change that should not change
    /// the game leaves it as it was (the run is deterministic).</summary>
    private static uint Fingerprint(GameHost host, List<EnemyWay> units, List<Bullet> bullets)
    {
        uint hash = 2166136261;
        void Add(float value)
        {
            hash = (hash ^ BitConverter.SingleToUInt32Bits(value)) * 16777619;
        }

        void AddVector(Vector3 v)
        {
            Add(v.X);
            Add(v.Y);
            Add(v.Z);
        }

        foreach (EnemyWay unit in units)
        {
            if (unit.IsDestroyed)
            {
                continue;
            }

            AddVector(unit.Transform.Position);
            AddVector(unit.Transform.EulerAngles);
            Add(unit.speed);
            Add(unit.health);
        }

        foreach (Bullet bullet in bullets)
        {
            if (!bullet.IsDestroyed)
            {
                AddVector(bullet.Transform.Position);
            }
        }

        Add(host.ObjectsCreated);
        Add(host.ObjectsDestroyed);
        return hash;
    }

    private static int CountLive<T>(List<T> items)
        where T : Component
    {
        int n = 0;
        foreach (T item in items)
        {
            if (!item.IsDestroyed)
            {
                n++;
            }
        }

        return n;
    }

    private static int Refill(GameHost host, List<EnemyWay> units, List<Bullet> bullets, Vector3[][] lanes, Random random, int unitCount, int projectiles, float speed)
    {
        KeepPlaying(GameManager.instance!);
        return TopUpUnits(units, lanes, random, unitCount) + TopUpProjectiles(host, units, bullets, random, projectiles, speed);
    }

    /// <summary>The clock never runs out and the lives never end while measuring; both stay at numbers a real match
    /// shows (a clock under 300 seconds, a few hundred lives), whose texts the runtime keeps ready-made.</summary>
    private static void KeepPlaying(GameManager match)
    {
        match.SecI = 250;
        DefenderStats.Lives = 250;
    }

    /// <summary>Keeps the units on the lanes; they cannot die, so the towers always have targets.</summary>
    private static int TopUpUnits(List<EnemyWay> units, Vector3[][] lanes, Random random, int count)
    {
        units.RemoveAll(u => u.IsDestroyed || u.CompareTag(EnemyWay.DeadTag));
        int added = 0;
        for (int i = units.Count; i < count; i++)
        {
            Vector3 at = PointOnLane(lanes[i % 2], random);
            SceneObject unit = Net.Instantiate(UnitKinds[i % UnitKinds.Length] + "_E" + (1 + (i / 6 % 3)), at, Quaternion.Identity);
            units.Add(unit.GetComponent<EnemyWay>()!);
            added++;
        }

        foreach (EnemyWay unit in units)
        {
            if (unit.StartHealth < 1e9f && unit.health > 0f)
            {
                unit.StartHealth = unit.health = 1e9f;
            }
        }

        return added;
    }

    /// <summary>Launches slow seeking projectiles from far off so that the wanted number are in flight at once.</summary>
    private static int TopUpProjectiles(GameHost host, List<EnemyWay> units, List<Bullet> bullets, Random random, int count, float speed)
    {
        int added = 0;
        bullets.RemoveAll(b => b.IsDestroyed);
        Template shot = host.Templates.Get("BoltShot_T1");
        while (bullets.Count < count && units.Count > 0)
        {
            EnemyWay target = units[random.Next(units.Count)];
            if (target.IsDestroyed)
            {
                continue;
            }

            Vector3 from = target.Transform.Position + new Vector3(random.Next(-60, 60), 8f, random.Next(-60, 60));
            Bullet bullet = host.Instantiate(shot, from, Quaternion.Identity).GetComponent<Bullet>()!;
            bullet.speed = speed;
            bullet.Seek(target.Transform, 1f, true);
            bullets.Add(bullet);
            added++;
        }

        return added;
    }

    private static Vector3 PointOnLane(Vector3[] lane, Random random)
    {
        int segment = random.Next(lane.Length - 1);
        return Vector3.Lerp(lane[segment], lane[segment + 1], (float)random.NextDouble());
    }
}
