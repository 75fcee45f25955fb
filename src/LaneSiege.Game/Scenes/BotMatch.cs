using System.Globalization;
using System.Text;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Scenes;
using LaneSiege.Engine.Storage;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Modes;
using LaneSiege.Networking;

namespace LaneSiege.Game.Scenes;

/// <summary>
/// Opens the PvP scene straight from the desktop program: an offline room in which the local player
/// defends against the scripted attacker, optionally with the autopilot defender building towers.
/// </summary>
public static class BotMatch
{
    /// <summary>The outcome keys the end screen leaves, in the order of the result line.</summary>
    public static readonly string[] ResultKeys = { "PlayedLastGame", "GainMoney", "GainElo", "GainEXP", "WonNewChest" };

    /// <summary>Prepares the host and queues the load of the PvP scene.</summary>
    public static void Start(GameHost host, bool autopilot)
    {
        host.MakeCurrent();
        Net.OfflineMode = true;
        if (!Net.IsConnected)
        {
            Net.Connect("bot");
        }

        if (!Net.InRoom)
        {
            Net.CreateRoom("bot", new LaneSiege.Contract.Rooms.RoomOptions());
        }

        host.Prefs.SetInt("SStart", 1);
        foreach (string key in ResultKeys)
        {
            host.Prefs.DeleteKey(key);
        }

        CrossString.IsAttack = false;
        if (host.Scenes.GetBuildIndex(PvpScene.Name) < 0)
        {
            host.Scenes.Register(PvpScene.BuildIndex, PvpScene.Name, scene =>
            {
                PvpScene.Build(scene);
                if (autopilot)
                {
                    AddAutopilot(scene);
                }
            });
        }

        host.Scenes.LoadScene(PvpScene.BuildIndex);
    }

    /// <summary>Adds the autopilot defender to a PvP scene being built.</summary>
    public static AutopilotDefender AddAutopilot(Scene scene)
    {
        var obj = new SceneObject("Autopilot");
        AutopilotDefender pilot = obj.AddComponent<AutopilotDefender>();
        foreach (SceneObject root in scene.Roots)
        {
            if (root.GetComponent<Ground>() is { } node)
            {
                pilot.Nodes.Add(node);
            }
        }

        scene.Add(obj);
        return pilot;
    }

    /// <summary>The match has ended on this host (end screen shown or connection lost).</summary>
    public static bool IsOver(GameHost host)
    {
        host.MakeCurrent();
        return GameManager.instance is { GameIsOverBool: true };
    }

    /// <summary>The player left the match with a leave button.</summary>
    public static bool HasLeft(GameHost host)
    {
        host.MakeCurrent();
        return GameManager.instance is { LeftMatch: true };
    }

    /// <summary>"result: PlayedLastGame=… GainMoney=… GainElo=… GainEXP=… WonNewChest=…", absent keys left out.</summary>
    public static string ResultLine(PreferenceStore prefs)
    {
        var line = new StringBuilder("result:");
        foreach (string key in ResultKeys)
        {
            if (prefs.HasKey(key))
            {
                line.Append(' ').Append(key).Append('=').Append(prefs.GetInt(key).ToString(CultureInfo.InvariantCulture));
            }
        }

        return line.ToString();
    }
}
