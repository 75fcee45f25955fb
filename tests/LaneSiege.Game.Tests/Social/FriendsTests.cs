/*
 * Checks friend names, invitation texts and the friend panel's behaviour. The first tests call the
 * pure helpers directly; the later ones use FriendsRig, which connects the real panel control, its
 * widgets and the matchmaking to a FakeChat. Status changes and messages are pushed into the chat
 * and take effect when the rig steps the host, while button clicks act at once. Results are read
 * from the rows on the panel, the stored friendList text and the chat's Sent log.
 */
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.UI;
using LaneSiege.Game.Profile;
using LaneSiege.Game.Scenes;
using LaneSiege.Game.Social;

namespace LaneSiege.Game.Tests.Social;

public sealed class FriendsTests
{
    /// <summary>
    /// A valid name has at least 8 characters and a single # followed by four digits, so Bob#0001
    /// is just long enough. The player's own name gets the same message as a malformed one, while a
    /// stored friend gets a separate message.
    /// </summary>
    [Theory]
    [InlineData("Ann#0042", "No valid username")] // the player's own full name
    [InlineData("Bo#0001", "No valid username")] // 7 characters
    [InlineData("Bob#12x4", "No valid username")]
    [InlineData("Bob_0001", "No valid username")]
    [InlineData("B#b#0001", "No valid username")]
    [InlineData("Cat#0003", "Friend already added")]
    [InlineData("Bob#0001", null)]
    public void A_typed_name_is_checked_before_it_becomes_a_friend(string candidate, string? error)
    {
        Assert.Equal(error, FriendNames.CheckCandidate(candidate, "Ann#0042", "Cat#0003;Dan#0004"));
    }

    /// <summary>
    /// Append puts a semicolon between entries, and Rebuild puts one after each entry, so both
    /// forms occur in stored lists. Splitting the second form leaves an empty last piece, which
    /// ChatEntries drops so that it is never followed in the chat.
    /// </summary>
    [Fact]
    public void The_stored_list_is_appended_after_a_semicolon_rebuilt_with_trailing_ones_and_read_without_short_pieces()
    {
        Assert.Equal("Bob#0001", FriendNames.Append("", "Bob#0001"));
        Assert.Equal("Bob#0001;Cat#0003", FriendNames.Append("Bob#0001", "Cat#0003"));
        Assert.Equal("Bob#0001;Cat#0003;", FriendNames.Rebuild(["Bob#0001", "Cat#0003"]));
        Assert.Equal(["Bob#0001", "Cat#0003"], FriendNames.ChatEntries(FriendNames.Split("Bob#0001;Cat#0003;")));
        Assert.Empty(FriendNames.ChatEntries(FriendNames.Split("")));
        Assert.Empty(FriendNames.ChatEntries(FriendNames.Split(";")));
        Assert.True(FriendNames.Contains("Bob#0001;Cat#0003;", "Cat#0003"));
        Assert.Equal("Alexandra", FriendNames.DisplayName("Alexandra#1234"));
    }

    /// <summary>
    /// The type must be 0 and a third field must exist, since that field is the room. An empty name
    /// is accepted and a fourth field is ignored, so "0;;R;extra" still gives R.
    /// </summary>
    [Theory]
    [InlineData("0;Bob;ROOM_Ann#0042_4321", "ROOM_Ann#0042_4321")]
    [InlineData("0;;R;extra", "R")]
    [InlineData("1;Bob;ROOM_Ann#0042_4321", null)]
    [InlineData("0;Bob", null)]
    [InlineData("x;Bob;R", null)]
    [InlineData("hello", null)]
    public void Only_a_type_0_message_of_three_fields_is_an_invitation(string text, string? room)
    {
        Assert.Equal(room is not null, InviteMessage.TryParseInvite(text, out var parsed));
        // A refused message must also leave the room text empty, not half filled.
        Assert.Equal(room ?? "", parsed);
    }

    [Fact]
    public void An_invitation_goes_out_as_type_display_name_and_room()
    {
        // The middle field is the display name of the invited friend, without # and digits; the
        // room keeps the full name.
        Assert.Equal("0;Bob;ROOM_Ann#0042_4321", new InviteMessage(0, FriendNames.DisplayName("Bob#0001"), "ROOM_Ann#0042_4321").ToText());
    }

    /// <summary>
    /// Whole seconds are cut first and one is added: 299.97 becomes 299 + 1 = 300, shown as 5:00,
    /// and 59.5 becomes 60, shown as 1:00. This is why 0 still reads 0:01 and exactly 300 reads
    /// 5:01.
    /// </summary>
    [Theory]
    [InlineData(299.97f, "5:00")]
    [InlineData(300f, "5:01")]
    [InlineData(239f, "4:00")]
    [InlineData(59.5f, "1:00")]
    [InlineData(0f, "0:01")]
    public void The_countdown_shows_minutes_and_seconds_of_the_time_left_plus_one(float left, string shown)
    {
        Assert.Equal(shown, FriendNames.Countdown(left));
    }

    [Fact]
    public void Connecting_follows_the_stored_friends_builds_offline_entries_and_goes_online()
    {
        var rig = new FriendsRig("Bob#0001;Cat#0003;;");
        rig.Step();

        // Following friends and going online happen only once the connection is confirmed, which
        // is during this step. The doubled semicolon in the stored text adds no empty name to the
        // subscription.
        Assert.Equal(["connect 1.0 Ann#0042", "subscribe Bob#0001,Cat#0003", "status 2"], rig.Chat.Sent);
        Assert.Equal(["Bob", "Cat"], rig.Rows());
        Assert.All(rig.Control.Friends, f => Assert.False(f.Is_Online));
        Assert.Equal("0 Online", rig.Ui.OnlineCount.Content); // written by a sort only
        // Connecting only reads the list, so nothing is written back yet.
        Assert.Equal(0, rig.Writes);
    }

    [Fact]
    public void Online_friends_lead_the_panel_in_reverse_list_order_and_any_status_but_2_is_offline()
    {
        var rig = new FriendsRig("Ann2#0001;Bob#0002;Cat#0003;Dan#0004");
        rig.Step();
        rig.Chat.PushStatus("Ann2#0001", 2);
        rig.Chat.PushStatus("Bob#0002", 2);
        rig.Chat.PushStatus("Dan#0004", 3);
        rig.Step();

        // Each friend who is online goes to the front, so of Ann2 and Bob the later one in the
        // list leads. Cat and Dan keep their order behind them, because status 3 does not count as
        // online.
        Assert.Equal(["Bob", "Ann2", "Cat", "Dan"], rig.Rows());
        Assert.Equal("2 Online", rig.Ui.OnlineCount.Content);
        // Sorting moves only the rows; the stored text keeps its order and gains the trailing
        // semicolon. Each of the three status updates caused one write, Dan's included.
        Assert.Equal("Ann2#0001;Bob#0002;Cat#0003;Dan#0004;", rig.Player.friendList);
        Assert.Equal(3, rig.Writes);

        rig.Chat.PushStatus("Bob#0002", 0);
        rig.Step();
        Assert.Equal("1 Online", rig.Ui.OnlineCount.Content);
        Assert.False(rig.Control.Friends[1].Is_Online);
    }

    [Fact]
    public void Adding_by_name_shows_errors_in_place_and_a_good_name_is_stored_written_and_followed()
    {
        var rig = new FriendsRig("Bob#0001");
        rig.Step();
        rig.Type("Bob#0001");
        Assert.Equal("Friend already added", rig.Ui.ErrorMSG_Friend.Content);
        // A refused name stays in the input so the player can correct it; only an accepted one
        // clears the field.
        Assert.Equal("Bob#0001", rig.Ui.FriendAddInput.Text);

        rig.Type("Cat#0003");
        rig.Step();

        Assert.Equal("", rig.Ui.ErrorMSG_Friend.Content);
        Assert.Equal("", rig.Ui.FriendAddInput.Text);
        Assert.Equal("Bob#0001;Cat#0003;", rig.Player.friendList);
        Assert.Equal(["Bob", "Cat"], rig.Rows());
        // The chat is told to drop the whole new list and then follow it again, so the added
        // friend appears in both calls. The unsubscribe must come first, or it would undo the new
        // subscription.
        Assert.Equal(["unsubscribe Bob#0001,Cat#0003", "subscribe Bob#0001,Cat#0003"], rig.Chat.Sent.TakeLast(2));
    }

    [Fact]
    public void Removal_waits_for_the_confirmation_and_a_cancel_keeps_the_friend()
    {
        var rig = new FriendsRig("Bob#0001;Cat#0003");
        rig.Step();
        // This click only opens the question and shows the full name; the list changes through the
        // yes button alone.
        rig.Control.Friends[0].RemoveB!.PerformClick();
        Assert.True(rig.Ui.RemoveFriendPanel.Active);
        Assert.Equal("Bob#0001", rig.Ui.RemoveFriendNameT.Content);
        rig.Ui.RemoveNoB.PerformClick();
        Assert.Equal(["Bob", "Cat"], rig.Rows());
        // Both friends are kept after the cancel, although the text is by now in the rebuilt form
        // with a trailing semicolon.
        Assert.Equal("Bob#0001;Cat#0003;", rig.Player.friendList);

        rig.Control.Friends[0].RemoveB!.PerformClick();
        rig.Ui.RemoveYesB.PerformClick();

        Assert.False(rig.Ui.RemoveFriendPanel.Active);
        Assert.Equal(["Cat"], rig.Rows());
        Assert.Equal("Cat#0003;", rig.Player.friendList);
        Assert.Equal(["Cat#0003"], rig.Control.FriendsList);
    }

    [Fact]
    public void An_invitation_shows_once_per_open_entry_counts_down_from_5_00_and_closes_after_300_seconds()
    {
        var rig = new FriendsRig("Bob#0001");
        rig.Step();
        // Four messages arrive and one invitation shows: the second from Bob is dropped while his
        // first is open, the player's own message is ignored, and type 7 is no invitation.
        rig.Chat.PushPrivate("Bob#0001", "0;Ann;ROOM_Bob#0001_4321");
        rig.Chat.PushPrivate("Bob#0001", "0;Ann;ROOM_Bob#0001_5555");
        rig.Chat.PushPrivate("Ann#0042", "0;Ann;ROOM_Ann#0042_1111"); // its own
        rig.Chat.PushPrivate("Eve#0005", "7;Ann;whatever");
        rig.Step();

        var invite = Assert.Single(rig.Control.Invites);
        Assert.Equal("ROOM_Bob#0001_4321", invite._RoomID);
        Assert.Equal("Bob", invite.Username!.Content);
        // One frame of 1/30 second has passed, so about 299.97 seconds are left, which the
        // countdown shows as 5:00.
        Assert.Equal("5:00", invite.Timer!.Content);
        Assert.False(invite.AddFriendB!.Active); // already a friend
        rig.Host.RunFor(299);
        Assert.Single(rig.Control.Invites);
        // 299 + 1.1 seconds is just past the limit of 300, so the entry must go from both the list
        // and the panel.
        rig.Host.RunFor(1.1);
        Assert.Empty(rig.Control.Invites);
        Assert.Empty(rig.Ui.InviteListPanel.Children);

        // Once closed, a new invitation from the same friend shows again; a stranger's offers to add them.
        rig.Chat.PushPrivate("Bob#0001", "0;Ann;ROOM_Bob#0001_6666");
        rig.Chat.PushPrivate("Eve#0005", "0;Ann;ROOM_Eve#0005_1234");
        rig.Step();
        Assert.Equal(["ROOM_Bob#0001_6666", "ROOM_Eve#0005_1234"], rig.Control.Invites.Select(i => i._RoomID));
        // Eve is not in the friend list, so her entry offers to add her. The click stores her and
        // gives her a row without any typed name.
        Assert.True(rig.Control.Invites[1].AddFriendB!.Active);
        rig.Control.Invites[1].AddFriendB!.PerformClick();
        Assert.Equal("Bob#0001;Eve#0005;", rig.Player.friendList);
        Assert.Equal(["Bob", "Eve"], rig.Rows());
    }

    [Fact]
    public void The_invite_button_shows_only_for_an_online_friend_while_hosting_and_invites_into_the_hosted_room()
    {
        var rig = new FriendsRig("Bob#0001;Cat#0003");
        rig.Step();
        rig.Chat.PushStatus("Bob#0001", 2);
        rig.Step();
        var bob = rig.Control.Friends.Single(f => f.Name == "Bob#0001");
        var cat = rig.Control.Friends.Single(f => f.Name == "Cat#0003");
        // Being online is not enough: without a hosted room there is nothing to invite to, so the
        // button stays hidden and the panel for adding friends is shown.
        Assert.False(bob.InviteB!.Active);
        Assert.True(rig.Ui.AddPanel.Active);

        // Connecting and hosting each get two frames to take effect. Hosting before the connection
        // is up would leave no room to invite into.
        rig.Match.Connect();
        rig.Step(2);
        rig.Match.JoinCoop(true);
        rig.Step(2);
        // Now both conditions hold for Bob, while Cat is still offline and gets no button. The add
        // panel gives way while a room is hosted.
        Assert.True(bob.InviteB.Active);
        Assert.False(cat.InviteB!.Active);
        Assert.False(rig.Ui.AddPanel.Active);

        bob.InviteB.PerformClick();
        // The chat address is the full name, but the text carries only the display name, followed
        // by the room the matchmaking reports. The room name starts with the host's own full name.
        Assert.Equal($"private Bob#0001: 0;Bob;{rig.Match.RoomName}", rig.Chat.Sent[^1]);
        Assert.StartsWith("ROOM_Ann#0042_", rig.Match.RoomName, StringComparison.Ordinal);
    }

    /// <summary>
    /// Builds a menu object with matchmaking and friend control on real widgets, without loading a
    /// scene. Host, chat and player record are shared by all parts, so a test can push at one end
    /// and read the outcome at the other.
    /// </summary>
    private sealed class FriendsRig
    {
        public FriendsRig(string stored)
        {
            Host = new GameHost(new HostOptions { FixedDeltaTime = 1f / 30f, Seed = 3 });
            Host.Error += e => throw new InvalidOperationException("hook failed", e);
            Player = new PlayerUser { username = "Ann", usernameID = "#0042", friendList = stored };
            var root = new Widget("Root");
            var place = root.Add(new Widget("FriendsPlace"));
            Ui = FriendsUi.Build(place, root);
            var obj = new SceneObject("Menu");
            Match = obj.AddComponent<Matchmaking>();
            Match.Player = () => Player;
            Match.FriendPanel = new Panel();
            Control = obj.AddComponent<FriendlistControl>();
            // The control asks this function for its chat and always receives the rig's single
            // FakeChat, so Sent holds all that it sends.
            Control.chatAppSettings = () => Chat;
            Control.FriendObj = FriendsUi.FriendRow;
            Control.InviteObject = FriendsUi.InviteRow;
            Control.FriendListPanel = Ui.FriendListPanel;
            Control.InviteListPanel = Ui.InviteListPanel;
            Control.RemoveFriendPanel = Ui.RemoveFriendPanel;
            Control.RemoveFriendNameT = Ui.RemoveFriendNameT;
            Control.AddPanel = Ui.AddPanel;
            Control.ErrorMSG_Friend = Ui.ErrorMSG_Friend;
            Control.FriendAddInput = Ui.FriendAddInput;
            Control.OnlineCount = Ui.OnlineCount;
            Control.Player = () => Player;
            // Only counts the requests to write. The friendList text that the tests compare is set
            // on the player record by the control itself.
            Control.WriteFriendList = () => Writes++;
            Ui.RemoveYesB.Clicked += () => Control.RemoveFriend(true);
            Ui.RemoveNoB.Clicked += () => Control.RemoveFriend(false);
            Host.Add(obj);
            Host.Step();
            // Connect only queues the confirmation in the fake chat, so a test must step once more
            // before the friends are followed and their rows can be checked.
            Control.Connect(Player.FullName, FriendNames.Split(stored));
        }

        public GameHost Host { get; }

        public FakeChat Chat { get; } = new();

        public FriendsUi Ui { get; }

        public Matchmaking Match { get; }

        public FriendlistControl Control { get; }

        public PlayerUser Player { get; }

        public int Writes { get; private set; }

        public void Step(int frames = 1)
        {
            for (var i = 0; i < frames; i++)
                Host.Step();
        }

        public void Type(string name)
        {
            // Sets the text without raising the change event, then passes the name to the control
            // by hand, so it arrives exactly once before the add.
            Ui.FriendAddInput.SetTextWithoutNotify(name);
            Control.SetFriendAdd(name);
            Control.AddTypedFriend();
        }

        /// <summary>
        /// Reads the names from the panel's children, so the result is the order on screen, which
        /// can differ from the order of Control.Friends.
        /// </summary>
        public List<string> Rows() => [.. Ui.FriendListPanel.Children.Select(r => r.Find<Text>("FriendName")!.Content)];
    }
}
