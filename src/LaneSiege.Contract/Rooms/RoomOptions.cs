namespace LaneSiege.Contract.Rooms;

/// <summary>Options of a room, fixed by its creator.</summary>
public sealed record RoomOptions
{
    /// <summary>Most players the room admits; 0 means no limit.</summary>
    public int MaxPlayers { get; init; }

    /// <summary>Whether the room can be found by a random join.</summary>
    public bool IsVisible { get; init; } = true;

    /// <summary>Whether players may join the room.</summary>
    public bool IsOpen { get; init; } = true;

    /// <summary>
    /// When true (the default) a leaving player's buffered calls and networked objects are removed
    /// from the room; when false they stay (the master client then controls the objects).
    /// </summary>
    public bool CleanupOnLeave { get; init; } = true;

    /// <summary>The room's type; random joins only match <see cref="RoomType.PvP"/> rooms.</summary>
    public RoomType Type { get; init; } = RoomType.PvP;
}
