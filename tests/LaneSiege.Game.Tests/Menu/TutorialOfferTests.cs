/*
 * Checks when the menu sends a player into the tutorial, which depends on two things that may
 * arrive in either order: the profile and the room connection. The tests steer that order with
 * Net.Disconnect, Net.Connect and UseProfile, then look at the room name, the offer's pending flag
 * and the active scene. Net is static, so each test sets the connection state it needs.
 */
using LaneSiege.Game.Account;
using LaneSiege.Game.Menu;
using LaneSiege.Game.Profile;
using LaneSiege.Game.Scenes;
using LaneSiege.Game.Social;
using LaneSiege.Networking;

namespace LaneSiege.Game.Tests.Menu;

public sealed class TutorialOfferTests
{
    [Fact]
    public void A_new_player_whose_room_service_connects_after_the_first_frame_still_gets_the_tutorial()
    {
        var host = MenuHost.Create();
        NetworkManagerConnection menu = MenuHost.OpenMenu(host);

        // The room service is still connecting when the profile arrives.
        Net.Disconnect();
        host.Step();
        Assert.False(Net.IsConnected);
        menu.UseProfile(new PlayerUser(new Random(1)));
        host.Step(3);
        // The offer is marked as seen as soon as it is due, although no room can be made yet; the
        // pending flag is what carries it over until the connection comes.
        Assert.True(host.Prefs.HasKey(PrefKeys.SawTut));
        Assert.Equal("", Matchmaking.instance!.RoomName);
        Assert.True(host.FindComponent<TutorialOffer>()!.IsPending);

        Net.OfflineMode = true;
        Net.Connect("v1");
        host.Step(2);
        Assert.StartsWith(RoomNames.TutorialPrefix, Matchmaking.instance.RoomName, StringComparison.Ordinal);
        Assert.False(host.FindComponent<TutorialOffer>()!.IsPending);
        host.RunFor(3);
        Assert.Equal(TutorialScene.BuildIndex, host.Scenes.ActiveScene.BuildIndex);
    }

    [Theory]
    [InlineData(true, 1)] // offered on an earlier visit
    [InlineData(false, 2)] // not a new player
    public void The_offer_is_made_only_to_a_new_player_on_the_first_visit(bool sawTutorial, int level)
    {
        var host = MenuHost.Create();
        if (sawTutorial)
        {
            // The stored value is 0, so it is the key's presence that marks the offer as made, not
            // its value.
            host.Prefs.SetInt(PrefKeys.SawTut, 0);
        }

        NetworkManagerConnection menu = MenuHost.OpenMenu(host);
        Net.Disconnect();
        host.Step();
        menu.UseProfile(new PlayerUser(new Random(1)) { lvl = level });
        host.Step(2);
        Net.OfflineMode = true;
        Net.Connect("v1");
        // Three seconds are enough for a due offer to open the tutorial scene, so still being in
        // the menu afterwards means that none was made.
        host.RunFor(3);
        Assert.Equal("", Matchmaking.instance!.RoomName);
        Assert.False(host.FindComponent<TutorialOffer>()!.IsPending);
        Assert.Equal(MenuScene.BuildIndex, host.Scenes.ActiveScene.BuildIndex);
    }

    [Theory]
    [InlineData(1, false)] // a new player: the tutorial opens instead
    [InlineData(2, true)] // not a new player: the menu offers rooms once it knows
    public void A_new_players_menu_offers_no_search_or_coop_room_before_the_tutorial_opens(int level, bool offeredOnceKnown)
    {
        var host = MenuHost.Create();
        NetworkManagerConnection menu = MenuHost.OpenMenu(host);
        var rooms = Matchmaking.instance!;

        // Connected before the profile is read: whether the tutorial is due is not known yet.
        Net.OfflineMode = true;
        Net.Connect("v1");
        host.Step(2);
        Assert.True(Net.IsConnected);
        // Both buttons stay hidden although the connection is up, so that a new player cannot
        // enter another room before the profile decides.
        Assert.False(rooms.BtnConnectLobby!.Active);
        Assert.False(rooms.BtnJoinCoop!.Active);

        menu.UseProfile(new PlayerUser(new Random(1)) { lvl = level });
        host.Step(2);
        Assert.Equal(offeredOnceKnown, rooms.BtnConnectLobby.Active);
        Assert.Equal(offeredOnceKnown, rooms.BtnJoinCoop.Active);
        // The two outcomes exclude each other: level 1 gets a tutorial room and no buttons, level
        // 2 gets the buttons and no tutorial room.
        Assert.Equal(!offeredOnceKnown, rooms.RoomName.StartsWith(RoomNames.TutorialPrefix, StringComparison.Ordinal));
    }
}
