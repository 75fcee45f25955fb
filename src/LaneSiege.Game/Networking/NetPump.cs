using LaneSiege.Engine;

namespace LaneSiege.Game.Networking;

/// <summary>Runs the host's room session once per frame from an object that survives scene loads.</summary>
internal sealed class NetPump : Behaviour
{
    private NetSession? _session;

    internal static void Ensure(GameHost host)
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
