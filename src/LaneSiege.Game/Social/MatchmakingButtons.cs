namespace LaneSiege.Game.Social;

/// <summary>Which matchmaking buttons the menu shows in a state.</summary>
public readonly record struct MatchmakingButtons(bool ConnectMaster, bool SearchAndCoop, bool LeaveLobby, bool LeaveCoopAndInvite)
{
    /// <summary>The buttons for a connection state and the matchmaking flags.</summary>
    public static MatchmakingButtons For(bool connected, bool tryConMaster, bool tryConRoom, bool searching, bool isCoop, bool reJoin)
    {
        var settled = connected && !tryConRoom && !tryConMaster;
        return new MatchmakingButtons(
            ConnectMaster: !connected && !tryConMaster,
            SearchAndCoop: settled && !searching && !isCoop && !reJoin,
            LeaveLobby: settled && searching && !isCoop,
            LeaveCoopAndInvite: settled && isCoop);
    }
}
