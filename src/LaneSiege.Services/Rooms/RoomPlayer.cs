namespace LaneSiege.Services.Rooms;

/// <summary>One player of the current room, numbered by the room in joining order.</summary>
public sealed record RoomPlayer(int ActorNumber, string NickName, bool IsLocal);
