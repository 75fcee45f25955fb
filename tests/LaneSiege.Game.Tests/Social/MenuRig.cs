/*
 * Builds the menu that the matchmaking tests drive: a seeded host, one object with loader and
 * matchmaking, and stand-alone widgets. The constructor wires the widgets and identity delegates
 * before the object joins the host and takes its first step. Tests then call Connected for an
 * online menu, or skip it to stay offline, and advance time with Step or RunFor.
 */
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.UI;
using LaneSiege.Game.Profile;
using LaneSiege.Game.Social;
using LaneSiege.Networking;

namespace LaneSiege.Game.Tests.Social;

/// <summary>A headless host with a menu object carrying matchmaking, a recording loader and the widgets it drives.</summary>
internal sealed class MenuRig
{
    public MenuRig(int seed = 1)
    {
        Host = new GameHost(new HostOptions { FixedDeltaTime = 1f / 30f, Seed = seed });
        // Rethrows errors the host reports, so a failing hook breaks the test and does not pass
        // unnoticed.
        Host.Error += e => throw new InvalidOperationException("hook failed", e);
        var obj = new SceneObject("Menu");
        Loader = obj.AddComponent<RecordingLoader>();
        Match = obj.AddComponent<Matchmaking>();
        Match.WaitSecT = new Text();
        Match.FriendPanel = new Panel();
        Match.FriendPanel.SetActive(false);
        Match.Player = () => Player;
        Match.UserId = () => "uid42";
        Host.Add(obj);
        Host.Step();
    }

    public GameHost Host { get; }

    public Matchmaking Match { get; }

    public RecordingLoader Loader { get; }

    public PlayerUser Player { get; } = new() { username = "Ann", usernameID = "#0042" };

    /// <summary>Connects the offline provider and lets the connection events arrive.</summary>
    public MenuRig Connected()
    {
        Match.Connect();
        Step(2);
        Assert.True(Net.IsConnected);
        return this;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Host.Step();
    }

    /// <summary>
    /// Rounds up to whole frames of 1/30 s: 3.5 s is 105 frames, and 1.25 s is 38.
    /// </summary>
    public void RunFor(double seconds) => Step((int)Math.Ceiling(seconds * 30));
}
