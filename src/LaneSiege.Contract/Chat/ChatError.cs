namespace LaneSiege.Contract.Chat;

/// <summary>Why the chat connection ended.</summary>
public enum ChatError
{
    None = 0,
    ClientDisconnect = 1,
    /// <summary>The token was refused or the user id is not the signed-in user's own full name.</summary>
    Unauthorized = 2,
    ConnectionLost = 3,
    BadRequest = 4,
}
