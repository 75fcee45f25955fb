/*
 * Gives the match tests a repeatable world: Create makes the host from a seed, and Spawn adds a
 * behaviour to it on a new object, leaving the caller to step the frames.
 */
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;

namespace LaneSiege.Game.Tests.Match;

/// <summary>Headless host fixture: fixed 1/30 s frames, hook errors rethrown into the test.</summary>
internal static class MatchHost
{
    public const float Dt = 1f / 30f;

    public static GameHost Create(int seed = 12345)
    {
        var host = new GameHost(new HostOptions { FixedDeltaTime = Dt, Seed = seed });
        host.Error += e => throw new InvalidOperationException("hook failed", e);
        return host;
    }

    public static T Spawn<T>(this GameHost host, string name = "obj") where T : Behaviour, new()
    {
        var obj = new SceneObject(name);
        // The component is attached before the object enters the host.
        var b = obj.AddComponent<T>();
        host.Add(obj);
        return b;
    }
}
