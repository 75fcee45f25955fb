namespace LaneSiege.Server.Rooms;

/// <summary>A room of the directory: its name, the node that holds it, and that node's address for players.</summary>
public sealed record RoomLocation(string Name, string Node, string Url);
