using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Scenes;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Scenes;
using LaneSiege.Networking;
using LaneSiege.Tests.Shared;

namespace LaneSiege.Game.Tests.Match;

/// <summary>A headless host with the PvP scene loaded in an offline room.</summary>
internal sealed class MatchScene
{
    private MatchScene(GameHost host) => Host = host;

    public GameHost Host { get; }

    public GameManager Match => Current(GameManager.instance);

    public CheckPlayerStatus Status => Current(CheckPlayerStatus.instance);

    public GameOver End => Current(GameOver.instance);

    public Scene Scene => Host.Scenes.ActiveScene;

    /// <summary>
    /// Loads the scene. <paramref name="bot"/> sets "SStart" = 1 (a match against the scripted attacker);
    /// <paramref name="tweak"/> changes scene values before the objects start.
    /// </summary>
    public static MatchScene Load(bool bot = true, bool attacker = false, bool autopilot = false, Action<Scene>? tweak = null, int seed = 12345)
    {
        GameHost host = MatchHost.Create(seed);
        Net.OfflineMode = true;
        if (!Net.IsConnected)
        {
            Net.Connect("test");
        }

        Net.CreateRoom("test", new LaneSiege.Contract.Rooms.RoomOptions());
        if (bot)
        {
            host.Prefs.SetInt("SStart", 1);
        }

        CrossString.IsAttack = attacker;
        host.Scenes.Register(PvpScene.BuildIndex, PvpScene.Name, scene =>
        {
            PvpScene.Build(scene);
            if (autopilot)
            {
                BotMatch.AddAutopilot(scene);
            }

            tweak?.Invoke(scene);
        });
        host.Scenes.LoadScene(PvpScene.BuildIndex);
        host.Step();
        return new MatchScene(host);
    }

    /// <summary>Finds a component on a root object of the scene being built.</summary>
    public static T Find<T>(Scene scene) where T : class =>
        scene.Roots.Select(r => r.GetComponent<T>()).First(c => c != null)!;

    public void Seconds(double seconds) => Host.RunFor(seconds);

    /// <summary>Steps until <paramref name="done"/> holds; fails after <paramref name="maxSeconds"/> of game time.</summary>
    public void Until(Func<bool> done, double maxSeconds = 300) => Poll.Frames(Host, done, maxSeconds);

    private T Current<T>(T? value) where T : class
    {
        Host.MakeCurrent();
        return value ?? throw new InvalidOperationException(typeof(T).Name + " missing");
    }
}
