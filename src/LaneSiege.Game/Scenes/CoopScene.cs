using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Scenes;
using LaneSiege.Game.Menu;

namespace LaneSiege.Game.Scenes;

/// <summary>The coop match scene (build index 4); a shell with its connection guard and a way back until the coop match is built.</summary>
public static class CoopScene
{
    public const int BuildIndex = LevelLoader.CoopScene;
    public const string Name = "Coop";

    /// <summary>Registers the scene with the host under its build index.</summary>
    public static void Register(GameHost host) => host.Scenes.Register(BuildIndex, Name, Build);

    public static void Build(Scene scene) => ShellScene.Build(scene, "COOP MATCH");
}
