using LaneSiege.Engine.Hosting;
using LaneSiege.Game.Menu;
using LaneSiege.Game.Scenes;

namespace LaneSiege.Game.Tests.Menu;

/// <summary>A headless host with the game's scenes registered; hook errors are rethrown into the test.</summary>
internal static class MenuHost
{
    public static GameHost Create(Func<string, CancellationToken, Task<string>>? web = null)
    {
        var host = new GameHost(new HostOptions { FixedDeltaTime = 1f / 30f, WebFetcher = web });
        host.Error += e => throw new InvalidOperationException("hook failed", e);
        host.MakeCurrent();
        return host;
    }

    /// <summary>Loads the menu scene (without services) and runs its start.</summary>
    public static NetworkManagerConnection OpenMenu(GameHost host)
    {
        GameScenes.RegisterAll(host);
        host.Scenes.LoadScene(MenuScene.BuildIndex);
        host.Step(2);
        return NetworkManagerConnection.instance!;
    }
}
