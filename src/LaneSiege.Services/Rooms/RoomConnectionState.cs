namespace LaneSiege.Services.Rooms;

/// <summary>Where the room client stands with its server.</summary>
public enum RoomConnectionState
{
    Disconnected,
    Connecting,
    /// <summary>Connected to the server, in no lobby and no room.</summary>
    Connected,
    InLobby,
    /// <summary>A create or join is under way.</summary>
    Joining,
    InRoom,
    /// <summary>Leaving a room, back to the server afterwards.</summary>
    Leaving,
    Disconnecting,
}
