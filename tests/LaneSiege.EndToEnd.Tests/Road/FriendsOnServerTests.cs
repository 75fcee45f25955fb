/*
 * Connects two signed-up players to chat and relay on a loopback server and follows them from
 * adding each other as friends to loading a coop match together. AttachFriendsAsync stores a
 * player's profile, builds the friend list with its widgets and connects it to chat; Type then
 * adds a friend as if typed. PumpUntilAsync drives both players between the steps, as each step
 * relies on what the other side has received. Scene loads are only noted by the loader, so the
 * test ends at the load and not in a match.
 */
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.UI;
using LaneSiege.Game.Profile;
using LaneSiege.Game.Scenes;
using LaneSiege.Game.Social;

namespace LaneSiege.EndToEnd.Tests.Road;

/// <summary>Friends over the real chat and relay on loopback: presence both ways, an invitation, its acceptance, the coop load.</summary>
public sealed class FriendsOnServerTests
{
    [Fact]
    public async Task Two_friends_see_each_other_online_then_one_invites_the_other_accepts_and_both_load_the_coop_match()
    {
        await using var server = await RoadServer.StartAsync();
        using var ann = await RoadPlayer.SignUpAsync(server, "Ann", 31);
        using var bob = await RoadPlayer.SignUpAsync(server, "Bob", 32);
        var annFriends = await AttachFriendsAsync(ann);
        var bobFriends = await AttachFriendsAsync(bob);
        ann.Match.Connect();
        bob.Match.Connect();
        // Friends are added only once both chat clients are connected, because the online states
        // checked next arrive over chat.
        await RoadPlayer.PumpUntilAsync(() => annFriends.Control.chatClient!.IsConnected && bobFriends.Control.chatClient!.IsConnected, "both on chat", 30, ann, bob);

        // Each player adds the other, so both lists hold an entry that can turn online.
        Type(annFriends, bob.Profile.FullName);
        Type(bobFriends, ann.Profile.FullName);
        await RoadPlayer.PumpUntilAsync(() => annFriends.Control.Friends.Any(f => f.Is_Online) && bobFriends.Control.Friends.Any(f => f.Is_Online), "both online", 30, ann, bob);
        Assert.Equal("1 Online", annFriends.Ui.OnlineCount.Content);

        // Ann hosts and invites; Bob gets the invitation and accepts; the room lets him in, and both load coop.
        await RoadPlayer.PumpUntilAsync(() => ann.Match.Buttons.SearchAndCoop && bob.Match.Buttons.SearchAndCoop, "both idle", 30, ann, bob);
        ann.Match.JoinCoop(true);
        // The invite button has to be active before it is clicked, which needs Ann in her room as
        // well as Bob online. Index 0 is Bob, her only friend.
        await RoadPlayer.PumpUntilAsync(() => ann.Rooms.InRoom && annFriends.Control.Friends[0].InviteB!.Active, "Ann hosting", 30, ann, bob);
        annFriends.Control.Friends[0].InviteB!.PerformClick();
        await RoadPlayer.PumpUntilAsync(() => bobFriends.Control.Invites.Count == 1, "the invitation", 30, ann, bob);
        var invite = bobFriends.Control.Invites[0];
        Assert.Equal("Ann", invite.Username!.Content);
        // The invitation carries the room's name, which leads Bob to Ann's room and no other.
        Assert.Equal(ann.Match.RoomName, invite._RoomID);
        invite.Root.Find<Button>("AcceptB")!.PerformClick();
        await RoadPlayer.PumpUntilAsync(() => ann.Loader.Loads.Count > 0 && bob.Loader.Loads.Count > 0, "both coop loads", 30, ann, bob);

        Assert.Equal("coop", ann.Loader.Loads[0].Scene);
        Assert.Equal("coop", bob.Loader.Loads[0].Scene);
        // An accepted invitation must leave the list, or it could be accepted again.
        Assert.Empty(bobFriends.Control.Invites);
        // The friend list is one string in which a semicolon follows each name, so a single friend
        // gives the name and ";".
        Assert.Equal(bob.Profile.FullName + ";", ann.Profile.friendList);
        var stored = await ann.Services.Database.Child("PlayerUser").Child(ann.UserId).Child("friendList").ReadAsync();
        // Raw JSON keeps the quotes around a string, so the expected text has them too.
        Assert.Equal("\"" + bob.Profile.FullName + ";\"", stored.GetRawJson());

        // Bob quits: Ann sees him offline.
        bob.Host.Destroy(bobFriends.Control.Object);
        await RoadPlayer.PumpUntilAsync(() => !annFriends.Control.Friends[0].Is_Online, "Bob offline", 30, ann, bob);
        Assert.Equal("0 Online", annFriends.Ui.OnlineCount.Content);
    }

    /// <summary>
    /// Adds a friend through the same two calls that the input field needs; an empty error text
    /// means that the name was accepted.
    /// </summary>
    private static void Type(Friends friends, string fullName)
    {
        friends.Control.SetFriendAdd(fullName);
        friends.Control.AddTypedFriend();
        Assert.Equal("", friends.Ui.ErrorMSG_Friend.Content);
    }

    private sealed record Friends(FriendlistControl Control, FriendsUi Ui);

    // The player's profile goes to the server (chat takes only the account's own full name), and its menu gets the friend list.
    private static async Task<Friends> AttachFriendsAsync(RoadPlayer player)
    {
        await player.Services.Database.Child("PlayerUser").Child(player.UserId).SetJsonAsync(ProfileJson.ToJson(player.Profile));
        // Both players' hosts share the process, so this one is made current before its widgets
        // and scene object are created.
        player.Host.MakeCurrent();
        var root = new Widget("Root");
        var ui = FriendsUi.Build(root.Add(new Widget("FriendsPlace")), root);
        var obj = new SceneObject("Friends");
        var control = obj.AddComponent<FriendlistControl>();
        control.chatAppSettings = ChatServiceSetup.ForServer(player.Services.Server, player.Services.Auth);
        // Row builders, panels and callbacks are set before the object joins the host, so the
        // control has them from its first step on.
        control.FriendObj = FriendsUi.FriendRow;
        control.InviteObject = FriendsUi.InviteRow;
        control.FriendListPanel = ui.FriendListPanel;
        control.InviteListPanel = ui.InviteListPanel;
        control.AddPanel = ui.AddPanel;
        control.ErrorMSG_Friend = ui.ErrorMSG_Friend;
        control.FriendAddInput = ui.FriendAddInput;
        control.OnlineCount = ui.OnlineCount;
        control.Player = () => player.Profile;
        // Writes only the friendList child, so the rest of the stored profile is left as it is.
        // The control does not wait for the write.
        control.WriteFriendList = () => _ = player.Services.Database.Child("PlayerUser").Child(player.UserId)
            .UpdateAsync(new Dictionary<string, object?> { ["friendList"] = player.Profile.friendList });
        player.Host.Add(obj);
        // One step lets the host take up the new object before Connect is called on its control.
        player.Host.Step();
        control.Connect(player.Profile.FullName, FriendNames.Split(player.Profile.friendList));
        return new Friends(control, ui);
    }
}
