namespace LaneSiege.Game.Account.Leaderboard;

/// <summary>The top list handed to the display.</summary>
public sealed class TopEloArgs : EventArgs
{
    public List<PlayerElo> TopScores = [];
}
