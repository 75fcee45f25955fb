using System.Collections;
using System.Diagnostics;
using System.Globalization;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Timing;
using LaneSiege.Engine.UI;
using LaneSiege.Game.Battle;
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

    public bool TryConMaster;
    public bool TryConRoom;
    public bool Searching;
    public bool IsCoop;
    public bool ReJoin;
    public float DelayRejoinDur = 3f;
    public bool IsRdyAcceptCoop;
    public string RoomName = "";
    public string _RoomName = "";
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

    /// <summary>The current profile record (its name builds coop and tutorial room names).</summary>
    public Func<PlayerUser?> Player = () => null;

    /// <summary>The signed-in user's id (part of a random room's name).</summary>
    public Func<string> UserId = () => "";

    private bool _subscribed;

    /// <summary>A match load has been started from this menu; nothing here starts another or changes its side.</summary>
    public bool LoadStarted { get; private set; }

    private const double RoomWaitSeconds = 5;
    private long? _roomWaitSince;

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
    public MatchmakingButtons Buttons => MatchmakingButtons.For(Rooms.IsConnected, TryConMaster, TryConRoom, Searching, IsCoop, ReJoin);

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
            session.ConnectedToServer -= OnConnectedToMaster;
            session.Disconnected -= OnDisconnected;
            session.JoinedLobby -= OnJoinedLobby;
            session.LeftLobby -= OnLeftLobby;
            session.JoinedRoom -= OnJoinedRoom;
            session.LeftRoom -= OnLeftRoom;
            session.JoinRandomFailed -= OnJoinRandomFailed;
            session.CreateRoomFailed -= OnCreateRoomFailed;
        }

        if (instance == this)
            instance = null;
    }

    /// <summary>Menu start: clears the flags and deletes the scripted-attacker key.</summary>
    public void ClearFlags()
    {
        TryConMaster = false;
        TryConRoom = false;
        Searching = false;
        IsCoop = false;
        Host.Prefs.DeleteKey(SStartKey);
    }

    /// <summary>Connects to the room service unless connected already.</summary>
    public void Connect()
    {
        Subscribe();
        if (Rooms.IsConnected)
            return;
        Rooms.Connect(RoomNames.GameVersion);
        ApplyRates();
        TryConMaster = true;
    }

    /// <summary>The connect button: leaves offline mode and connects.</summary>
    public void OnClickToMaster()
    {
        Subscribe();
        Session.OfflineMode = false;
        TryConMaster = true;
        Rooms.Connect(RoomNames.GameVersion);
        ApplyRates();
    }

    /// <summary>Starts (true) or cancels (false) a random PvP search.</summary>
    public void OnClickRoom(bool IsSearching)
    {
        if (!Rooms.IsConnected)
            return;
        if (IsSearching)
        {
            TryConRoom = true;
            Searching = true;
            MenuFXDefault?.SetActive(false);
            MenuFXEnemy?.SetActive(true);
            _roomWaitSince = null;
            _SearchCounter = StartRoutine(SearchCounter());
            CrossString.IsAttack = false;
            Rooms.JoinRandomRoom();
            InvokeRepeating(CheckPlayer, CheckDelay, CheckInterval);
            return;
        }

        TryConRoom = true;
        Searching = false;
        MenuFXDefault?.SetActive(true);
        MenuFXEnemy?.SetActive(false);
        ReJoin = true;
        CancelInvoke(nameof(CheckPlayer));
        StopRoutine(_SearchCounter);
        _SearchCounter = null;
        WaitSecT?.SetActive(false);
        Rooms.LeaveRoom();
        Invoke(DelayReJoin, DelayRejoinDur);
    }

    /// <summary>Creates (true) or leaves (false) a coop room.</summary>
    public void JoinCoop(bool _IsCoop)
    {
        if (_IsCoop)
        {
            IsCoop = true;
            TryConRoom = true;
            var player = Player();
            RoomName = RoomNames.Coop(player?.username ?? "", player?.usernameID ?? "", Host.Random.Range(1000, 9999));
            FriendPanel?.SetActive(true);
            Rooms.CreateRoom(RoomName, RoomNames.CoopOptions);
            InvokeRepeating(CheckCoopPlayer, CheckDelay, CheckInterval);
            return;
        }

        IsCoop = false;
        TryConRoom = true;
        CancelInvoke(nameof(CheckCoopPlayer));
        ReJoin = true;
        Rooms.LeaveRoom();
        RoomName = "";
        Invoke(DelayReJoin, DelayRejoinDur);
    }

    /// <summary>Joins the coop room named in an accepted invitation, leaving the current room first.</summary>
    public void JoinRoom(string roomName)
    {
        IsRdyAcceptCoop = false;
        _RoomName = roomName;
        if (Rooms.InRoom)
        {
            IsCoop = false;
            TryConRoom = true;
            CancelInvoke(nameof(CheckCoopPlayer));
            ReJoin = true;
            Rooms.LeaveRoom();
            Invoke(DelayReJoin, DelayRejoinDur);
        }

        InvokeRepeating(CheckCoopRdy, CheckDelay, CheckInterval);
    }

    /// <summary>Creates the one-player tutorial room.</summary>
    public void InitTutorial()
    {
        if (!Rooms.IsConnected)
            return;
        var player = Player();
        RoomName = RoomNames.Tutorial(player?.username ?? "", player?.usernameID ?? "", Host.Random.Range(1000, 9999));
        Rooms.CreateRoom(RoomName, RoomNames.TutorialOptions);
        InvokeRepeating(CheckTutorialPlayer, CheckDelay, CheckInterval);
    }

    /// <summary>Shows each matchmaking button only in its state; called by the menu every frame.</summary>
    public void UpdateButtons()
    {
        var b = Buttons;
        BtnConnectMaster?.SetActive(b.ConnectMaster);
        BtnConnectLobby?.SetActive(b.SearchAndCoop);
        BtnJoinCoop?.SetActive(b.SearchAndCoop);
        BtnLeaveLobby?.SetActive(b.LeaveLobby);
        BtnLeaveCoop?.SetActive(b.LeaveCoopAndInvite);
        WithFriend?.SetActive(b.LeaveCoopAndInvite);
    }

    /// <summary>The random room is full: the PvP match loads.</summary>
    public void CheckPlayer()
    {
        if (!Rooms.InRoom || Session.PlayerCount != 2)
            return;
        CancelInvoke(nameof(CheckPlayer));

        // Only a PvP room starts a PvP match; the room service never hands a random search another kind.
        if (Rooms.CurrentRoom is { Type: not RoomType.PvP })
            return;
        StartLoad(() => SceneLoader?.loadLvl());
    }

    /// <summary>The coop room holds both friends: the coop match loads.</summary>
    public void CheckCoopPlayer()
    {
        if (!Rooms.InRoom || Session.PlayerCount != 2)
            return;
        CancelInvoke(nameof(CheckCoopPlayer));
        StartLoad(() => SceneLoader?.loadLvlCoop());
    }

    /// <summary>The tutorial room holds its one player: the tutorial loads.</summary>
    public void CheckTutorialPlayer()
    {
        if (!Rooms.InRoom || Session.PlayerCount != 1)
            return;
        CancelInvoke(nameof(CheckTutorialPlayer));
        StartLoad(() => SceneLoader?.InitTutorial());
    }

    /// <summary>Out of the old room: joins the invited one, once.</summary>
    public void CheckCoopRdy()
    {
        if (Rooms.InRoom || IsRdyAcceptCoop)
            return;
        IsRdyAcceptCoop = true;
        Rooms.JoinRoom(_RoomName);
        InvokeRepeating(CheckCoopPlayer, CheckDelay, CheckInterval);
    }

    /// <summary>Ends the hold on new searches after leaving a room.</summary>
    public void DelayReJoin() => ReJoin = false;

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

    // A room request still on its way when the countdown ends (a fast clock against a real-time server):
    // give it a few real seconds, so the player is its master when the scripted match starts.
    private bool RoomStillComing()
    {
        if (!Searching || !Rooms.IsConnected || Rooms.InRoom)
            return false;
        // Real time, not game time: the answer comes from the server's clock, whatever the game's speed.
        _roomWaitSince ??= Stopwatch.GetTimestamp();
        return Stopwatch.GetElapsedTime(_roomWaitSince.Value).TotalSeconds < RoomWaitSeconds;
    }

    // One load per menu: an opponent found stops the countdown, and a countdown that runs out after a
    // load began neither loads again, nor writes "SStart", nor touches the side.
    private void StartLoad(Action load)
    {
        if (LoadStarted)
            return;
        LoadStarted = true;
        StopRoutine(_SearchCounter);
        _SearchCounter = null;
        load();
    }

    private void ApplyRates()
    {
        Rooms.SendRate = SendRate;
        Rooms.SerializationRate = SerializationRate;
    }

    private void Subscribe()
    {
        if (_subscribed)
            return;
        _subscribed = true;
        var session = Session;
        session.ConnectedToServer += OnConnectedToMaster;
        session.Disconnected += OnDisconnected;
        session.JoinedLobby += OnJoinedLobby;
        session.LeftLobby += OnLeftLobby;
        session.JoinedRoom += OnJoinedRoom;
        session.LeftRoom += OnLeftRoom;
        session.JoinRandomFailed += OnJoinRandomFailed;
        session.CreateRoomFailed += OnCreateRoomFailed;
    }

    private void OnDisconnected(RoomError error)
    {
        if (SceneLoader?.LoadingCanvas is { } canvas)
            canvas.Enabled = true;
        TryConMaster = false;
        TryConRoom = false;
        Searching = false;
    }

    private void OnConnectedToMaster()
    {
        if (!Rooms.InLobby && !Rooms.InRoom)
            Rooms.JoinLobby();
        if (SceneLoader?.LoadingCanvas is { } canvas)
            canvas.Enabled = false;
        TryConMaster = false;
    }

    private void OnJoinedLobby() => TryConMaster = false;

    private void OnLeftLobby() => TryConMaster = false;

    private void OnJoinedRoom() => TryConRoom = false;

    private void OnLeftRoom() => TryConRoom = false;

    private void OnJoinRandomFailed(RoomError error)
    {
        // A search cancelled before the answer came must not open a room nobody watches, and an answer
        // that arrives after the countdown already loaded the scripted match must not change its side.
        if (!Searching || LoadStarted)
            return;
        CrossString.IsAttack = true;
        Rooms.CreateRoom(RoomNames.Random(Host.Random.Range(0, 1000), UserId()), RoomNames.RandomOptions);
    }

    private void OnCreateRoomFailed(RoomError error)
    {
        TryConRoom = false;
        Searching = false;
    }
}
