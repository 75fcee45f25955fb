using LaneSiege.Contract.Rooms;

namespace LaneSiege.Services.Rooms;

/// <summary>A snapshot of the room the local player is in.</summary>
public sealed record RoomInfo(
    string Name,
    RoomType Type,
    int MaxPlayers,
    bool IsVisible,
    bool IsOpen,
    bool CleanupOnLeave,
    int PlayerCount);
