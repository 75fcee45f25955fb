using LaneSiege.Engine;
using LaneSiege.Game.Menu;

namespace LaneSiege.Game.Scenes;

/// <summary>The game's scene list by build index: 0 login, 1 menu ("Menu"), 2 PvP, 3 tutorial, 4 coop.</summary>
public static class GameScenes
{
    /// <summary>Registers every scene with the host; scenes registered before (a test's own PvP) stay.</summary>
    public static void RegisterAll(GameHost host)
    {
        Register(host, LoginScene.BuildIndex, LoginScene.Name, LoginScene.Build);
        Register(host, MenuScene.BuildIndex, MenuScene.Name, MenuScene.Build);
        Register(host, PvpScene.BuildIndex, PvpScene.Name, BuildPvp);
        Register(host, TutorialScene.BuildIndex, TutorialScene.Name, TutorialScene.Build);
        Register(host, CoopScene.BuildIndex, CoopScene.Name, CoopScene.Build);
    }

    // The match needs a live connection: a peer that arrives without one goes back to the menu.
    private static void BuildPvp(Scene scene)
    {
        var guard = new SceneObject("NetworkManagerGame");
        guard.AddComponent<NetworkManagerGame>();
        scene.Add(guard);
        PvpScene.Build(scene);
    }

    private static void Register(GameHost host, int index, string name, Action<Scene> build)
    {
        if (host.Scenes.GetBuildIndex(name) < 0)
            host.Scenes.Register(index, name, build);
    }
}
