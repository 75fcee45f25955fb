/*
 * Drives MatchmakingState directly against an offline room service, with no menu frames in
 * between. Requests are queued on the service, and Step lets it deliver them, so a test decides
 * when an answer arrives. The callbacks a menu would forward, such as ConnectedToMaster and
 * JoinRandomFailed, are called by hand. CrossString.IsAttack is static and shared by the state
 * objects, so the tests reset or check it explicitly.
 */
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Maths;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Social;
using LaneSiege.Services.Rooms;

namespace LaneSiege.Game.Tests.Social;

/// <summary>The matchmaking rules on the offline room service, without a menu or its widgets.</summary>
public sealed class MatchmakingStateTests
{
    private readonly GameHost _host = new();
    private readonly OfflineRoomService _rooms = new();
    private readonly MatchmakingState _state;

    public MatchmakingStateTests()
    {
        _host.MakeCurrent();
        _state = new MatchmakingState(() => _rooms, new SeededRandom(3)) { UserId = () => "uid7" };
    }

    [Fact]
    public void Nothing_starts_before_the_connection_and_connecting_twice_asks_once()
    {
        Assert.False(_state.StartSearch());
        Assert.False(_state.CancelSearch());
        Assert.False(_state.CreateTutorial());
        Assert.True(_state.Connect(always: false));
        // The rates are already on the service although no connection has been reported yet, so
        // Connect itself must set them.
        Assert.Equal((Matchmaking.SendRate, Matchmaking.SerializationRate), (_rooms.SendRate, _rooms.SerializationRate));
        Assert.True(_state.Buttons.ConnectMaster is false && _state.TryConMaster);
        Assert.False(_state.Connect(always: false));
        _state.ConnectedToMaster();
        Assert.True(_rooms.InLobby);
        Assert.True(_state.Buttons.SearchAndCoop);
    }

    [Fact]
    public void A_failed_random_join_opens_a_room_as_attacker_only_while_the_search_runs_and_no_load_began()
    {
        Connected();
        Assert.True(_state.StartSearch());
        Assert.False(CrossString.IsAttack);
        _state.JoinRandomFailed();
        Assert.True(CrossString.IsAttack);
        Step();
        Assert.StartsWith("Room", _rooms.CurrentRoom!.Name, StringComparison.Ordinal);
        Assert.EndsWith("uid7", _rooms.CurrentRoom.Name, StringComparison.Ordinal);

        // A second state object on the same service isolates the load guard: TryStartLoad succeeds
        // once, and a join failure arriving after it must leave the side alone.
        var later = new MatchmakingState(() => _rooms, new SeededRandom(3));
        later.StartSearch();
        Assert.True(later.TryStartLoad());
        Assert.False(later.TryStartLoad());
        CrossString.IsAttack = false;
        later.JoinRandomFailed();
        Assert.False(CrossString.IsAttack);

        var cancelled = new MatchmakingState(() => _rooms, new SeededRandom(3));
        cancelled.JoinRandomFailed();
        Assert.False(CrossString.IsAttack);
    }

    [Fact]
    public void An_invitation_leaves_the_current_room_first_and_asks_for_the_invited_one_once()
    {
        Connected();
        // The result tells whether a room has to be left first: false here with no room, true
        // below while the coop room is open.
        Assert.False(_state.AcceptInvitation("Coop#A"));
        Assert.Equal("Coop#A", _state.InvitedRoom);
        _state.CreateCoop();
        Step();
        Assert.True(_rooms.InRoom);
        // Still inside the own room, so the invited one cannot be asked for yet.
        Assert.False(_state.JoinInvited());
        Assert.True(_state.AcceptInvitation("Coop#B"));
        Assert.True(_state.ReJoin && !_state.IsCoop);
        Step();
        Assert.True(_state.JoinInvited());
        Assert.False(_state.JoinInvited());
    }

    [Fact]
    public void A_room_still_on_its_way_gets_five_seconds_of_the_hosts_wall_clock_from_the_first_ask()
    {
        Connected();
        Assert.False(_state.RoomStillComing(100));
        _state.StartSearch();
        // The first ask at 100 opens the window and the end is exclusive: 104.9 is still inside,
        // 105 is not.
        Assert.True(_state.RoomStillComing(100));
        Assert.True(_state.RoomStillComing(104.9));
        Assert.False(_state.RoomStillComing(105));

        // A new search waits afresh; an answer that arrived ends the wait at once.
        _state.StartSearch();
        Assert.True(_state.RoomStillComing(200));
        Step();
        _state.JoinRandomFailed();
        Step();
        Assert.True(_rooms.InRoom);
        Assert.False(_state.RoomStillComing(200.5));
    }

    private void Connected()
    {
        _state.Connect(always: false);
        Step();
        _state.ConnectedToMaster();
        Step();
    }

    /// <summary>
    /// Lets the offline service process what was queued since the last call.
    /// </summary>
    private void Step() => _rooms.Service(0);
}
