using LaneSiege.Contract.Chat;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.UI;
using LaneSiege.Game.Account;
using LaneSiege.Game.Profile;
using LaneSiege.Services.Chat;

namespace LaneSiege.Game.Social;

/// <summary>
/// The friend list of the menu: one chat connection per menu scene under the local full name, presence of
/// every friend (online exactly while its last status is 2), the friend entries sorted with online friends
/// on top, the add and remove forms, and coop invitations sent and received as private chat messages.
/// Chat events arrive during <see cref="IChatService.Service"/>, called here once per frame.
/// </summary>
public sealed class FriendlistControl : Behaviour
{
    /// <summary>The application version the chat connection announces.</summary>
    public const string ChatAppVersion = "1.0";

    /// <summary>The friend list of the current menu scene.</summary>
    public static FriendlistControl? instance
    {
        get => HostLocal<FriendlistControl>.Value;
        set => HostLocal<FriendlistControl>.Value = value;
    }

    public IChatService? chatClient;

    /// <summary>Makes the chat client at connection; by default the one the game's services make.</summary>
    public Func<IChatService?> chatAppSettings = () => GameServices.Current?.Chat?.Invoke();

    /// <summary>Template of one friend entry's row.</summary>
    public Func<Widget>? FriendObj;
    public Widget? FriendListPanel;
    public readonly List<FriendObject> Friends = [];
    public string _AuthName = "";
    public readonly List<string> FriendsList = [];
    public Widget? InviteListPanel;

    /// <summary>Template of one invitation entry's row.</summary>
    public Func<Widget>? InviteObject;
    public Widget? RemoveFriendPanel;
    public Text? RemoveFriendNameT;
    public readonly List<InviteObject> Invites = [];
    public string _tempName = "";

    // The menu controller's friend widgets.
    public Widget? FriendPanel;
    public Widget? AddPanel;
    public Text? ErrorMSG_Friend;
    public InputField? FriendAddInput;
    public Text? OnlineCount;
    public string addFriend = "";

    /// <summary>Shows the local full name, the one friends type in.</summary>
    public Text? OwnName;

    /// <summary>The current profile record (its stored friend list).</summary>
    public Func<PlayerUser?> Player = () => null;

    /// <summary>Writes the profile's friend list to the database (fire and forget).</summary>
    public Action? WriteFriendList;

    /// <summary>An invitation arrived (for tools that play by themselves).</summary>
    public event Action<InviteObject>? InviteArrived;

    // Entries in the order the panel shows them.
    private readonly List<FriendObject> _shown = [];

    /// <summary>Whether the local player hosts a coop room and waits for a friend.</summary>
    public bool HostingCoop => Rooms is { IsCoop: true };

    // The matchmaking of this menu's own host, whichever host the calling thread stepped last.
    private Matchmaking? Rooms => HostLocal<Matchmaking>.Get(Host);

    protected override void Awake()
    {
        if (instance is null or { IsDestroyed: true })
            instance = this;
    }

    protected override void OnDestroy()
    {
        if (chatClient is not null)
        {
            chatClient.Connected -= OnConnected;
            chatClient.PrivateMessageReceived -= OnPrivateMessage;
            chatClient.StatusUpdated -= OnStatusUpdate;
            chatClient.Disconnected -= OnDisconnected;
            chatClient.Dispose();
            chatClient = null;
        }

        if (instance == this)
            instance = null;
    }

    /// <summary>
    /// Once per menu scene after the profile loaded: follows every stored entry longer than 4 characters and
    /// connects to chat under <paramref name="AuthName"/>, the local full name.
    /// </summary>
    public void Connect(string AuthName, List<string> friends)
    {
        FriendsList.AddRange(FriendNames.ChatEntries(friends));
        _AuthName = AuthName;
        if (OwnName is not null)
            OwnName.Content = "Your name for friends:\n" + AuthName;
        chatClient = chatAppSettings();
        if (chatClient is null)
            return;
        chatClient.Connected += OnConnected;
        chatClient.PrivateMessageReceived += OnPrivateMessage;
        chatClient.StatusUpdated += OnStatusUpdate;
        chatClient.Disconnected += OnDisconnected;
        chatClient.Connect(ChatAppVersion, AuthName);
    }

    protected override void Update()
    {
        chatClient?.Service();
        var hosting = HostingCoop;
        foreach (var friend in Friends)
            friend.Update(hosting);
        AddPanel?.SetActive(!hosting);
        if (!hosting)
            FriendPanel?.SetActive(false);
        var dt = Time.DeltaTime;
        foreach (var invite in Invites.ToArray())
            invite.Update(dt);
    }

    /// <summary>Sends the chat message (type, the recipient's display name, info) to <paramref name="Username"/>.</summary>
    public void SendPrivate(int MsgType, string Username, string MSGinfo) =>
        chatClient?.SendPrivateMessage(Username, new InviteMessage(MsgType, FriendNames.DisplayName(Username), MSGinfo).ToText());

    /// <summary>Invites a friend into the hosted coop room: the room is told to admit them, then the friend hears of it.</summary>
    public void InviteFriend(string fullName)
    {
        if (Rooms is not { IsCoop: true } rooms || rooms.RoomName.Length == 0)
            return;
        rooms.InviteToRoom(fullName);
        SendPrivate(InviteMessage.CoopInvite, fullName, rooms.RoomName);
    }

    /// <summary>Adds a friend entry, starting offline, and asks for its presence anew.</summary>
    public void AddFriend(string newFriend)
    {
        FriendsList.Add(newFriend);
        CreateEntry(newFriend);
        SortFriendPanel();
        if (chatClient is { IsConnected: true } chat)
        {
            chat.Unsubscribe([.. FriendsList]);
            chat.Subscribe([.. FriendsList]);
        }
    }

    /// <summary>Remembers the friend to remove and opens the confirmation.</summary>
    public void RemoveFriendTemp(string _name)
    {
        _tempName = _name;
        if (RemoveFriendNameT is not null)
            RemoveFriendNameT.Content = _name;
        RemoveFriendPanel?.SetActive(true);
    }

    /// <summary>Confirms (true) or cancels (false) the removal; the stored list is rewritten either way.</summary>
    public void RemoveFriend(bool IsRemoving)
    {
        if (IsRemoving)
        {
            foreach (var friend in Friends.Where(f => f.IsName(_tempName)).ToList())
            {
                friend.Root.Parent?.Remove(friend.Root);
                Friends.Remove(friend);
                _shown.Remove(friend);
            }

            FriendsList.Remove(_tempName);
        }

        SortFriendPanel();
        RemoveFriendPanel?.SetActive(false);
        _tempName = "";
    }

    /// <summary>Whether an open invitation from that full name exists.</summary>
    public bool CheckInviteSent(string _InviteUsername) => Invites.Any(i => i._NameID == _InviteUsername);

    /// <summary>Drops every open invitation from that full name.</summary>
    public void RemoveInvite(string _NameID) => Invites.RemoveAll(i => i._NameID == _NameID);

    /// <summary>
    /// Online entries to the top of the panel, each above the ones before it; the stored list becomes every
    /// friend's full name followed by ";" and is written; the count shows as "N Online".
    /// </summary>
    public void SortFriendPanel()
    {
        var online = 0;
        foreach (var friend in Friends)
        {
            if (!friend.Is_Online)
                continue;
            online++;
            _shown.Remove(friend);
            _shown.Insert(0, friend);
        }

        if (FriendListPanel is not null)
        {
            foreach (var friend in _shown)
            {
                FriendListPanel.Remove(friend.Root);
                FriendListPanel.Add(friend.Root);
            }
        }

        if (Player() is { } player)
        {
            player.friendList = FriendNames.Rebuild(Friends.Select(f => f.Name));
            WriteFriendList?.Invoke();
        }

        if (OnlineCount is not null)
            OnlineCount.Content = online.ToString(System.Globalization.CultureInfo.InvariantCulture) + " Online";
    }

    /// <summary>The entries in the order the panel shows them.</summary>
    public IReadOnlyList<FriendObject> Shown => _shown;

    /// <summary>Opens or closes the friend panel; the add form only while no coop room is hosted.</summary>
    public void AddFriendPanel(bool IsOpen)
    {
        FriendPanel?.SetActive(IsOpen);
        AddPanel?.SetActive(IsOpen && !HostingCoop);
    }

    /// <summary>The typed text of the add form.</summary>
    public void SetFriendAdd(string friendName) => addFriend = friendName;

    /// <summary>Adds the typed full name as a friend, or shows why it cannot be added (the text stays).</summary>
    public void AddTypedFriend()
    {
        if (Player() is not { } player)
            return;
        var candidate = addFriend;
        if (FriendNames.CheckCandidate(candidate, player.FullName, player.friendList) is { } error)
        {
            if (ErrorMSG_Friend is not null)
                ErrorMSG_Friend.Content = error;
            return;
        }

        if (ErrorMSG_Friend is not null)
            ErrorMSG_Friend.Content = "";
        player.friendList = FriendNames.Append(player.friendList, candidate);
        FriendAddInput?.SetTextWithoutNotify("");
        addFriend = "";
        WriteFriendList?.Invoke();
        AddFriend(candidate);
    }

    /// <summary>An invitation's add button: the inviter joins the stored list and the panel.</summary>
    public void AddFriendFromInvite(string fullName)
    {
        if (Player() is not { } player || FriendNames.Contains(player.friendList, fullName))
            return;
        player.friendList = FriendNames.Append(player.friendList, fullName);
        WriteFriendList?.Invoke();
        AddFriend(fullName);
    }

    /// <summary>An accepted invitation: join its room.</summary>
    public void AcceptInvite(string roomName) => Rooms?.JoinRoom(roomName);

    /// <summary>An invitation closed (answered or expired): it goes, so a later one from the same friend shows.</summary>
    public void CloseInvite(InviteObject invite)
    {
        RemoveInvite(invite._NameID);
        invite.Root.Parent?.Remove(invite.Root);
    }

    private void OnConnected()
    {
        if (FriendsList.Count > 0)
        {
            chatClient!.Subscribe([.. FriendsList]);
            foreach (var name in FriendsList)
            {
                // A friend added before the connection already has its entry.
                if (!Friends.Any(f => f.IsName(name)))
                    CreateEntry(name);
            }
        }

        chatClient!.SetStatus(ChatStatus.Online);
    }

    private void OnStatusUpdate(string user, int status)
    {
        foreach (var friend in Friends)
        {
            if (friend.IsName(user))
                friend.IsOnline(status == ChatStatus.Online);
        }

        SortFriendPanel();
    }

    private void OnDisconnected(ChatError error)
    {
        // Without a connection nobody's presence is known.
        foreach (var friend in Friends)
            friend.IsOnline(false);
    }

    private void OnPrivateMessage(string sender, string text)
    {
        if (sender == _AuthName || !LaneSiege.Game.Social.InviteMessage.TryParseInvite(text, out var room) || CheckInviteSent(sender))
            return;
        if (InviteObject is null || InviteListPanel is null)
            return;
        var row = InviteObject();
        InviteListPanel.Add(row);
        var invite = new InviteObject(row) { Control = this };
        invite.InitInvite(sender, room, Player() is { } p && FriendNames.Contains(p.friendList, sender));
        Invites.Add(invite);
        InviteArrived?.Invoke(invite);
    }

    private void CreateEntry(string name)
    {
        Widget row = FriendObj?.Invoke() ?? new Widget(name);
        FriendListPanel?.Add(row);
        var friend = new FriendObject(row) { Control = this };
        friend.InitObject(name);
        friend.IsOnline(false);
        Friends.Add(friend);
        _shown.Add(friend);
    }
}
