using LaneSiege.Contract.Rooms;
using LaneSiege.Engine.Maths;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Profile;
using LaneSiege.Services.Rooms;

namespace LaneSiege.Game.Social;

/// <summary>
/// The rules of the menu's matchmaking, without widgets or timers: the connection and room flags that
/// choose the buttons, the random search (join a random room, create one when none is free, as its
/// attacker), coop and tutorial rooms with their names, which room fill starts which match, and the one
/// match load per menu. The <see cref="Matchmaking"/> behaviour schedules the checks and shows the result.
/// </summary>
public sealed class MatchmakingState
{
    /// <summary>Real seconds a search whose countdown ran out waits for the room it asked for.</summary>
    public const double RoomWaitSeconds = 5;

    private readonly Func<IRoomService> _service;
    private readonly IRandomSource _random;
    private double? _roomWaitSince;

    /// <param name="rooms">The room service of this menu's host (online or offline, whichever is active).</param>
    /// <param name="random">The host's random source (room numbers).</param>
    public MatchmakingState(Func<IRoomService> rooms, IRandomSource random)
    {
        _service = rooms;
        _random = random;
    }

    private IRoomService Rooms => _service();

    public bool TryConMaster { get; set; }

    public bool TryConRoom { get; set; }

    public bool Searching { get; set; }

    public bool IsCoop { get; set; }

    /// <summary>New searches wait a moment after leaving a room.</summary>
    public bool ReJoin { get; set; }

    /// <summary>The invited coop room has been asked for.</summary>
    public bool IsRdyAcceptCoop { get; set; }

    /// <summary>The coop or tutorial room this menu created.</summary>
    public string RoomName { get; set; } = "";

    /// <summary>The coop room of an accepted invitation.</summary>
    public string InvitedRoom { get; set; } = "";

    /// <summary>A match load has been started from this menu; nothing here starts another or changes its side.</summary>
    public bool LoadStarted { get; private set; }

    /// <summary>The current profile record (its name builds coop and tutorial room names).</summary>
    public Func<PlayerUser?> Player { get; set; } = () => null;

    /// <summary>The signed-in user's id (part of a random room's name).</summary>
    public Func<string> UserId { get; set; } = () => "";

    /// <summary>The buttons the menu shows now.</summary>
    public MatchmakingButtons Buttons => MatchmakingButtons.For(Rooms.IsConnected, TryConMaster, TryConRoom, Searching, IsCoop, ReJoin);

    /// <summary>Menu start.</summary>
    public void Clear()
    {
        TryConMaster = false;
        TryConRoom = false;
        Searching = false;
        IsCoop = false;
    }

    /// <summary>Connects with the game version; <paramref name="always"/> connects even when connected already.</summary>
    public bool Connect(bool always)
    {
        if (!always && Rooms.IsConnected)
            return false;
        TryConMaster = true;
        Rooms.Connect(RoomNames.GameVersion);
        Rooms.SendRate = Matchmaking.SendRate;
        Rooms.SerializationRate = Matchmaking.SerializationRate;
        return true;
    }

    /// <summary>Starts a random search: this player defends unless it ends up creating the room.</summary>
    public bool StartSearch()
    {
        if (!Rooms.IsConnected)
            return false;
        TryConRoom = true;
        Searching = true;
        _roomWaitSince = null;
        CrossString.IsAttack = false;
        Rooms.JoinRandomRoom();
        return true;
    }

    /// <summary>Cancels the search and leaves its room.</summary>
    public bool CancelSearch()
    {
        if (!Rooms.IsConnected)
            return false;
        TryConRoom = true;
        Searching = false;
        ReJoin = true;
        Rooms.LeaveRoom();
        return true;
    }

    /// <summary>Creates a coop room named after the player.</summary>
    public void CreateCoop()
    {
        IsCoop = true;
        TryConRoom = true;
        var player = Player();
        RoomName = RoomNames.Coop(player?.username ?? "", player?.usernameID ?? "", _random.Range(1000, 9999));
        Rooms.CreateRoom(RoomName, RoomNames.CoopOptions);
    }

    /// <summary>Leaves the coop room.</summary>
    public void LeaveCoop()
    {
        LeaveForCoop();
        RoomName = "";
    }

    /// <summary>An accepted invitation: answers whether the current room is left first.</summary>
    public bool AcceptInvitation(string roomName)
    {
        IsRdyAcceptCoop = false;
        InvitedRoom = roomName;
        if (!Rooms.InRoom)
            return false;
        LeaveForCoop();
        return true;
    }

    /// <summary>Out of the old room: joins the invited one, once. Answers whether it did.</summary>
    public bool JoinInvited()
    {
        if (Rooms.InRoom || IsRdyAcceptCoop)
            return false;
        IsRdyAcceptCoop = true;
        Rooms.JoinRoom(InvitedRoom);
        return true;
    }

    /// <summary>Creates the one-player tutorial room.</summary>
    public bool CreateTutorial()
    {
        if (!Rooms.IsConnected)
            return false;
        var player = Player();
        RoomName = RoomNames.Tutorial(player?.username ?? "", player?.usernameID ?? "", _random.Range(1000, 9999));
        // A room is on its way, as for a search: the menu hides its search and coop buttons meanwhile, so that a
        // new player's first click is not taken and then dropped when the tutorial opens a moment later.
        TryConRoom = true;
        Rooms.CreateRoom(RoomName, RoomNames.TutorialOptions);
        return true;
    }

    /// <summary>The tutorial's room is made and its scene is about to open (while it is on its way, <see cref="TryConRoom"/> says so).</summary>
    public bool TutorialStarting => Rooms.InRoom && RoomName.StartsWith(RoomNames.TutorialPrefix, StringComparison.Ordinal);

    /// <summary>Whether the room holds <paramref name="players"/> players.</summary>
    public bool RoomHolds(int players, int playerCount) => Rooms.InRoom && playerCount == players;

    /// <summary>Only a PvP room starts a PvP match; the room service never hands a random search another kind.</summary>
    public bool InPvpRoom => Rooms.CurrentRoom is not { Type: not RoomType.PvP };

    /// <summary>Whether a search is still waiting for the room it asked for.</summary>
    public bool AwaitingRoom => Searching && Rooms.IsConnected && !Rooms.InRoom;

    /// <summary>
    /// A room request still on its way when the countdown ends (a fast game clock against a real-time
    /// server) gets <see cref="RoomWaitSeconds"/> of real time from the first time this is asked, so the
    /// player is its master when the scripted match starts. <paramref name="wallNow"/> is the host's wall clock.
    /// </summary>
    public bool RoomStillComing(double wallNow)
    {
        if (!AwaitingRoom)
            return false;
        _roomWaitSince ??= wallNow;
        return wallNow - _roomWaitSince.Value < RoomWaitSeconds;
    }

    /// <summary>Claims the one match load of this menu; false when one has started already.</summary>
    public bool TryStartLoad()
    {
        if (LoadStarted)
            return false;
        LoadStarted = true;
        return true;
    }

    public void Disconnected()
    {
        TryConMaster = false;
        TryConRoom = false;
        Searching = false;
    }

    public void ConnectedToMaster()
    {
        if (!Rooms.InLobby && !Rooms.InRoom)
            Rooms.JoinLobby();
        TryConMaster = false;
    }

    public void LobbyChanged() => TryConMaster = false;

    public void RoomChanged() => TryConRoom = false;

    /// <summary>No random room free: this player creates one and attacks.</summary>
    public void JoinRandomFailed()
    {
        // A search cancelled before the answer came must not open a room nobody watches, and an answer
        // that arrives after the countdown already loaded the scripted match must not change its side.
        if (!Searching || LoadStarted)
            return;
        CrossString.IsAttack = true;
        Rooms.CreateRoom(RoomNames.Random(_random.Range(0, 1000), UserId()), RoomNames.RandomOptions);
    }

    public void CreateRoomFailed()
    {
        TryConRoom = false;
        Searching = false;
    }

    private void LeaveForCoop()
    {
        IsCoop = false;
        TryConRoom = true;
        ReJoin = true;
        Rooms.LeaveRoom();
    }
}
