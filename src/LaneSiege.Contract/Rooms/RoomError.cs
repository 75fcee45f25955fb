namespace LaneSiege.Contract.Rooms;

/// <summary>Why a room operation or a connection failed.</summary>
public enum RoomError
{
    None = 0,
    NotConnected = 1,
    /// <summary>A random join found no open, visible room of the type with space.</summary>
    NoRoomFree = 2,
    RoomNotFound = 3,
    RoomFull = 4,
    RoomClosed = 5,
    NameTaken = 6,
    /// <summary>The operation is not allowed in the client's current state.</summary>
    InvalidOperation = 7,
    /// <summary>The server refused the ID token.</summary>
    Unauthorized = 8,
    /// <summary>The connection dropped or was closed by the server.</summary>
    ConnectionLost = 9,
    /// <summary>The client disconnected on purpose.</summary>
    ClientDisconnect = 10,
    BadRequest = 11,
    /// <summary>A coop room admits only the players its host invited.</summary>
    NotInvited = 12,
    /// <summary>Too many failed joins in a short time; joins are refused for a while.</summary>
    TooManyAttempts = 13,
    /// <summary>The account already has as many relay connections, or open rooms, as it may.</summary>
    TooManyOpen = 14,
}
