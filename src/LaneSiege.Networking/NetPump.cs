using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;

namespace LaneSiege.Networking;

/// <summary>Runs the host's room session once per frame from an object that survives scene loads.</summary>
public sealed class NetPump : Behaviour
{
    private NetSession? _session;

    public static void Ensure(GameHost host)
    {
        if (HostLocal<NetPump>.Get(host) is { IsDestroyed: false })
            return;
        var obj = new SceneObject("NetPump");
        var pump = obj.AddComponent<NetPump>();
        HostLocal<NetPump>.Set(host, pump);
        host.Scenes.ActiveScene.Add(obj);
        host.Scenes.DontDestroyOnLoad(obj);
    }

    protected override void Update()
    {
        _session ??= NetSession.For(Host);
        _session.Tick();
    }
}
