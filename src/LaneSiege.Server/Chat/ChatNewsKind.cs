namespace LaneSiege.Server.Chat;

public enum ChatNewsKind
{
    /// <summary>A user connected on the node (an older connection elsewhere ends).</summary>
    Entered = 1,
    StatusSet = 2,
    /// <summary>A user's connection on the node ended.</summary>
    Left = 3,
    /// <summary>An account now holds another full name: its connections under the old one end everywhere.</summary>
    Renamed = 4,
    /// <summary>A private message for a user online on the receiving node.</summary>
    Private = 5,
}
