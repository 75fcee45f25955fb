using System.Numerics;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Networking;

namespace LaneSiege.Game.Tests.Networking;

/// <summary>Headless host with a "Unit" template (a view and a probe) and a scene view with id 3.</summary>
internal static class NetHost
{
    public const string UnitTemplate = "Unit";

    public static GameHost Create()
    {
        var host = new GameHost(new HostOptions { FixedDeltaTime = 1f / 30f });
        host.Error += e => throw new InvalidOperationException("hook failed", e);
        host.Templates.Register(UnitTemplate, () =>
        {
            var obj = new SceneObject(UnitTemplate);
            obj.AddComponent<NetView>();
            obj.AddComponent<Probe>();
            return obj;
        });
        return host;
    }

    /// <summary>A scene object with a fixed view id, as a scene builder makes one.</summary>
    public static Probe SceneView(GameHost host, int viewId)
    {
        var obj = new SceneObject("SceneView" + viewId);
        var view = obj.AddComponent<NetView>();
        view.ViewId = viewId;
        var probe = obj.AddComponent<Probe>();
        view.Observed.Add(probe);
        host.Add(obj);
        return probe;
    }

    public static NetView View(this Behaviour b) => b.Object.GetComponent<NetView>()!;

    public static Probe CreateUnit(Vector3 at) => Net.Instantiate(UnitTemplate, at, Quaternion.Identity).GetComponent<Probe>()!;
}
