namespace LaneSiege.Game.Account.Leaderboard;

/// <summary>Index of a text in a top-score row (text 0 is the rank).</summary>
public enum TopScoreElement
{
    Username = 1,
    Score = 2,
}
