using LaneSiege.Engine;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Networking;
using LaneSiege.Game.Scenes;
using LaneSiege.Game.Social;
using LaneSiege.Services.Rooms;

namespace LaneSiege.Game.Modes;

/// <summary>
/// A PvP match in a room chosen by name, straight from the desktop program: connects to the room
/// service, joins the room or creates it, and once two players are in loads the PvP scene. The room's
/// creator is its master client and attacks; the player who joins defends. Optionally the local side is
/// played by an autopilot (the attacker or the defender one). Lives on an object that survives the load.
/// </summary>
public sealed class NamedRoomMatch : Behaviour
{
    /// <summary>Where the room stands.</summary>
    public enum Phase
    {
        Connecting,
        Joining,
        Creating,
        Waiting,
        Playing,
        Failed,
    }

    /// <summary>Options of a named match room: two players, out of random searches, a leaver's calls and objects go with it.</summary>
    public static RoomOptions Options { get; } = new() { MaxPlayers = 2, IsVisible = false, IsOpen = true, CleanupOnLeave = true, Type = RoomType.PvP };

    /// <summary>The room to join or create.</summary>
    public string RoomName = "";

    /// <summary>Let an autopilot play the local side.</summary>
    public bool Autopilot;

    /// <summary>The current phase.</summary>
    public Phase State { get; private set; } = Phase.Connecting;

    /// <summary>Why the room could not be entered, when <see cref="State"/> is <see cref="Phase.Failed"/>.</summary>
    public RoomError Failure { get; private set; }

    /// <summary>Whether the local player attacks; known once the match scene is queued.</summary>
    public bool IsAttack { get; private set; }

    /// <summary>The attacker autopilot of the match, if one plays.</summary>
    public AutopilotAttacker? Attacker { get; private set; }

    /// <summary>The defender autopilot of the match, if one plays.</summary>
    public AutopilotDefender? Defender { get; private set; }

    /// <summary>The current host's named match, if one was started.</summary>
    public static NamedRoomMatch? instance
    {
        get => HostLocal<NamedRoomMatch>.Value;
        private set => HostLocal<NamedRoomMatch>.Value = value;
    }

    // Joining a room that does not exist yet creates it; two players creating at once end with one joining.
    private const int MaxAttempts = 6;

    private int _attempts;

    /// <summary>Queues a named match on <paramref name="host"/>, whose room service is already installed.</summary>
    public static NamedRoomMatch Start(GameHost host, string roomName, bool autopilot)
    {
        ArgumentException.ThrowIfNullOrEmpty(roomName);
        host.MakeCurrent();
        var obj = new SceneObject("NamedRoomMatch");
        NamedRoomMatch match = obj.AddComponent<NamedRoomMatch>();
        match.RoomName = roomName;
        match.Autopilot = autopilot;
        host.Scenes.ActiveScene.Add(obj);
        host.Scenes.DontDestroyOnLoad(obj);
        return match;
    }

    protected override void Awake()
    {
        instance = this;
        Net.ConnectedToServer += OnConnected;
        Net.Disconnected += OnDisconnected;
        Net.JoinRoomFailed += OnJoinFailed;
        Net.CreateRoomFailed += OnCreateFailed;
        Net.JoinedRoom += OnJoined;
        if (Net.IsConnected)
        {
            OnConnected();
        }
        else
        {
            Net.Connect(RoomNames.GameVersion);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void Update()
    {
        if (State != Phase.Waiting || !Net.InRoom || Net.PlayerCount < 2)
        {
            return;
        }

        State = Phase.Playing;
        if (Net.IsMasterClient)
        {
            Net.SetRoomOpen(false);
        }

        IsAttack = Net.IsMasterClient;
        CrossString.IsAttack = IsAttack;
        Host.Prefs.DeleteKey("SStart");
        foreach (string key in BotMatch.ResultKeys)
        {
            Host.Prefs.DeleteKey(key);
        }

        if (Host.Scenes.GetBuildIndex(PvpScene.Name) < 0)
        {
            Host.Scenes.Register(PvpScene.BuildIndex, PvpScene.Name, BuildScene);
        }

        Host.Scenes.LoadScene(PvpScene.BuildIndex);
    }

    private void BuildScene(Scene scene)
    {
        PvpScene.Build(scene);
        if (!Autopilot)
        {
            return;
        }

        if (CrossString.IsAttack)
        {
            var obj = new SceneObject("AutopilotAttacker");
            Attacker = obj.AddComponent<AutopilotAttacker>();
            scene.Add(obj);
        }
        else
        {
            Defender = BotMatch.AddAutopilot(scene);
        }
    }

    private void OnConnected()
    {
        if (State == Phase.Connecting)
        {
            Join();
        }
    }

    private void Join()
    {
        if (++_attempts > MaxAttempts)
        {
            Fail(RoomError.InvalidOperation);
            return;
        }

        State = Phase.Joining;
        Net.JoinRoom(RoomName);
    }

    private void OnJoinFailed(RoomError error)
    {
        if (State != Phase.Joining)
        {
            return;
        }

        if (error == RoomError.RoomNotFound)
        {
            State = Phase.Creating;
            Net.CreateRoom(RoomName, Options);
            return;
        }

        Fail(error);
    }

    private void OnCreateFailed(RoomError error)
    {
        if (State != Phase.Creating)
        {
            return;
        }

        // Someone else created it first: join theirs.
        if (error == RoomError.NameTaken)
        {
            Join();
            return;
        }

        Fail(error);
    }

    private void OnJoined()
    {
        if (State is Phase.Joining or Phase.Creating)
        {
            State = Phase.Waiting;
        }
    }

    private void OnDisconnected(RoomError error)
    {
        if (State is not (Phase.Playing or Phase.Failed))
        {
            Fail(error);
        }
    }

    private void Fail(RoomError error)
    {
        State = Phase.Failed;
        Failure = error;
    }
}
