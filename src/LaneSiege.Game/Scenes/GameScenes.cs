using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Scenes;

namespace LaneSiege.Game.Scenes;

/// <summary>The game's scene list by build index: 0 login, 1 menu ("Menu"), 2 PvP, 3 tutorial, 4 coop.</summary>
public static class GameScenes
{
    /// <summary>Registers every scene with the host; scenes registered before (a test's own PvP) stay.</summary>
    public static void RegisterAll(GameHost host)
    {
        Register(host, LoginScene.BuildIndex, LoginScene.Name, LoginScene.Build);
        Register(host, MenuScene.BuildIndex, MenuScene.Name, MenuScene.Build);
        Register(host, PvpScene.BuildIndex, PvpScene.Name, PvpScene.Build);
        Register(host, TutorialScene.BuildIndex, TutorialScene.Name, TutorialScene.Build);
        Register(host, CoopScene.BuildIndex, CoopScene.Name, CoopScene.Build);
    }

    private static void Register(GameHost host, int index, string name, Action<Scene> build)
    {
        if (host.Scenes.GetBuildIndex(name) < 0)
            host.Scenes.Register(index, name, build);
    }
}
