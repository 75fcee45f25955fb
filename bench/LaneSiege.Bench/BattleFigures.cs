using System.Diagnostics;
using System.Numerics;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Scenes;
using LaneSiege.Networking;

namespace LaneSiege.Bench;

/// <summary>
/// Battle figures: a headless PvP match against the scripted attacker, filled with 300 units, 40 towers
/// and about 1,000 projectiles in flight; simulation cost per frame and bytes allocated per frame.
/// </summary>
internal sealed class BattleFigures : IFigureGroup
{
    private const int Units = 300;
    private const int Towers = 40;
    private const int Projectiles = 1000;
    private const int WarmupFrames = 90;
    private const int MeasuredFrames = 600;

    private static readonly string[] UnitKinds = { "Ila", "Kateal", "Bront", "Rusk", "Catryn", "Vex" };
    private static readonly string[] TowerKinds = { "Bolt", "Mortar", "Lancer", "Frost", "Laser", "Twin" };

    public string Name => "battle";


    public void Run(FigureWriter output)
    {
        Measure(output, "battle", Units, Towers, Projectiles, projectileSpeed: 6f);
        // The same crowd with no towers and projectiles too slow to land: little is created while measuring.
        Measure(output, "battle.quiet", Units, 0, Projectiles, projectileSpeed: 0.05f);
        // The scene alone, for what the frame loop costs and allocates with nothing on the field.
        Measure(output, "battle.empty", 0, 0, 0, projectileSpeed: 0f);
    }

    private static void Measure(FigureWriter output, string prefix, int unitCount, int towers, int projectiles, float projectileSpeed)
    {

        GameHost host = new(new HostOptions { Seed = 7 });
        BotMatch.Start(host, autopilot: false);
        host.Step();
        GameManager match = GameManager.instance!;
        match.SecI = 100_000; // the clock never runs out while measuring
        DefenderStats.Lives = 1_000_000;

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
        // Per frame (harness refill included): bytes, objects created and objects destroyed, to tell what
        // new objects cost from what the frame loop allocates by itself.
        var frameBytes = new double[MeasuredFrames];
        var frameCreated = new double[MeasuredFrames];
        var frameDestroyed = new double[MeasuredFrames];
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        double inFlight = 0;
        double alive = 0;
        long created = 0;
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long createdBefore = host.ObjectsCreated;
            long destroyedBefore = host.ObjectsDestroyed;
            // Refilling is the harness's work: it happens outside the timed step and its allocation is counted apart.
            long refillStart = GC.GetAllocatedBytesForCurrentThread();
            created += Refill(host, units, bullets, lanes, random, unitCount, projectiles, projectileSpeed);
            long stepStart = GC.GetAllocatedBytesForCurrentThread();
            bytesBefore += stepStart - refillStart;
            long start = Stopwatch.GetTimestamp();
            host.Step();
            frames[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            frameBytes[i] = GC.GetAllocatedBytesForCurrentThread() - refillStart;
            frameCreated[i] = host.ObjectsCreated - createdBefore;
            frameDestroyed[i] = host.ObjectsDestroyed - destroyedBefore;
            long countStart = GC.GetAllocatedBytesForCurrentThread();
            inFlight += CountLive(bullets);
            alive += CountLive(units);
            bytesBefore += GC.GetAllocatedBytesForCurrentThread() - countStart;
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        var (beyond, perCreated, perDestroyed) = FitChurn(frameBytes, frameCreated, frameDestroyed);
        var (quietFrames, quietBytes) = FramesWithoutChurn(frameBytes, frameCreated, frameDestroyed);
        Array.Sort(frames);
        output.Figure(prefix + ".units_alive_mean", alive / MeasuredFrames, "units");
        output.Figure(prefix + ".towers", towers, "towers");
        output.Figure(prefix + ".projectiles_in_flight_mean", inFlight / MeasuredFrames, "projectiles");
        output.Figure(prefix + ".frame_median", frames[MeasuredFrames / 2], "ms");
        output.Figure(prefix + ".frame_p99", frames[(int)(MeasuredFrames * 0.99)], "ms");
        output.Figure(prefix + ".bytes_allocated_per_frame", bytes / (double)MeasuredFrames, "bytes");
        output.Figure(prefix + ".objects_refilled_per_frame", created / (double)MeasuredFrames, "objects");
        output.Figure(prefix + ".objects_created_per_frame", frameCreated.Average(), "objects");
        output.Figure(prefix + ".objects_destroyed_per_frame", frameDestroyed.Average(), "objects");
        output.Figure(prefix + ".bytes_per_created_object", perCreated, "bytes");
        output.Figure(prefix + ".bytes_per_destroyed_object", perDestroyed, "bytes");
        output.Figure(prefix + ".bytes_per_frame_beyond_creation", beyond, "bytes");
        output.Figure(prefix + ".frames_without_creation_or_destruction", quietFrames, "frames");
        if (quietFrames > 0)
        {
            output.Figure(prefix + ".bytes_per_frame_without_creation_or_destruction", quietBytes, "bytes");
        }

        output.Figure(prefix + ".gen0_collections", GC.CollectionCount(0) - gcBefore, "collections");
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

    /// <summary>Least squares of bytes = beyond + perCreated * created + perDestroyed * destroyed over the frames
    /// (bytes include the harness's refill, whose objects count as created).</summary>
    private static (double Beyond, double PerCreated, double PerDestroyed) FitChurn(double[] bytes, double[] created, double[] destroyed)
    {
        // Normal equations of the three-column design [1, created, destroyed].
        double n = bytes.Length, sc = created.Sum(), sd = destroyed.Sum(), sy = bytes.Sum();
        double scc = 0, sdd = 0, scd = 0, scy = 0, sdy = 0;
        for (int i = 0; i < bytes.Length; i++)
        {
            scc += created[i] * created[i];
            sdd += destroyed[i] * destroyed[i];
            scd += created[i] * destroyed[i];
            scy += created[i] * bytes[i];
            sdy += destroyed[i] * bytes[i];
        }

        double[,] m = { { n, sc, sd }, { sc, scc, scd }, { sd, scd, sdd } };
        double[] v = { sy, scy, sdy };
        double det = Det(m);
        if (Math.Abs(det) < 1e-9)
        {
            return (sy / n, 0, 0);
        }

        double[] x = new double[3];
        for (int c = 0; c < 3; c++)
        {
            var mc = (double[,])m.Clone();
            for (int r = 0; r < 3; r++)
            {
                mc[r, c] = v[r];
            }

            x[c] = Det(mc) / det;
        }

        return (x[0], x[1], x[2]);
    }

    private static double Det(double[,] m) =>
        (m[0, 0] * ((m[1, 1] * m[2, 2]) - (m[1, 2] * m[2, 1])))
        - (m[0, 1] * ((m[1, 0] * m[2, 2]) - (m[1, 2] * m[2, 0])))
        + (m[0, 2] * ((m[1, 0] * m[2, 1]) - (m[1, 1] * m[2, 0])));

    private static (int Frames, double MeanBytes) FramesWithoutChurn(double[] bytes, double[] created, double[] destroyed)
    {
        int n = 0;
        double sum = 0;
        for (int i = 0; i < bytes.Length; i++)
        {
            if (created[i] == 0 && destroyed[i] == 0)
            {
                n++;
                sum += bytes[i];
            }
        }

        return (n, n == 0 ? 0 : sum / n);
    }

    private static int Refill(GameHost host, List<EnemyWay> units, List<Bullet> bullets, Vector3[][] lanes, Random random, int unitCount, int projectiles, float speed) =>
        TopUpUnits(units, lanes, random, unitCount) + TopUpProjectiles(host, units, bullets, random, projectiles, speed);

    /// <summary>Keeps 300 units on the lanes; they cannot die, so the towers always have targets.</summary>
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

    /// <summary>Launches slow seeking projectiles from far off so that about 1,000 are in flight at once.</summary>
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
