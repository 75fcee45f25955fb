using System.Numerics;
using LaneSiege.Contract.Rooms;
using LaneSiege.Engine.Collision;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Content;
using LaneSiege.Networking;

namespace LaneSiege.Game.Tests.Battle;

/// <summary>
/// A headless match world with fixed 1/30 s frames: offline room (master client unless asked
/// otherwise), a unit catalogue, lanes and the managers the battle behaviours read.
/// </summary>
internal sealed class BattleWorld
{
    public const float Frame = 1f / 30f;

    public GameHost Host { get; }

    public DefineUnitsStats Catalogue { get; }

    public BattleWorld(bool master = true, ATKunitStats[]? attackers = null, DEFunitStats[]? defenders = null)
    {
        Host = new GameHost(new HostOptions { FixedDeltaTime = Frame });
        Host.Error += e => throw new InvalidOperationException("a hook failed", e);
        Host.MakeCurrent();
        Net.OfflineMode = true;
        if (master)
            Net.CreateRoom("test", new RoomOptions());
        BattleTemplates.RegisterAll(Host, BattleContent.Shared);
        Catalogue = DefineUnitsStats.Ensure(Host);
        if (attackers is not null)
            Catalogue.ATKunit = attackers;
        if (defenders is not null)
            Catalogue.DEFunit = defenders;
        var ready = Add(new SceneObject("Ready")).AddComponent<CheckPlayerStatus>();
        ready.ATKisReady = true;
        ready.DEFisReady = true;
        Step();
    }

    public SceneObject Add(SceneObject obj)
    {
        Host.MakeCurrent();
        return Host.Add(obj);
    }

    public T Spawn<T>(string name, Vector3 position = default) where T : Behaviour, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var b = obj.AddComponent<T>();
        Add(obj);
        return b;
    }

    /// <summary>A lane object with waypoint children at the given points.</summary>
    public void Lane<T>(params Vector3[] points) where T : Behaviour, new()
    {
        var lane = new SceneObject(typeof(T).Name);
        foreach (var p in points)
        {
            var child = new SceneObject("P");
            child.Transform.SetParent(lane.Transform, keepWorld: false);
            child.Transform.LocalPosition = p;
        }
        lane.AddComponent<T>();
        Add(lane);
    }

    /// <summary>A bare unit (NetView, collider, EnemyWay) with the given settings, tagged "Enemy".</summary>
    public EnemyWay Unit(Vector3 position, int unitIndex = 0, Action<EnemyWay>? setup = null, string name = "Unit")
    {
        var obj = new SceneObject(name) { Tag = EnemyWay.EnemyTag };
        obj.Transform.Position = position;
        obj.AddComponent<NetView>();
        var collider = obj.AddComponent<SphereCollider>();
        collider.Radius = 1f;
        var way = obj.AddComponent<EnemyWay>();
        way.UnitIndex = unitIndex;
        setup?.Invoke(way);
        Add(obj);
        return way;
    }

    public void Step(int frames = 1)
    {
        Host.MakeCurrent();
        Host.Step(frames);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void Run(float seconds)
    {
        Host.MakeCurrent();
        var end = Host.Time.GameTime + seconds - 1e-6;
        while (Host.Time.GameTime < end)
            Host.Step();
    }

    public double Now => Host.Time.GameTime;

    /// <summary>A catalogue record with the same stats at every stage and no growth.</summary>
    public static T Stats<T>(params float[] stats) where T : UnitStats, new() => new()
    {
        StatsE1 = stats,
        StatsE2 = stats,
        StatsE3 = stats,
        Multipli = new float[stats.Length],
    };

    /// <summary>Six copies of a catalogue record.</summary>
    public static T[] Six<T>(params float[] stats) where T : UnitStats, new() =>
        Enumerable.Range(0, 6).Select(i =>
        {
            var s = Stats<T>(stats);
            s.Index = i;
            return s;
        }).ToArray();
}
