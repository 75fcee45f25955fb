/*
 * Checks random matchmaking between two signed-up players on a real loopback server: who gets
 * which side, and which rooms a search may enter. Each test connects both players, waits until
 * they are idle, has one open a room and only then lets the other search. PumpUntilAsync waits for
 * a condition, while RunForAsync lets time pass to show that nothing further happens. The noting
 * loader records scene requests without ever finishing a load, so the players stay in the room.
 */
using LaneSiege.Contract.Rooms;
using LaneSiege.Services.Rooms;

namespace LaneSiege.EndToEnd.Tests.Road;

public sealed class MatchmakingOnServerTests
{
    [Fact]
    public async Task Two_searchers_meet_the_creator_attacks_and_a_countdown_that_runs_out_during_the_load_changes_nothing()
    {
        await using var server = await RoadServer.StartAsync();
        using var ann = await RoadPlayer.SignUpAsync(server, "Ann", 11);
        using var bob = await RoadPlayer.SignUpAsync(server, "Bob", 12);
        ann.Match.Connect();
        bob.Match.Connect();
        await RoadPlayer.PumpUntilAsync(() => ann.Match.Buttons.SearchAndCoop && bob.Match.Buttons.SearchAndCoop, "both idle", 30, ann, bob);

        ann.Match.OnClickRoom(true);
        // Bob may search only after Ann's room exists; if both searched at once, each could open a
        // room and the sides would not be certain.
        await RoadPlayer.PumpUntilAsync(() => ann.Rooms.InRoom, "Ann's room", 30, ann, bob);
        bob.Match.OnClickRoom(true);
        await RoadPlayer.PumpUntilAsync(() => ann.Loader.Loads.Count > 0 && bob.Loader.Loads.Count > 0, "both loads", 30, ann, bob);

        // Scene, attacking side and whether the SStart key was set, as they stood when the load
        // was requested. Ann opened the room, so she attacks.
        Assert.Equal(("pvp", true, false), ann.Loader.Loads[0]);
        Assert.Equal(("pvp", false, false), bob.Loader.Loads[0]);
        Assert.True(ann.Rooms.IsMasterClient);
        Assert.Equal(ann.Rooms.CurrentRoom!.Name, bob.Rooms.CurrentRoom!.Name);

        // The loads never end here, so both countdowns run out while "loading".
        await RoadPlayer.RunForAsync(20, ann, bob);
        foreach (var p in new[] { ann, bob })
        {
            // A countdown that ran out must not have asked for a second load, set the start key or
            // raised an error.
            Assert.Single(p.Loader.Loads);
            Assert.False(p.Host.Prefs.HasKey("SStart"));
            Assert.Empty(p.Errors);
        }

        // The sides are read again after the wait, since the entries in Loads only show them at
        // the time of the request.
        Assert.True(ann.IsAttack);
        Assert.False(bob.IsAttack);
    }

    [Theory]
    [InlineData(RoomType.Coop)]
    [InlineData(RoomType.Tutorial)]
    public async Task A_random_search_never_lands_in_a_visible_open_coop_or_tutorial_room(RoomType kind)
    {
        await using var server = await RoadServer.StartAsync();
        using var host = await RoadPlayer.SignUpAsync(server, "Cat", 21);
        using var seeker = await RoadPlayer.SignUpAsync(server, "Dan", 22);
        host.Match.Connect();
        seeker.Match.Connect();
        await RoadPlayer.PumpUntilAsync(() => host.Match.Buttons.SearchAndCoop && seeker.Match.Buttons.SearchAndCoop, "both idle", 30, host, seeker);

        // A coop room takes two players and a tutorial room one, which is why the expected room
        // below depends on the kind.
        if (kind == RoomType.Coop)
            host.Match.JoinCoop(true);
        else
            host.Match.InitTutorial();
        await RoadPlayer.PumpUntilAsync(() => host.Rooms.InRoom, "the host's room", 30, host, seeker);
        // The room has to be visible and open here; otherwise the search could miss it for that
        // reason and the test would show nothing about the room's type.
        Assert.Equal(new RoomInfo(host.Match.RoomName, kind, kind == RoomType.Coop ? 2 : 1, true, true, false, 1), host.Rooms.CurrentRoom);
        seeker.Match.OnClickRoom(true);
        await RoadPlayer.PumpUntilAsync(() => seeker.Rooms.InRoom, "the seeker's room", 30, host, seeker);
        // A few more seconds give a late join or load the chance to show up before the checks.
        await RoadPlayer.RunForAsync(3, host, seeker);

        Assert.Equal(RoomType.PvP, seeker.Rooms.CurrentRoom!.Type);
        Assert.NotEqual(host.Match.RoomName, seeker.Rooms.CurrentRoom.Name);
        Assert.Equal(1, host.Rooms.CurrentRoom!.PlayerCount);
        // Finding no PvP room, the seeker opened its own, and the one who opens a room attacks.
        Assert.True(seeker.IsAttack);
        // The tutorial loads at once for its single player, while the coop host still waits for a
        // friend and has asked for no scene.
        Assert.Equal(kind == RoomType.Coop ? [] : ["tutorial"], host.Loader.Loads.Select(l => l.Scene));
        Assert.Empty(seeker.Loader.Loads);
    }
}
