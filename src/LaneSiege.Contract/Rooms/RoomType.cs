namespace LaneSiege.Contract.Rooms;

/// <summary>What a room is for. A random join only ever lands in a <see cref="PvP"/> room.</summary>
public enum RoomType
{
    PvP = 0,
    Coop = 1,
    Tutorial = 2,
}
