using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Scenes;
using LaneSiege.Game.Menu;

namespace LaneSiege.Game.Scenes;

/// <summary>The tutorial scene (build index 3); a shell with its connection guard and a way back until the tutorial match is built.</summary>
public static class TutorialScene
{
    public const int BuildIndex = LevelLoader.TutorialScene;
    public const string Name = "Tutorial";

    /// <summary>Registers the scene with the host under its build index.</summary>
    public static void Register(GameHost host) => host.Scenes.Register(BuildIndex, Name, Build);

    public static void Build(Scene scene) => ShellScene.Build(scene, "TUTORIAL");
}
