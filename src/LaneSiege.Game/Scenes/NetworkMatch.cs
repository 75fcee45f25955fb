using LaneSiege.Contract.Rooms;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Timing;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Modes;
using LaneSiege.Networking;
using LaneSiege.Services.Rooms;

namespace LaneSiege.Game.Scenes;

/// <summary>
/// Opens a PvP match over the network straight from the desktop program: connect, join the named room
/// or create it when it does not exist, and once it holds two players load the PvP scene. The room's
/// creator is the master client and attacks; the joiner defends. With the autopilot both sides play
/// by themselves. A lost connection during the match shows the game manager's connection-lost panel.
/// </summary>
public sealed class NetworkMatch : Behaviour
{
    /// <summary>The game version both peers connect with.</summary>
    public const string GameVersion = "v1";

    /// <summary>The room to join or create.</summary>
    public string RoomName = "";

    /// <summary>The local nickname shown to the opponent.</summary>
    public string NickName = "";

    /// <summary>Add both autopilots to the match scene.</summary>
    public bool Autopilot;

    /// <summary>The PvP scene load has been queued.</summary>
    public bool Loading { get; private set; }

    /// <summary>Why the room could not be entered (full, closed, refused), or <see cref="RoomError.None"/>.</summary>
    public RoomError Failure { get; private set; }

    private bool _asked;
    private float _retry;

    /// <summary>Install the room client, then join or create the room; the scene loads on its own.</summary>
    public static NetworkMatch Start(GameHost host, IRoomService rooms, string roomName, string nickName, bool autopilot)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.MakeCurrent();
        Net.UseNetwork(rooms);
        Net.OfflineMode = false;
        Net.NickName = nickName;
        host.Prefs.DeleteKey("SStart");
        foreach (string key in BotMatch.ResultKeys)
        {
            host.Prefs.DeleteKey(key);
        }

        if (host.Scenes.GetBuildIndex(PvpScene.Name) < 0)
        {
            host.Scenes.Register(PvpScene.BuildIndex, PvpScene.Name, scene =>
            {
                PvpScene.Build(scene);
                if (autopilot)
                {
                    BotMatch.AddAutopilot(scene);
                    var pilot = new SceneObject("AttackerAutopilot");
                    pilot.AddComponent<AutopilotAttacker>();
                    scene.Add(pilot);
                }
            });
        }

        var obj = new SceneObject("NetworkMatch");
        var match = obj.AddComponent<NetworkMatch>();
        match.RoomName = roomName;
        match.NickName = nickName;
        match.Autopilot = autopilot;
        host.Add(obj);
        host.Scenes.DontDestroyOnLoad(obj);
        Net.Events.JoinRoomFailed += match.OnJoinFailed;
        Net.Events.CreateRoomFailed += match.OnCreateFailed;
        Net.Events.Disconnected += match.OnDisconnected;
        Net.Connect(GameVersion);
        return match;
    }

    protected override void Update()
    {
        if (Loading || !Net.IsConnected)
        {
            return;
        }

        if (!Net.InRoom)
        {
            _retry -= Time.DeltaTime;
            if (!_asked && _retry <= 0f && Net.State is RoomConnectionState.Connected or RoomConnectionState.InLobby)
            {
                _asked = true;
                Net.JoinRoom(RoomName);
            }

            return;
        }

        if (Net.PlayerCount == 2)
        {
            if (Net.IsMasterClient)
            {
                Net.SetRoomOpen(false);
                Net.SetRoomVisible(false);
            }

            CrossString.IsAttack = Net.IsMasterClient;
            Loading = true;
            Host.Scenes.LoadSceneAsync(PvpScene.BuildIndex);
        }
    }

    private void OnJoinFailed(RoomError error)
    {
        // Nobody made the room yet: make it (and wait there for the opponent).
        if (error == RoomError.RoomNotFound)
        {
            // Out of random searches: only the one who asks for it by name joins.
            Net.CreateRoom(RoomName, new RoomOptions { MaxPlayers = 2, IsVisible = false });
        }
        else
        {
            Failure = error;
            Console.Error.WriteLine($"NetworkMatch: cannot join room '{RoomName}': {error}");
        }
    }

    // Both peers may have tried to create it at once: the loser joins instead.
    private void OnCreateFailed(RoomError error)
    {
        _asked = false;
        _retry = 0.5f;
    }

    // Once the match loads, its game manager handles a lost connection (and tells it from leaving).
    private void OnDisconnected(RoomError error)
    {
        if (!Loading)
        {
            Failure = error;
        }
    }
}
