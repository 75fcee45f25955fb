using System.Collections;
using System.Globalization;
using LaneSiege.Contract.Rooms;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Timing;
using LaneSiege.Engine.UI;
using LaneSiege.Game.Profile;
using LaneSiege.Networking;
using LaneSiege.Services.Rooms;

namespace LaneSiege.Game.Social;

/// <summary>
/// The menu's matchmaking, on the main-menu controller's object: the connection to the room service, the
/// random search with its countdown (ending against the scripted attacker when nobody comes), coop rooms
/// created, left and joined by invitation, the tutorial room, and the matchmaking buttons. The periodic
/// checks run as named repeating calls ("CheckPlayer", "CheckCoopPlayer", "CheckTutorialPlayer",
/// "CheckCoopRdy"); room service events move the flags.
/// </summary>
public sealed class Matchmaking : Behaviour
{
    /// <summary>Outgoing messages per second.</summary>
    public const int SendRate = 20;

    /// <summary>Observed-stream writes per second.</summary>
    public const int SerializationRate = 5;

    /// <summary>Seconds before the first periodic check.</summary>
    public const float CheckDelay = 2f;

    /// <summary>Seconds between periodic checks.</summary>
    public const float CheckInterval = 0.5f;

    /// <summary>Preference key: the PvP match being loaded is against the scripted attacker.</summary>
    public const string SStartKey = "SStart";

    public float DelayRejoinDur = 3f;
    public RoutineHandle? _SearchCounter;

    public Button? BtnConnectMaster;
    public Button? BtnConnectLobby;
    public Button? BtnLeaveLobby;
    public Button? BtnJoinCoop;
    public Button? BtnLeaveCoop;
    public Button? WithFriend;
    public Widget? FriendPanel;
    public Text? WaitSecT;
    public SceneObject? MenuFXDefault;
    public SceneObject? MenuFXEnemy;

    /// <summary>The scene loader; when unset, the first sibling component that is one.</summary>
    public IMatchSceneLoader? Loader;

    private MatchmakingState? _state;
    private bool _subscribed;

    /// <summary>The rules and flags of this menu's matchmaking.</summary>
    public MatchmakingState State => _state ??= new MatchmakingState(() => Rooms, Host.Random);

    /// <summary>The current profile record (its name builds coop and tutorial room names).</summary>
    public Func<PlayerUser?> Player
    {
        get => State.Player;
        set => State.Player = value;
    }

    /// <summary>The signed-in user's id (part of a random room's name).</summary>
    public Func<string> UserId
    {
        get => State.UserId;
        set => State.UserId = value;
    }

    public bool TryConMaster => State.TryConMaster;

    public bool TryConRoom => State.TryConRoom;

    public bool Searching => State.Searching;

    public bool IsCoop => State.IsCoop;

    public bool ReJoin => State.ReJoin;

    public bool IsRdyAcceptCoop => State.IsRdyAcceptCoop;

    /// <summary>The coop or tutorial room this menu created.</summary>
    public string RoomName => State.RoomName;

    /// <summary>The coop room of an accepted invitation.</summary>
    public string _RoomName => State.InvitedRoom;

    /// <summary>A match load has been started from this menu; nothing here starts another or changes its side.</summary>
    public bool LoadStarted => State.LoadStarted;

    /// <summary>The matchmaking of the current menu scene.</summary>
    public static Matchmaking? instance
    {
        get => HostLocal<Matchmaking>.Value;
        set => HostLocal<Matchmaking>.Value = value;
    }

    // Bound to this menu's own host, whichever host the calling thread stepped last.
    private NetSession Session
    {
        get
        {
            NetPump.Ensure(Host);
            return NetSession.For(Host);
        }
    }

    private IRoomService Rooms => Session.Service;

    private IMatchSceneLoader? SceneLoader => Loader ??= Object.GetComponent<IMatchSceneLoader>();

    /// <summary>The buttons the menu shows now.</summary>
    public MatchmakingButtons Buttons => State.Buttons;

    protected override void Awake()
    {
        if (instance is null or { IsDestroyed: true })
            instance = this;
        Subscribe();
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            var session = NetSession.For(Host);
            session.Events.ConnectedToServer -= OnConnectedToMaster;
            session.Events.Disconnected -= OnDisconnected;
            session.Events.JoinedLobby -= OnJoinedLobby;
            session.Events.LeftLobby -= OnLeftLobby;
            session.Events.JoinedRoom -= OnJoinedRoom;
            session.Events.LeftRoom -= OnLeftRoom;
            session.Events.JoinRandomFailed -= OnJoinRandomFailed;
            session.Events.CreateRoomFailed -= OnCreateRoomFailed;
        }

        if (instance == this)
            instance = null;
    }

    /// <summary>Menu start: clears the flags and deletes the scripted-attacker key.</summary>
    public void ClearFlags()
    {
        State.Clear();
        Host.Prefs.DeleteKey(SStartKey);
    }

    /// <summary>Connects to the room service unless connected already.</summary>
    public void Connect()
    {
        Subscribe();
        State.Connect(always: false);
    }

    /// <summary>The connect button: leaves offline mode and connects.</summary>
    public void OnClickToMaster()
    {
        Subscribe();
        Session.OfflineMode = false;
        State.Connect(always: true);
    }

    /// <summary>Starts (true) or cancels (false) a random PvP search.</summary>
    public void OnClickRoom(bool IsSearching)
    {
        if (IsSearching)
        {
            if (!State.StartSearch())
                return;
            MenuFXDefault?.SetActive(false);
            MenuFXEnemy?.SetActive(true);
            _SearchCounter = StartRoutine(SearchCounter());
            InvokeRepeating(CheckPlayer, CheckDelay, CheckInterval);
            return;
        }

        if (!State.CancelSearch())
            return;
        MenuFXDefault?.SetActive(true);
        MenuFXEnemy?.SetActive(false);
        CancelInvoke(nameof(CheckPlayer));
        StopRoutine(_SearchCounter);
        _SearchCounter = null;
        WaitSecT?.SetActive(false);
        Invoke(DelayReJoin, DelayRejoinDur);
    }

    /// <summary>Creates (true) or leaves (false) a coop room.</summary>
    public void JoinCoop(bool _IsCoop)
    {
        if (_IsCoop)
        {
            State.CreateCoop();
            FriendPanel?.SetActive(true);
            InvokeRepeating(CheckCoopPlayer, CheckDelay, CheckInterval);
            return;
        }

        CancelInvoke(nameof(CheckCoopPlayer));
        State.LeaveCoop();
        Invoke(DelayReJoin, DelayRejoinDur);
    }

    /// <summary>Joins the coop room named in an accepted invitation, leaving the current room first.</summary>
    public void JoinRoom(string roomName)
    {
        if (State.AcceptInvitation(roomName))
        {
            CancelInvoke(nameof(CheckCoopPlayer));
            Invoke(DelayReJoin, DelayRejoinDur);
        }

        InvokeRepeating(CheckCoopRdy, CheckDelay, CheckInterval);
    }

    /// <summary>Lets the player with this full name into the hosted coop room (nobody else may join it).</summary>
    public void InviteToRoom(string fullName)
    {
        if (IsCoop && Rooms.InRoom)
            Rooms.InviteToRoom(fullName);
    }

    /// <summary>Creates the one-player tutorial room.</summary>
    public void InitTutorial()
    {
        if (State.CreateTutorial())
            InvokeRepeating(CheckTutorialPlayer, CheckDelay, CheckInterval);
    }

    /// <summary>
    /// Shows each matchmaking button only in its state; called by the menu every frame. While a new player's
    /// tutorial is still to open (<paramref name="tutorialDue"/>, or its room is being made), no search or coop room
    /// is offered.
    /// </summary>
    public void UpdateButtons(bool tutorialDue = false)
    {
        var b = Buttons;
        var rooms = b.SearchAndCoop && !tutorialDue && !State.TutorialStarting;
        BtnConnectMaster?.SetActive(b.ConnectMaster);
        BtnConnectLobby?.SetActive(rooms);
        BtnJoinCoop?.SetActive(rooms);
        BtnLeaveLobby?.SetActive(b.LeaveLobby);
        BtnLeaveCoop?.SetActive(b.LeaveCoopAndInvite);
        WithFriend?.SetActive(b.LeaveCoopAndInvite);
    }

    /// <summary>The random room is full: the PvP match loads.</summary>
    public void CheckPlayer()
    {
        if (!State.RoomHolds(2, Session.PlayerCount))
            return;
        CancelInvoke(nameof(CheckPlayer));
        if (State.InPvpRoom)
            StartLoad(() => SceneLoader?.loadLvl());
    }

    /// <summary>The coop room holds both friends: the coop match loads.</summary>
    public void CheckCoopPlayer()
    {
        if (!State.RoomHolds(2, Session.PlayerCount))
            return;
        CancelInvoke(nameof(CheckCoopPlayer));
        StartLoad(() => SceneLoader?.loadLvlCoop());
    }

    /// <summary>The tutorial room holds its one player: the tutorial loads.</summary>
    public void CheckTutorialPlayer()
    {
        if (!State.RoomHolds(1, Session.PlayerCount))
            return;
        CancelInvoke(nameof(CheckTutorialPlayer));
        StartLoad(() => SceneLoader?.InitTutorial());
    }

    /// <summary>Out of the old room: joins the invited one, once.</summary>
    public void CheckCoopRdy()
    {
        if (State.JoinInvited())
            InvokeRepeating(CheckCoopPlayer, CheckDelay, CheckInterval);
    }

    /// <summary>Ends the hold on new searches after leaving a room.</summary>
    public void DelayReJoin() => State.ReJoin = false;

    // Seconds of the search shown in WaitSecT; nobody in m seconds (12 to 17) means the scripted attacker.
    private IEnumerator SearchCounter()
    {
        if (WaitSecT is not null)
        {
            WaitSecT.SetActive(true);
            WaitSecT.Content = "0";
        }

        var s = 0;
        var t = 0f;
        var m = Host.Random.Range(12, 18);
        while (true)
        {
            if (s >= m && RoomStillComing())
            {
                // The scripted match is started by the room's master: wait for the room this search asked for.
                yield return null;
                continue;
            }

            if (s >= m)
            {
                _SearchCounter = null;
                CancelInvoke(nameof(CheckPlayer));
                if (!LoadStarted)
                {
                    Host.Prefs.SetInt(SStartKey, 1);
                    StartLoad(() => SceneLoader?.loadLvl());
                }

                yield break;
            }

            if (t > 1f)
            {
                s++;
                t = 0f;
                if (WaitSecT is not null)
                    WaitSecT.Content = s.ToString(CultureInfo.InvariantCulture);
            }

            t += Time.DeltaTime;
            yield return null;
        }
    }

    // Real time, not game time: the answer comes from the server's clock, whatever the game's speed.
    private bool RoomStillComing() => State.RoomStillComing(Host.WallClock.Now);

    // One load per menu: an opponent found stops the countdown, and a countdown that runs out after a
    // load began neither loads again, nor writes "SStart", nor touches the side.
    private void StartLoad(Action load)
    {
        if (!State.TryStartLoad())
            return;
        StopRoutine(_SearchCounter);
        _SearchCounter = null;
        load();
    }

    private void Subscribe()
    {
        if (_subscribed)
            return;
        _subscribed = true;
        var session = Session;
        session.Events.ConnectedToServer += OnConnectedToMaster;
        session.Events.Disconnected += OnDisconnected;
        session.Events.JoinedLobby += OnJoinedLobby;
        session.Events.LeftLobby += OnLeftLobby;
        session.Events.JoinedRoom += OnJoinedRoom;
        session.Events.LeftRoom += OnLeftRoom;
        session.Events.JoinRandomFailed += OnJoinRandomFailed;
        session.Events.CreateRoomFailed += OnCreateRoomFailed;
    }

    private void OnDisconnected(RoomError error)
    {
        if (SceneLoader?.LoadingCanvas is { } canvas)
            canvas.Enabled = true;
        State.Disconnected();
    }

    private void OnConnectedToMaster()
    {
        State.ConnectedToMaster();
        if (SceneLoader?.LoadingCanvas is { } canvas)
            canvas.Enabled = false;
    }

    private void OnJoinedLobby() => State.LobbyChanged();

    private void OnLeftLobby() => State.LobbyChanged();

    private void OnJoinedRoom() => State.RoomChanged();

    private void OnLeftRoom() => State.RoomChanged();

    private void OnJoinRandomFailed(RoomError error) => State.JoinRandomFailed();

    private void OnCreateRoomFailed(RoomError error) => State.CreateRoomFailed();
}
