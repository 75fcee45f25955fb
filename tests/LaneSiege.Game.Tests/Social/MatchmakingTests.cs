/*
 * Checks the matchmaking menu: first the rule that picks the visible buttons, then the search,
 * tutorial, coop, invitation and disconnect flows on a MenuRig. A test clicks, moves the host on
 * with Step or RunFor, and reads the outcome from the menu, from the static Net and from the
 * loader. What is asserted before a step is what the click did by itself; the room service's
 * answers show only after stepping. The loader notes a request and never finishes it, so the menu
 * keeps running and repeated loads would be seen.
 */
using LaneSiege.Contract.Rooms;
using LaneSiege.Game.Social;
using LaneSiege.Networking;
using LaneSiege.Services.Rooms;

namespace LaneSiege.Game.Tests.Social;

public sealed class MatchmakingTests
{
    [Theory]
    // connected, tryConMaster, tryConRoom, searching, isCoop, reJoin -> connect, search+coop, leave search, leave coop+invite
    [InlineData(false, false, false, false, false, false, true, false, false, false)]
    [InlineData(false, true, false, false, false, false, false, false, false, false)]
    [InlineData(true, false, false, false, false, false, false, true, false, false)]
    [InlineData(true, true, false, false, false, false, false, false, false, false)]
    [InlineData(true, false, true, false, false, false, false, false, false, false)]
    [InlineData(true, false, false, false, false, true, false, false, false, false)]
    [InlineData(true, false, false, true, false, false, false, false, true, false)]
    [InlineData(true, false, true, true, false, false, false, false, false, false)]
    [InlineData(true, false, false, false, true, false, false, false, false, true)]
    [InlineData(true, false, false, true, true, false, false, false, false, true)]
    [InlineData(true, false, true, false, true, false, false, false, false, false)]
    public void Each_button_shows_only_in_its_state(bool connected, bool tcm, bool tcr, bool searching, bool coop, bool reJoin,
        bool connect, bool searchAndCoop, bool leaveSearch, bool leaveCoop)
    {
        // One comparison covers all four buttons, so a row also fails when a button shows that
        // should not. A pending connection to the master or a room hides everything, and coop wins
        // over searching: connected, searching and coop together give only the leave-coop button.
        Assert.Equal(new MatchmakingButtons(connect, searchAndCoop, leaveSearch, leaveCoop),
            MatchmakingButtons.For(connected, tcm, tcr, searching, coop, reJoin));
    }

    /// <summary>
    /// The wait differs within a range, so several seeds run and the assertions check bounds, not
    /// one exact number.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(123)]
    public void A_lone_search_counts_the_seconds_and_loads_the_pvp_scene_against_the_scripted_attacker_after_12_to_17(int seed)
    {
        var rig = new MenuRig(seed).Connected();
        var texts = new List<string>();
        var start = rig.Host.Time.TimeSinceStart;
        rig.Match.OnClickRoom(true);
        Assert.True(rig.Match.Searching);
        // The cap of 750 steps ends the loop when no load comes, and the Assert.Single below then
        // fails instead of the test hanging.
        for (var frame = 0; frame < 30 * 25 && rig.Loader.Loads.Count == 0; frame++)
        {
            // Only a changed text is added, so the list holds each shown number once however many
            // frames it stayed.
            if (texts.Count == 0 || texts[^1] != rig.Match.WaitSecT!.Content)
                texts.Add(rig.Match.WaitSecT!.Content);
            rig.Step();
        }

        var load = Assert.Single(rig.Loader.Loads);
        Assert.Equal("pvp", load.Scene);
        // The loader looked for the key at the moment it was asked to load, so this proves the
        // flag was stored before the load; reading it afterwards could not.
        Assert.True(load.SStart);
        Assert.Equal(1, rig.Host.Prefs.GetInt("SStart"));
        // The list starts with "0", so it is one longer than the seconds counted: "0" to "12" are
        // 13 texts and 12 seconds.
        var counted = texts.Count - 1;
        Assert.InRange(counted, 12, 17);
        Assert.Equal(Enumerable.Range(0, counted + 1).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), texts);
        Assert.InRange(load.At - start, 12.0, 18.5);

        // The room it opened after the failed random join is its own PvP room, as attacker until the loader fixes the side.
        Assert.Equal(RoomType.PvP, Net.CurrentRoom!.Type);
        Assert.StartsWith("Room", Net.CurrentRoom.Name, StringComparison.Ordinal);
        Assert.EndsWith("uid42", Net.CurrentRoom.Name, StringComparison.Ordinal);
        Assert.Equal(2, Net.CurrentRoom.MaxPlayers);

        // The menu is still alive after the request, so ten more seconds show that it does not ask
        // again.
        rig.RunFor(10);
        Assert.Single(rig.Loader.Loads);
    }

    [Fact]
    public void Cancelling_a_search_stops_the_countdown_and_hides_search_and_coop_for_three_seconds()
    {
        var rig = new MenuRig().Connected();
        rig.Match.OnClickRoom(true);
        rig.RunFor(3.5);
        // Three and a half seconds in, the text shows whole seconds passed, rounded down.
        Assert.Equal("3", rig.Match.WaitSecT!.Content);
        Assert.True(rig.Match.Buttons.LeaveLobby);

        rig.Match.OnClickRoom(false);
        Assert.False(rig.Match.WaitSecT.Active);
        rig.Step(2);
        Assert.False(Net.InRoom);
        Assert.False(rig.Match.Buttons.SearchAndCoop);
        // The two checks bracket the three seconds: still hidden after 2.8, shown again after
        // another 0.4.
        rig.RunFor(2.8);
        Assert.False(rig.Match.Buttons.SearchAndCoop);
        rig.RunFor(0.4);
        Assert.True(rig.Match.Buttons.SearchAndCoop);

        // Twenty seconds outlast the longest wait of 17, so a countdown that had survived the
        // cancel would have loaded the scene by now.
        rig.RunFor(20);
        Assert.Empty(rig.Loader.Loads);
        Assert.False(rig.Host.Prefs.HasKey("SStart"));
    }

    [Fact]
    public void A_random_join_that_fails_after_the_search_was_cancelled_opens_no_room()
    {
        var rig = new MenuRig().Connected();
        rig.Match.OnClickRoom(true);
        // No step lies between the two clicks, so the random join's answer is handled only after
        // the cancel.
        rig.Match.OnClickRoom(false);
        rig.Step(3);

        Assert.False(Net.InRoom);
        Assert.False(rig.Match.Searching);
    }

    [Fact]
    public void Searching_and_the_tutorial_do_nothing_while_the_service_is_not_connected()
    {
        var rig = new MenuRig();
        rig.Match.OnClickRoom(true);
        rig.Match.InitTutorial();
        // Long enough for both the longest search and the tutorial's short delay to have ended in
        // a load, had either begun.
        rig.RunFor(20);

        Assert.False(rig.Match.Searching);
        Assert.Empty(rig.Loader.Loads);
        Assert.True(rig.Match.Buttons.ConnectMaster);
    }

    [Fact]
    public void The_tutorial_room_admits_one_player_and_its_scene_loads_once_it_shows_that_player()
    {
        var rig = new MenuRig().Connected();
        Assert.True(rig.Match.Buttons.SearchAndCoop);
        rig.Match.InitTutorial();
        // No search or coop room can be asked for while the tutorial's room is on its way.
        Assert.False(rig.Match.Buttons.SearchAndCoop);
        // Nothing at 1.9 seconds and a load by 2.2 place the tutorial's delay at about two
        // seconds.
        rig.RunFor(1.9);
        Assert.Empty(rig.Loader.Loads);
        rig.RunFor(0.3);

        Assert.Equal("tutorial", Assert.Single(rig.Loader.Loads).Scene);
        Assert.Matches("^TUTORIAL_Ann#0042_[1-9][0-9]{3}$", rig.Match.RoomName);
        Assert.Equal(new RoomInfo(rig.Match.RoomName, RoomType.Tutorial, 1, true, true, false, 1), Net.CurrentRoom);
    }

    [Fact]
    public void A_coop_host_whose_friend_never_comes_stays_and_leaving_empties_the_room_name()
    {
        var rig = new MenuRig().Connected();
        rig.Match.JoinCoop(true);
        rig.Step(2);
        Assert.Matches("^ROOM_Ann#0042_[1-9][0-9]{3}$", rig.Match.RoomName);
        Assert.True(rig.Match.FriendPanel!.Active);
        Assert.Equal(new RoomInfo(rig.Match.RoomName, RoomType.Coop, 2, true, true, false, 1), Net.CurrentRoom);
        Assert.True(rig.Match.Buttons.LeaveCoopAndInvite);
        // Well past the 17 seconds after which a lone search falls back to the scripted attacker;
        // a coop host has no such fallback.
        rig.RunFor(30);
        Assert.True(Net.InRoom);
        Assert.Empty(rig.Loader.Loads);

        rig.Match.JoinCoop(false);
        rig.Step(2);
        Assert.Equal("", rig.Match.RoomName);
        Assert.False(Net.InRoom);
        Assert.False(rig.Match.Buttons.SearchAndCoop);
        // Leaving coop hides the search button for a while just as cancelling a search does, and
        // 3.2 seconds are enough to bring it back.
        rig.RunFor(3.2);
        Assert.True(rig.Match.Buttons.SearchAndCoop);
    }

    [Fact]
    public void Accepting_an_invitation_while_hosting_leaves_the_own_room_first_and_tries_the_invited_room_once()
    {
        var rig = new MenuRig().Connected();
        var joinFailures = 0;
        // Counted at the event, so a silent second attempt would raise the number to 2.
        Net.Events.JoinRoomFailed += _ => joinFailures++;
        rig.Match.JoinCoop(true);
        rig.Step(2);

        rig.Match.JoinRoom("ROOM_Bob#0007_1234");
        // The coop state is dropped by the call itself, while the own room is left only in the
        // steps that follow.
        Assert.False(rig.Match.IsCoop);
        rig.Step(2);
        Assert.False(Net.InRoom);
        // The invited room does not exist, so the join fails; the six seconds give a retry time to
        // show up in the count.
        rig.RunFor(6);

        Assert.True(rig.Match.IsRdyAcceptCoop);
        Assert.Equal("ROOM_Bob#0007_1234", rig.Match._RoomName);
        Assert.Equal(1, joinFailures);
        Assert.Empty(rig.Loader.Loads);
    }

    [Fact]
    public void A_disconnect_covers_the_menu_and_ends_the_search_state()
    {
        var rig = new MenuRig().Connected();
        rig.Loader.LoadingCanvas = new LaneSiege.Engine.Objects.SceneObject("Loading").AddComponent<LaneSiege.Engine.UI.Canvas>();
        // Starts hidden, so finding it enabled later proves that the disconnect showed it.
        rig.Loader.LoadingCanvas.Enabled = false;
        rig.Match.OnClickRoom(true);
        rig.Step(2);
        Net.Disconnect();
        rig.Step(2);

        Assert.True(rig.Loader.LoadingCanvas.Enabled);
        Assert.False(rig.Match.Searching);
        Assert.False(rig.Match.TryConRoom);
        Assert.True(rig.Match.Buttons.ConnectMaster);

        // Connecting again must undo what the disconnect did: the cover goes and the pending flag
        // clears.
        rig.Match.OnClickToMaster();
        rig.Step(2);
        Assert.False(rig.Loader.LoadingCanvas.Enabled);
        Assert.False(rig.Match.TryConMaster);
        Assert.Equal(("v1", 20, 5), (Net.GameVersion, Net.SendRate, Net.SerializationRate));
    }
}
