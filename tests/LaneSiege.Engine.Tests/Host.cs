/*
 * Builds headless hosts for the tests and attaches behaviours to them, turning errors a host
 * reports into exceptions.
 */
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;

namespace LaneSiege.Engine.Tests;

/// <summary>Headless host fixture: fixed 1/30 s frames, errors rethrown into the test.</summary>
internal static class Host
{
    public static GameHost Create(float dt = 1f / 30f)
    {
        var host = new GameHost(new HostOptions { FixedDeltaTime = dt });
        host.Error += e => throw new InvalidOperationException("hook failed", e);
        return host;
    }

    /// <summary>
    /// The object joins the host only after T is attached, and T is returned for further setup.
    /// </summary>
    public static T Spawn<T>(this GameHost host, string name = "obj") where T : Behaviour, new()
    {
        var obj = new SceneObject(name);
        var b = obj.AddComponent<T>();
        host.Add(obj);
        return b;
    }
}
