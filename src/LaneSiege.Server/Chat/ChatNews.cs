namespace LaneSiege.Server.Chat;

/// <summary>What one node tells the others about chat.</summary>
/// <param name="Kind">What happened.</param>
/// <param name="Node">The node it happened on.</param>
/// <param name="User">The user id (full name) it is about; for <see cref="ChatNewsKind.Renamed"/> the account's uid; for a private message its recipient.</param>
/// <param name="Connection">The user's connection on that node.</param>
/// <param name="Status">The new status.</param>
/// <param name="Text">A rename's new full name; a private message's text.</param>
/// <param name="From">A private message's sender.</param>
public sealed record ChatNews(ChatNewsKind Kind, string Node, string User, long Connection = 0, int Status = 0, string Text = "", string From = "");
